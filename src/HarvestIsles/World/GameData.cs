using System.Text.RegularExpressions;
using HarvestIsles.Actors;
using HarvestIsles.Buildings;

namespace HarvestIsles.World;

/// <summary>
/// Every designer file the game scene is built from, read and checked once before anything is built, so
/// a mistake stops the start with one clear message instead of half a world.
/// </summary>
public sealed partial class GameData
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

    /// <summary>The data folder shipped beside the game.</summary>
    public static string DefaultDirectory => Path.Combine(AppContext.BaseDirectory, "data");

    /// <summary>Reads every file under <paramref name="directory"/>; throws <see cref="GameDataException"/> on the first problem.</summary>
    public static GameData Load(string directory)
    {
        var data = new GameData
        {
            main = MainSceneData.Read(DataReader.Open(Path.Combine(directory, "scenes", "main.json"), "data/scenes/main.json")),
            characters = CharacterTable.Read(DataReader.Open(Path.Combine(directory, "tables", "characters.json"), "data/tables/characters.json")),
            shop = ShopData.Read(DataReader.Open(Path.Combine(directory, "tables", "shop.json"), "data/tables/shop.json")),
            targets = UI.TargetTable.Read(DataReader.Open(Path.Combine(directory, "tables", "targets.json"), "data/tables/targets.json")),
        };
        string levelDir = Path.Combine(directory, "levels");
        if (!Directory.Exists(levelDir)) throw new GameDataException("data/levels", "", "the folder of combat levels is missing");
        var files = new List<(int Number, string Path)>();
        foreach (string path in Directory.GetFiles(levelDir, "*.json"))
        {
            Match m = LevelFileName().Match(Path.GetFileName(path));
            if (!m.Success) throw new GameDataException($"data/levels/{Path.GetFileName(path)}", "", "level files are named level-01.json, level-02.json, ... in play order");
            files.Add((int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), path));
        }
        files.Sort(static (a, b) => a.Number.CompareTo(b.Number));
        for (int i = 0; i < files.Count; i++)
        {
            string shown = $"data/levels/{Path.GetFileName(files[i].Path)}";
            if (files[i].Number != i + 1) throw new GameDataException(shown, "", $"levels are numbered from 1 without gaps; expected level {i + 1} here");
            data.levels.Add(LevelData.Read(DataReader.Open(files[i].Path, shown), data.main.CombatLanding, i + 1));
        }
        if (data.levels.Count < MinLevelCount)
        {
            throw new GameDataException("data/levels", "", $"at least {MinLevelCount} combat levels are needed (levels past the last one cycle through all but the last 7), found {data.levels.Count}");
        }
        return data;
    }

    [GeneratedRegex(@"^level-(\d{2,3})\.json$")]
    private static partial Regex LevelFileName();
}
