/*
 * Checks how the designer data is loaded, validated and reported. Each test works on its own copy
 * of the shipped folder, made in the constructor and deleted in Dispose, so it can break files
 * freely. Most tests damage the copy by a regex edit, a rewritten level or a deleted file, then
 * call GameData.Load and compare the message of the GameDataException. Others call the
 * reachability flood and the level file numbering directly, and the last one starts the real
 * program to check its exit status and error output.
 */
using System.Diagnostics;
using System.Numerics;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using HarvestIsles.World;

namespace HarvestIsles.Tests.World;

/// <summary>The designer files: the shipped ones load, and a broken one stops the start with one clear message.</summary>
public sealed class GameDataTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each theory row gets a fresh folder, and
    /// the GUID keeps cases that run side by side apart.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "hi-data-" + Guid.NewGuid().ToString("N"));

    public GameDataTests()
    {
        CopyDirectory(GameData.DefaultDirectory, _dir);
    }

    /// <summary>
    /// Runs after each case, passed or failed. The delete is recursive because the copy holds
    /// subfolders, and the check is there because Directory.Delete throws on a missing folder.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private static void CopyDirectory(string from, string to)
    {
        // The target must exist before the copying starts, since File.Copy does not create
        // folders. Subfolders are handled by the same method one level down.
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (string dir in Directory.GetDirectories(from)) CopyDirectory(dir, Path.Combine(to, Path.GetFileName(dir)));
    }

    /// <summary>
    /// Changes the first match only, which is why many expected messages speak of entry [0]. The
    /// replacement may use groups such as $1 to keep matched text.
    /// </summary>
    private void Edit(string file, string pattern, string replacement)
    {
        string path = Path.Combine(_dir, file);
        string text = File.ReadAllText(path);
        string changed = new Regex(pattern).Replace(text, replacement, 1);
        // Guards against a pattern that no longer matches the shipped file: the test then fails
        // here instead of loading unbroken data.
        Assert.NotEqual(text, changed);
        File.WriteAllText(path, changed);
    }

    [Fact]
    public void The_shipped_data_has_twenty_levels_growing_in_size_with_nodes_of_three_to_five_stages()
    {
        GameData data = GameData.Load(_dir);
        Assert.Equal(20, data.levels.Count);
        // Starts at 1 because each level is compared with the one before it. Equal sizes are
        // allowed, and of the island's size only the X radius is compared. The list counts from 0
        // and levels from 1, hence i + 1 in the message.
        for (int i = 1; i < data.levels.Count; i++)
        {
            Assert.True(data.levels[i].nodes.Count >= data.levels[i - 1].nodes.Count, $"level {i + 1} has fewer nodes than level {i}");
            Assert.True(data.levels[i].island.radius.X >= data.levels[i - 1].island.radius.X);
        }
        // A node's level is its number of stages. The home island's nodes have to keep the same
        // range as those of the combat levels.
        Assert.All(data.levels.SelectMany(l => l.nodes).Concat(data.main.nodes), n => Assert.InRange(n.level, 3, 5));
        Assert.Contains(data.levels, l => l.nodes.Count == 12);
        Assert.Equal("Player", data.characters.playerName);
    }

    /// <summary>
    /// Each row gives a file, a pattern, its replacement and the start of the message. Some numbers
    /// are derived. A bonus at maxLevel 17 counts 15 upgrades: 100000 + 15 * 4 = 100060%. With
    /// upgrades of 24 it is 8 + 15 * 24 = 368%, so a moveSpeed of 5 becomes 5 * 4.68 = 23.4.
    /// Positions in messages about a combat island are relative to combatPos: z 73 is shown as 3
    /// when combatPos has z 70. The Ax row adds four costs along with four levels, so the model
    /// limit is what gets reported.
    /// </summary>
    [Theory]
    [InlineData("levels/level-03.json", "\"level\": \\d", "\"level\": 9", "data/levels/level-03.json: nodes[0].level: expected a whole number from 1 to 5, found 9")]
    [InlineData("levels/level-05.json", "\"type\": \"Tree\"", "\"type\": \"Palm\"", "data/levels/level-05.json: nodes[0].type: \"Palm\" is not one of")]
    [InlineData("scenes/main.json", "\"combatPos\": \\[[^\\]]*\\],", "", "data/scenes/main.json: the value \"combatPos\" is missing")]
    [InlineData("tables/characters.json", "\"maxHealth\": 60", "\"maxHealth\": \"lots\"", "data/tables/characters.json: player.stats.maxHealth: expected a whole number, found the text \"lots\"")]
    [InlineData("tables/characters.json", "\\{", "{{", "data/tables/characters.json: line 1, column 2: this is not valid JSON")]
    [InlineData("levels/level-02.json", "\"position\": \\[[^\\]]*\\]", "\"position\": [0, 2]", "data/levels/level-02.json: nodes[0].position: the node at (0, 2) blocks the landing point")]
    [InlineData("levels/level-02.json", "\"position\": \\[[^\\]]*\\]", "\"position\": [90, 2]", "data/levels/level-02.json: nodes[0].position: the node at (90, 2) stands in the water")]
    [InlineData("scenes/main.json", "\"kind\": \"Shop\"", "\"kind\": \"Bakery\"", "data/scenes/main.json: buildingSites[1].kind: \"Bakery\" is not one of")]
    [InlineData("scenes/main.json", "\"id\": \"DockOre\"", "\"id\": \"Shop\"", "data/scenes/main.json: buildingSites[2].id: the id \"Shop\" is already used by another site")]
    [InlineData("scenes/main.json", "\"price\": 100,", "\"price\": -100,", "data/scenes/main.json: buildingSites[1].price: expected a whole number of at least 0, found -100")]
    [InlineData("scenes/main.json", "\"position\": \\[-3.4, -2.6\\]", "\"position\": [30, 0]", "data/scenes/main.json: buildingSites[1].position: the site \"Shop\" at (30, 0) is not on the grass")]
    [InlineData("scenes/main.json", "\"position\": \\[-3.4, -2.6\\]", "\"position\": [-4.6, 1.4]", "data/scenes/main.json: buildingSites[1].position: the site \"Shop\" overlaps the Tree node at (")]
    [InlineData("scenes/main.json", "\"position\": \\[3.4, -2.4\\]", "\"position\": [0.5, 16.9]", "data/scenes/main.json: buildingSites[4].position: the site \"MissionBoard\" is in the way of the pier \"CombatPier\"")]
    [InlineData("scenes/main.json", "\"yaw\": 90, \"price\": 60", "\"yaw\": -90, \"price\": 60", "data/scenes/main.json: buildingSites[2].yaw: the dock \"DockOre\" does not face the sea")]
    // Values each within its own range that together would break play.
    [InlineData("tables/shop.json", "\"maxLevel\": 17, (\"defaultAddition\": 10, \"upgradeAddition\": 6, \"additionType\": \"Speed\", \"costs\": \\[)", "\"maxLevel\": 21, $1 1, 1, 1, 1, ", "data/tables/shop.json: shopInfos[0].maxLevel: the Ax has 5 models, one per 4 levels, so it can go up to level 20, found 21")]
    [InlineData("tables/shop.json", "\"defaultAddition\": 8", "\"defaultAddition\": 100000", "data/tables/shop.json: shopInfos[8].defaultAddition: the bonus at maxLevel (17) would be 100060%; keep it at most 400%")]
    [InlineData("tables/shop.json", "\"defaultAddition\": 8, \"upgradeAddition\": 4", "\"defaultAddition\": 8, \"upgradeAddition\": 24", "data/tables/shop.json: shopInfos[8].upgradeAddition: at maxLevel the shoes would make the player walk 23.4 units a second")]
    [InlineData("tables/characters.json", "\"axLevel\": 0", "\"axLevel\": 7", "data/tables/characters.json: player.equip.axLevel: expected a whole number from 0 to 4, found 7")]
    [InlineData("tables/characters.json", "\"moveSpeed\": 5", "\"moveSpeed\": 45", "data/tables/characters.json: player.moveSpeed: expected a number from 0.5 to 20, found 45")]
    [InlineData("scenes/main.json", "\"combatPos\": \\[0, 0, 70\\]", "\"combatPos\": [1e30, 0, 1e30]", "data/scenes/main.json: combatPos[0]: expected a number from -1000 to 1000, found 1e30")]
    [InlineData("scenes/main.json", "\"defaultCombatPos\": \\[0, 0, 73\\]", "\"defaultCombatPos\": [0, 0, 95]", "data/scenes/main.json: defaultCombatPos: the landing point lies 25 from combatPos")]
    [InlineData("scenes/main.json", "\"defaultIslandPos\": \\[0, 0, 19\\]", "\"defaultIslandPos\": [0, 0, 40]", "data/scenes/main.json: defaultIslandPos: the player would come home at (0, 40)")]
    [InlineData("scenes/main.json", "\"position\": \\[0, 0, 21.4\\]", "\"position\": [0, 0, 35]", "data/scenes/main.json: island: the pier \"CombatPier\" at (0, 35) is not on this island's shore")]
    [InlineData("scenes/main.json", "\"position\": \\[0, 0, 70\\]", "\"position\": [30, 0, 70]", "data/levels/level-01.json: island: the pier \"MainPier\" at (30, 0) is not on this island's shore")]
    [InlineData("levels/level-02.json", "\"kind\": \"Swordsman\"", "\"kind\": \"Wizard\"", "data/levels/level-02.json: enemies[0].kind: \"Wizard\" is not one of")]
    [InlineData("levels/level-02.json", "(\"kind\": \"Swordsman\", )\"position\": \\[[^\\]]*\\]", "$1\"position\": [0, 4]", "data/levels/level-02.json: enemies[0].position: the guard at (0, 4) stands within 6 of the landing point")]
    [InlineData("levels/level-02.json", "(\"kind\": \"Swordsman\", )\"position\": \\[[^\\]]*\\]", "$1\"position\": [40, 9]", "data/levels/level-02.json: enemies[0].position: the guard at (40, 9) stands in the water")]
    [InlineData("levels/level-02.json", "\"center\": \\[0, 7.2\\]", "\"center\": [60, 7.2]", "data/levels/level-02.json: island: the island does not reach the landing point (0, 3) by combatPos")]
    public void A_broken_file_is_named_with_the_place_and_the_problem(string file, string pattern, string replacement, string expected)
    {
        // The file edited is not necessarily the file named: moving "MainPier" in main.json is
        // reported against level-01.json, whose island no longer meets the pier.
        Edit(file, pattern, replacement);
        GameDataException e = Assert.Throws<GameDataException>(() => GameData.Load(_dir));
        // Only the start is compared, so the rest of a message, such as the list of allowed kinds,
        // may change freely. Shown swaps the leading "data" for the copy's folder and keeps the
        // slash, as in "data/levels/level-03.json", which becomes the same path under _dir.
        Assert.StartsWith(Shown(expected), e.Message);
    }

    /// <summary>Messages name a copied folder's files by their path under it, as the player gave it.</summary>
    private string Shown(string message) => message.StartsWith("data/", StringComparison.Ordinal) ? _dir + message[4..] : message;

    /// <summary>
    /// Refusal depends on whether a place the player can walk to lies within working reach of the
    /// node, not on whether the node is encircled. The same ore is ringed twice to show both
    /// outcomes.
    /// </summary>
    [Fact]
    public void A_node_walled_off_by_other_nodes_is_refused_and_one_within_working_reach_over_them_is_not()
    {
        // A ring of trees around an ore in the middle of level 2, away from the landing.
        string level = Path.Combine(_dir, "levels", "level-02.json");
        // Replaces the whole node list and leaves the rest of the level alone, so the second call
        // wipes out the first ring. The ore goes in first, which makes it nodes[0] in the message.
        void Ring(float radius, int count)
        {
            JsonNode file = JsonNode.Parse(File.ReadAllText(level))!;
            var nodes = new JsonArray { new JsonObject { ["type"] = "Ore", ["level"] = 3, ["position"] = new JsonArray(0, 9) } };
            for (int i = 0; i < count; i++)
            {
                // Spreads the trees evenly over a full turn around (0, 9). With 12 trees each step
                // is 30 degrees, and tree 9 stands at (0, 6.5), between the ore and the landing
                // point at (0, 3).
                double a = Math.Tau * i / count;
                nodes.Add(new JsonObject { ["type"] = "Tree", ["level"] = 3, ["position"] = new JsonArray(Math.Round(radius * Math.Cos(a), 3), Math.Round(9 + radius * Math.Sin(a), 3)) });
            }
            file["nodes"] = nodes;
            File.WriteAllText(level, file.ToJsonString());
        }
        // Wide enough that the player's reach ends on the trunks.
        Ring(2.5f, 12);
        // Neighbouring trunks stand about 1.29 apart here, centre to centre, and the walk finds no
        // way between them.
        Assert.StartsWith(Shown("data/levels/level-02.json: nodes[0].position: the node at (0, 9) cannot be reached from (0, 3)"), Assert.Throws<GameDataException>(() => GameData.Load(_dir)).Message);

        // A tight ring: the ore is in reach over the trunks.
        Ring(1.3f, 8);
        // Index 1 is level 2, and 9 is the ore plus its eight trees. Getting a count at all shows
        // that the load accepted the ring.
        Assert.Equal(9, GameData.Load(_dir).levels[1].nodes.Count);
    }

    /// <summary>
    /// Feeds IslandReach shapes built in memory, so the outcome depends on the solids and not on a
    /// designer file.
    /// </summary>
    [Fact]
    public void Buildings_stand_in_the_way_of_the_walk_as_trunks_do()
    {
        var island = new IslandShape { center = Vector2.Zero, radius = new Vector2(12f, 12f), seed = 3 };
        var ore = new List<NodeData> { new() { type = HarvestIsles.Core.ResourceType.Ore, level = 3, position = new Vector2(0f, 6f) } };
        // Six round solids close round the ore, 2.8 from it: out of working reach (0.6 + 1.8) over them.
        var ring = new List<(Vector2, float)>();
        // The solids stand 60 degrees apart, which puts neighbours 2.8 from each other as well.
        // With a radius of 1.3 each, the gap is only 0.2 wide, and its middle is 2.8 * cos 30 =
        // 2.42 from the ore, just past the reach of 2.4.
        for (int i = 0; i < 6; i++) ring.Add((new Vector2(0f, 6f) + 2.8f * new Vector2(MathF.Cos(i * MathF.Tau / 6), MathF.Sin(i * MathF.Tau / 6)), 1.3f));
        // The control case: without the solids the same ore on the same island is in reach, so the
        // later failure can only come from the ring.
        Assert.True(IslandReach.TryFlood(island, ore, Vector2.Zero, out IslandReach open));
        Assert.True(open.Reaches(ore[0].position, 2.4f));
        Assert.True(IslandReach.TryFlood(island, ore, Vector2.Zero, out IslandReach walled, ring));
        Assert.False(walled.Reaches(ore[0].position, 2.4f));
        // The shipped sites leave every home node in reach (the shipped data loads).
        Assert.NotEmpty(SiteLayout.Solids(GameData.Load(_dir).main.buildingSites));
    }

    [Fact]
    public void A_missing_data_folder_is_named_as_given()
    {
        string missing = Path.Combine(_dir, "no-such-folder");
        // The path is expected exactly as passed in. Shown is not needed because the message does
        // not begin with "data/".
        Assert.Equal($"{missing}: the designer data folder does not exist", Assert.Throws<GameDataException>(() => GameData.Load(missing)).Message);
    }

    /// <summary>
    /// A result of -1 means the name is not a level file. The match is case-sensitive and covers
    /// the whole name, so a trailing ".bak" fails. The row with Arabic-Indic digits keeps the check
    /// to 0-9, since both char.IsDigit and \d in .NET would accept those characters.
    /// </summary>
    [Theory]
    [InlineData("level-01.json", 1)]
    [InlineData("level-120.json", 120)]
    [InlineData("level-1.json", -1)]
    [InlineData("level-1234.json", -1)]
    [InlineData("level-0a.json", -1)]
    [InlineData("level-.json", -1)]
    [InlineData("Level-01.json", -1)]
    [InlineData("level-01.json.bak", -1)]
    [InlineData("level-01.JSON", -1)]
    [InlineData("level-٠١.json", -1)]
    public void Level_files_are_numbered_by_two_or_three_digits_in_their_name(string name, int number)
    {
        Assert.Equal(number, GameData.LevelNumber(name));
    }

    [Fact]
    public void Missing_files_and_too_few_levels_are_reported()
    {
        // Leaves levels 1 to 18 and a 21. That is still more than the required 8, so the gap is
        // what gets reported, at the place where 19 should be.
        File.Delete(Path.Combine(_dir, "levels", "level-20.json"));
        File.Move(Path.Combine(_dir, "levels", "level-19.json"), Path.Combine(_dir, "levels", "level-21.json"));
        Assert.Equal(Shown("data/levels/level-21.json: levels are numbered from 1 without gaps; expected level 19 here"), Assert.Throws<GameDataException>(() => GameData.Load(_dir)).Message);

        // With only level 1 left the numbering has no gap, and the load gets as far as complaining
        // about the count.
        foreach (string f in Directory.GetFiles(Path.Combine(_dir, "levels"))) if (!f.EndsWith("-01.json", StringComparison.Ordinal)) File.Delete(f);
        Assert.StartsWith(Shown("data/levels: at least 8 combat levels are needed"), Assert.Throws<GameDataException>(() => GameData.Load(_dir)).Message);

        // The levels are still too few at this point, so this also pins the order of checks: the
        // missing main scene is reported before the level count.
        File.Delete(Path.Combine(_dir, "scenes", "main.json"));
        Assert.Equal(Shown("data/scenes/main.json: the file is missing"), Assert.Throws<GameDataException>(() => GameData.Load(_dir)).Message);
    }

    [Fact]
    public async Task The_game_stops_with_status_4_and_one_line_naming_the_broken_file()
    {
        // Renaming the key leaves valid JSON with a required value missing.
        Edit("levels/level-07.json", "\"nodes\"", "\"nodez\"");
        // Lies inside the copied folder, so Dispose removes whatever the game saves there.
        string save = Path.Combine(_dir, "save");
        // The dotnet command line sets DOTNET_HOST_PATH, and using it runs the game on the same
        // host as the tests. Without it, "dotnet" is looked up on the PATH.
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var start = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string arg in new[] { "exec", typeof(GameData).Assembly.Location, "--headless", "--seconds", "1", "--data-dir", save, "--game-data", _dir })
        {
            start.ArgumentList.Add(arg);
        }
        using Process game = Process.Start(start)!;
        // Standard output is read while standard error is awaited. If one pipe were left unread it
        // could fill up, block the game and hang the test.
        Task<string> output = game.StandardOutput.ReadToEndAsync();
        string error = await game.StandardError.ReadToEndAsync();
        Assert.True(game.WaitForExit(60_000), "the game did not end");
        await output;

        Assert.Equal(4, game.ExitCode);
        // The whole trimmed error output is compared, so a stack trace or a second line fails the
        // test too.
        Assert.Equal("harvest-isles: " + Shown("data/levels/level-07.json: the value \"nodes\" is missing"), error.Trim());
    }
}
