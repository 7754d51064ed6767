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
        GameData data = GameData.Load(options.GameDataDir ?? GameData.DefaultDirectory);
        Ads.AdSetup.Install(host, options);
        if (!host.Scenes.IsRegistered(LoadingScene)) host.Scenes.Register(LoadingScene, LoadingSceneBuilder.Build);
        if (!host.Scenes.IsRegistered(MainScene)) host.Scenes.Register(MainScene, new MainSceneBuilder(data) { StartLevel = options.StartLevel, StartInCombat = options.StartInCombat }.Build);
        host.Scenes.LoadScene(LoadingScene);
    }

    /// <summary>True once the game scene runs and takes input (start-up is over).</summary>
    public static bool IsGameReady(GameHost host) =>
        (host.Scenes.ActiveScene.Name is MainScene or Content.PreviewScene.SceneName) && !host.Scenes.IsLoading;
}
