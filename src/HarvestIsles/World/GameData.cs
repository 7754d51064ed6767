using HarvestIsles.Actors;
using HarvestIsles.Buildings;

namespace HarvestIsles.World;

/// <summary>
/// Every designer file the game scene is built from, read and checked once before anything is built, so
/// a mistake stops the start with one clear message instead of half a world.
/// </summary>
public sealed class GameData
{
    /// <summary>Levels beyond the last template cycle through all but the last 7 templates, so more than 7 are needed.</summary>
    public const int MinLevelCount = 8;

    public MainSceneData main = new();
    public List<LevelData> levels = new();
    public CharacterTable characters = new();

    /// <summary>The equipment shop's designer table; the player's tools start from it.</summary>
    public ShopData shop = new();

    /// <summary>The designer's chain of goals.</summary>
    public UI.TargetTable targets = new();

    /// <summary>The daily reward's cards and the island map's pages.</summary>
    public UI.PanelsData panels = new();

    /// <summary>The guide's one-shot lines.</summary>
    public List<UI.NpcDialogueInfo> guide = new();

    /// <summary>The pet house's designer table and the pets' colours.</summary>
    public PetData pets = new();

    /// <summary>Seconds per unit of the production buildings, by good.</summary>
    public ProductionTable production = new();

    /// <summary>The mission board's designer table.</summary>
    public MissionData missions = new();

    /// <summary>The data folder shipped beside the game.</summary>
    public static string DefaultDirectory => Path.Combine(AppContext.BaseDirectory, "data");

    /// <summary>
    /// Reads every file under <paramref name="directory"/>; throws <see cref="GameDataException"/> on the first problem.
    /// Messages name the shipped files as "data/..." and the files of any other folder by their path under it.
    /// </summary>
    public static GameData Load(string directory)
    {
        string shownRoot = Path.GetFullPath(directory) == Path.GetFullPath(DefaultDirectory) ? "data" : directory.TrimEnd('/', '\\');
        if (!Directory.Exists(directory)) throw new GameDataException(shownRoot, "", "the designer data folder does not exist");
        string Shown(string relative) => shownRoot + "/" + relative;
        DataReader Open(string relative) => DataReader.Open(Path.Combine(directory, relative), Shown(relative));

        // The figures first: how far the player works decides which node places it can get to.
        DataReader characterFile = Open("tables/characters.json");
        CharacterTable characters = CharacterTable.Read(characterFile);
        float workReach = characters.player.attackRange;
        var data = new GameData
        {
            characters = characters,
            main = MainSceneData.Read(Open("scenes/main.json"), workReach),
            targets = UI.TargetTable.Read(Open("tables/targets.json")),
            panels = UI.PanelsData.Read(Open("tables/panels.json")),
            guide = UI.PanelsData.ReadGuide(Open("tables/npc.json")),
            missions = MissionData.Read(Open("tables/missions.json")),
            production = ProductionTable.Read(Open("tables/production.json")),
            pets = PetData.Read(Open("tables/pets.json"), Enum.GetValues<Content.PetColor>().Length),
        };
        DataReader shopFile = Open("tables/shop.json");
        data.shop = ShopData.Read(shopFile);
        CheckTopSpeed(data, shopFile);
        string levelDir = Path.Combine(directory, "levels");
        if (!Directory.Exists(levelDir)) throw new GameDataException(Shown("levels"), "", "the folder of combat levels is missing");
        var files = new List<(int Number, string Path)>();
        foreach (string path in Directory.GetFiles(levelDir, "*.json"))
        {
            int number = LevelNumber(Path.GetFileName(path));
            if (number < 0) throw new GameDataException(Shown($"levels/{Path.GetFileName(path)}"), "", "level files are named level-01.json, level-02.json, ... in play order");
            files.Add((number, path));
        }
        files.Sort(static (a, b) => a.Number.CompareTo(b.Number));
        for (int i = 0; i < files.Count; i++)
        {
            string shown = Shown($"levels/{Path.GetFileName(files[i].Path)}");
            if (files[i].Number != i + 1) throw new GameDataException(shown, "", $"levels are numbered from 1 without gaps; expected level {i + 1} here");
            data.levels.Add(LevelData.Read(DataReader.Open(files[i].Path, shown), data.main, workReach, i + 1));
        }
        if (data.levels.Count < MinLevelCount)
        {
            throw new GameDataException(Shown("levels"), "", $"at least {MinLevelCount} combat levels are needed (levels past the last one cycle through all but the last 7), found {data.levels.Count}");
        }
        return data;
    }

    /// <summary>The shoes' top bonus on the player's walking speed must stay a walk the world can follow.</summary>
    private static void CheckTopSpeed(GameData data, DataReader shopFile)
    {
        List<DataReader> items = shopFile["shopInfos"].Items();
        for (int i = 0; i < data.shop.shopInfos.Count; i++)
        {
            ShopInfo info = data.shop.shopInfos[i];
            if (info.equipType != Core.EquipmentType.Shoe) continue;
            float top = data.characters.playerSpeed * (1f + info.AdditionAt(info.maxLevel) / 100f);
            if (top > CharacterTable.MaxWalkSpeed)
            {
                throw items[i]["upgradeAddition"].Error($"at maxLevel the shoes would make the player walk {top:0.#} units a second (moveSpeed {data.characters.playerSpeed} in tables/characters.json); keep it at most {CharacterTable.MaxWalkSpeed}");
            }
        }
    }

    /// <summary>
    /// The number in a level file's name, "level-" then two or three digits then ".json"; -1 for any other name.
    /// Read by hand: a regular expression here would load the whole regex library (most of a megabyte of memory) for one name pattern.
    /// </summary>
    internal static int LevelNumber(string fileName)
    {
        const string prefix = "level-", suffix = ".json";
        if (!fileName.StartsWith(prefix, StringComparison.Ordinal) || !fileName.EndsWith(suffix, StringComparison.Ordinal)) return -1;
        ReadOnlySpan<char> digits = fileName.AsSpan(prefix.Length, Math.Max(0, fileName.Length - prefix.Length - suffix.Length));
        if (digits.Length is < 2 or > 3) return -1;
        int number = 0;
        foreach (char c in digits)
        {
            if (!char.IsAsciiDigit(c)) return -1;
            number = number * 10 + (c - '0');
        }
        return number;
    }
}
