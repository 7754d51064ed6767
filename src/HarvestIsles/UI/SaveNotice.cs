using HarvestIsles.Core;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.Timing;

namespace HarvestIsles.UI;

/// <summary>
/// Shows "Progress can't be saved right now" while the save refuses writes, and asks the save to try
/// again every few seconds; the notice goes as soon as what waited in memory is written.
/// </summary>
public sealed class SaveNotice : Component
{
    /// <summary>Real seconds between attempts to write what waits in memory.</summary>
    public const float RetrySeconds = 2f;

    public const string Term = "tip_saveFailed";

    /// <summary>The notice itself, shown only while writes are failing.</summary>
    public SceneObject? notice;

    private double _nextRetry;

    protected override void OnStart() => notice?.SetActive(GameState.Store.HasPendingWrites);

    protected override void OnUpdate()
    {
        var store = GameState.Store;
        bool failing = store.HasPendingWrites;
        if (failing && GameTime.UnscaledTime >= _nextRetry)
        {
            _nextRetry = GameTime.UnscaledTime + RetrySeconds;
            failing = !store.RetryPendingWrites();
        }
        if (notice != null && notice.ActiveSelf != failing) notice.SetActive(failing);
    }
}
