using System.Diagnostics;
using System.Text.RegularExpressions;
using HarvestIsles.World;

namespace HarvestIsles.Tests.World;

/// <summary>The designer files: the shipped ones load, and a broken one stops the start with one clear message.</summary>
public sealed class GameDataTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "hi-data-" + Guid.NewGuid().ToString("N"));

    public GameDataTests()
    {
        CopyDirectory(GameData.DefaultDirectory, _dir);
    }

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private static void CopyDirectory(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (string dir in Directory.GetDirectories(from)) CopyDirectory(dir, Path.Combine(to, Path.GetFileName(dir)));
    }

    private void Edit(string file, string pattern, string replacement)
    {
        string path = Path.Combine(_dir, file);
        string text = File.ReadAllText(path);
        string changed = new Regex(pattern).Replace(text, replacement, 1);
        Assert.NotEqual(text, changed);
        File.WriteAllText(path, changed);
    }

    [Fact]
    public void The_shipped_data_has_twenty_levels_growing_in_size_with_nodes_of_three_to_five_stages()
    {
        GameData data = GameData.Load(_dir);
        Assert.Equal(20, data.levels.Count);
        for (int i = 1; i < data.levels.Count; i++)
        {
            Assert.True(data.levels[i].nodes.Count >= data.levels[i - 1].nodes.Count, $"level {i + 1} has fewer nodes than level {i}");
            Assert.True(data.levels[i].island.radius.X >= data.levels[i - 1].island.radius.X);
        }
        Assert.All(data.levels.SelectMany(l => l.nodes).Concat(data.main.nodes), n => Assert.InRange(n.level, 3, 5));
        Assert.Contains(data.levels, l => l.nodes.Count == 12);
        Assert.Equal("Player", data.characters.playerName);
    }

    [Theory]
    [InlineData("levels/level-03.json", "\"level\": \\d", "\"level\": 9", "data/levels/level-03.json: nodes[0].level: expected a whole number from 1 to 5, found 9")]
    [InlineData("levels/level-05.json", "\"type\": \"Tree\"", "\"type\": \"Palm\"", "data/levels/level-05.json: nodes[0].type: \"Palm\" is not one of")]
    [InlineData("scenes/main.json", "\"combatPos\": \\[[^\\]]*\\],", "", "data/scenes/main.json: the value \"combatPos\" is missing")]
    [InlineData("tables/characters.json", "\"maxHealth\": 100", "\"maxHealth\": \"lots\"", "data/tables/characters.json: player.stats.maxHealth: expected a whole number, found the text \"lots\"")]
    [InlineData("tables/characters.json", "\\{", "{{", "data/tables/characters.json: line 1, column 2: this is not valid JSON")]
    [InlineData("levels/level-02.json", "\"position\": \\[[^\\]]*\\]", "\"position\": [0, 2]", "data/levels/level-02.json: nodes[0].position: the node at (0, 2) blocks the landing point")]
    [InlineData("levels/level-02.json", "\"position\": \\[[^\\]]*\\]", "\"position\": [90, 2]", "data/levels/level-02.json: nodes[0].position: the node at (90, 2) stands in the water")]
    [InlineData("scenes/main.json", "\"kind\": \"Shop\"", "\"kind\": \"Bakery\"", "data/scenes/main.json: buildingSites[1].kind: \"Bakery\" is not one of")]
    [InlineData("scenes/main.json", "\"id\": \"DockOre\"", "\"id\": \"Shop\"", "data/scenes/main.json: buildingSites[2].id: the id \"Shop\" is already used by another site")]
    [InlineData("scenes/main.json", "\"price\": 100,", "\"price\": -100,", "data/scenes/main.json: buildingSites[1].price: expected a whole number of at least 0, found -100")]
    [InlineData("scenes/main.json", "\"position\": \\[-3.4, -2.6\\]", "\"position\": [30, 0]", "data/scenes/main.json: buildingSites[1].position: the site \"Shop\" at (30, 0) is not on the grass")]
    [InlineData("scenes/main.json", "\"position\": \\[-3.4, -2.6\\]", "\"position\": [-4.6, 1.4]", "data/scenes/main.json: buildingSites[1].position: the site \"Shop\" overlaps the Tree node at (")]
    [InlineData("scenes/main.json", "\"position\": \\[3.4, -2.4\\]", "\"position\": [0.5, 16.9]", "data/scenes/main.json: buildingSites[4].position: the site \"MissionBoard\" is in the way of the pier \"CombatPier\"")]
    [InlineData("scenes/main.json", "\"yaw\": 90, \"price\": 150", "\"yaw\": -90, \"price\": 150", "data/scenes/main.json: buildingSites[2].yaw: the dock \"DockOre\" does not face the sea")]
    public void A_broken_file_is_named_with_the_place_and_the_problem(string file, string pattern, string replacement, string expected)
    {
        Edit(file, pattern, replacement);
        GameDataException e = Assert.Throws<GameDataException>(() => GameData.Load(_dir));
        Assert.StartsWith(expected, e.Message);
    }

    [Fact]
    public void Missing_files_and_too_few_levels_are_reported()
    {
        File.Delete(Path.Combine(_dir, "levels", "level-20.json"));
        File.Move(Path.Combine(_dir, "levels", "level-19.json"), Path.Combine(_dir, "levels", "level-21.json"));
        Assert.Equal("data/levels/level-21.json: levels are numbered from 1 without gaps; expected level 19 here", Assert.Throws<GameDataException>(() => GameData.Load(_dir)).Message);

        foreach (string f in Directory.GetFiles(Path.Combine(_dir, "levels"))) if (!f.EndsWith("-01.json", StringComparison.Ordinal)) File.Delete(f);
        Assert.StartsWith("data/levels: at least 8 combat levels are needed", Assert.Throws<GameDataException>(() => GameData.Load(_dir)).Message);

        File.Delete(Path.Combine(_dir, "scenes", "main.json"));
        Assert.Equal("data/scenes/main.json: the file is missing", Assert.Throws<GameDataException>(() => GameData.Load(_dir)).Message);
    }

    [Fact]
    public async Task The_game_stops_with_status_4_and_one_line_naming_the_broken_file()
    {
        Edit("levels/level-07.json", "\"nodes\"", "\"nodez\"");
        string save = Path.Combine(_dir, "save");
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var start = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string arg in new[] { "exec", typeof(GameData).Assembly.Location, "--headless", "--seconds", "1", "--data-dir", save, "--game-data", _dir })
        {
            start.ArgumentList.Add(arg);
        }
        using Process game = Process.Start(start)!;
        Task<string> output = game.StandardOutput.ReadToEndAsync();
        string error = await game.StandardError.ReadToEndAsync();
        Assert.True(game.WaitForExit(60_000), "the game did not end");
        await output;

        Assert.Equal(4, game.ExitCode);
        Assert.Equal("harvest-isles: data/levels/level-07.json: the value \"nodes\" is missing", error.Trim());
    }
}
