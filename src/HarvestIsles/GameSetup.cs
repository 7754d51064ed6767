using HarvestIsles.Platform.Hosting;

namespace HarvestIsles;

/// <summary>Puts the game into a host: scenes, services and the first scene load.</summary>
public static class GameSetup
{
    public const string LoadingScene = "Loading";
    public const string MainScene = "Main";

    public static void Install(GameHost host, GameOptions options)
    {
        Ads.AdSetup.Install(host, options);
        if (!host.Scenes.IsRegistered(LoadingScene)) host.Scenes.Register(LoadingScene, _ => { });
        // Until the game's own scene is assembled, "Main" shows the content preview so there is a world to see.
        if (!host.Scenes.IsRegistered(MainScene)) host.Scenes.Register(MainScene, Content.PreviewScene.Build);
        host.Scenes.LoadScene(LoadingScene);
        // The loading screen's own manager will take this over; meanwhile go straight on to the game scene.
        if (!host.Scenes.IsLoading) host.Scenes.LoadSceneAsync(MainScene);
    }

    /// <summary>True once the game scene runs and takes input (start-up is over).</summary>
    public static bool IsGameReady(GameHost host) => host.Scenes.ActiveScene.Name == MainScene && !host.Scenes.IsLoading;
}
