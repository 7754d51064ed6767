using HarvestIsles.Platform.Audio;

namespace HarvestIsles.UI;

/// <summary>
/// The game's sounds, rendered from their recipes once per process on first use; clips hold no playback
/// state, so every scene (and every test) shares the same set.
/// </summary>
public static class SoundBank
{
    private static readonly Lazy<Dictionary<string, AudioClip>> Clips = new(SoundRecipes.CreateAll, LazyThreadSafetyMode.ExecutionAndPublication);

    private static readonly Lazy<Task> Rendering = new(() => Task.Run(() => Clips.Value), LazyThreadSafetyMode.ExecutionAndPublication);

    public static AudioClip Get(string name) => Clips.Value[name];

    /// <summary>Starts rendering the clips on a worker, so a loading screen keeps moving; done once they are ready.</summary>
    public static Task Prepare() => Rendering.Value;
}
