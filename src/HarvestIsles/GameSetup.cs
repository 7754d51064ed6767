using HarvestIsles.Platform;
using HarvestIsles.Platform.Hosting;
using HarvestIsles.World;

namespace HarvestIsles;

/// <summary>Puts the game into a host: scenes, services and the first scene load.</summary>
public static class GameSetup
{
    public const string LoadingScene = "Loading";
    public const string MainScene = "Main";

    /// <summary>
    /// Reads the designer data (a broken file throws <see cref="GameDataException"/> before anything is
    /// built), registers the loading scene and "Main", and shows the loading scene, which loads "Main".
    /// </summary>
    public static void Install(GameHost host, GameOptions options)
    {
        // Seeded here rather than by the caller, so a test that hands in a seed plays the same game every run.
        if (options.Seed is int seed) Rng.Seed(seed);
        if (options.Preview is string layout)
        {
            // A developer's look at the models: no save, no data, no game logic.
            host.Scenes.Register(Content.PreviewScene.SceneName, _ => Content.PreviewScene.Build(layout));
            host.Scenes.LoadScene(Content.PreviewScene.SceneName);
            return;
        }
        string dataDir = options.GameDataDir ?? GameData.DefaultDirectory;
        // Read ahead on a worker while the window opened (a broken file throws here all the same).
        ReadAhead? ahead = Interlocked.Exchange(ref _readingAhead, null);
        GameData data = ahead is { } a && a.Dir == dataDir ? a.Reading.GetAwaiter().GetResult() : GameData.Load(dataDir);
        Ads.AdSetup.Install(host, options);
        if (!host.Scenes.IsRegistered(LoadingScene)) host.Scenes.Register(LoadingScene, LoadingSceneBuilder.Build);
        if (!host.Scenes.IsRegistered(MainScene)) host.Scenes.Register(MainScene, new MainSceneBuilder(data) { StartLevel = options.StartLevel, StartInCombat = options.StartInCombat }.Build);
        host.Scenes.LoadScene(LoadingScene);
    }

    private sealed record ReadAhead(string Dir, Task<GameData> Reading);

    private static ReadAhead? _readingAhead;

    /// <summary>
    /// Starts what the first frames need and no window or save is needed for, on workers: the designer data of
    /// <paramref name="options"/>, the loading screen's pictures and, for a window, the interface's font.
    /// <see cref="Install"/> and the renderer take them.
    /// </summary>
    public static void PrepareAhead(GameOptions options)
    {
        // Fontconfig and the glyphs' rasterising take longer than the window takes to open.
        if (!options.Headless) Platform.UI.CanvasPainter.SearchFontAhead(options.FontPath);
        if (options.Preview != null) return;
        string dir = options.GameDataDir ?? GameData.DefaultDirectory;
        _readingAhead = new ReadAhead(dir, Task.Run(() => GameData.Load(dir)));
        LoadingSceneBuilder.PaintAhead();
    }

    /// <summary>True once the game scene runs and takes input (start-up is over).</summary>
    public static bool IsGameReady(GameHost host) =>
        (host.Scenes.ActiveScene.Name is MainScene or Content.PreviewScene.SceneName) && !host.Scenes.IsLoading;
}
