using HarvestIsles.Platform.Hosting;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.UI;

namespace HarvestIsles.Core;

/// <summary>
/// On the interface canvas: screens taller than 9:16 are fitted by width, so nothing is cut off at the
/// sides; wider screens are fitted by height.
/// </summary>
public class Adaptive : Component
{
    /// <summary>Width ÷ height of the layout the interface was designed for (1080 × 1920).</summary>
    public const float DesignAspect = 0.5625f;

    protected override void OnCreate()
    {
        CanvasScaler? scaler = GetComponent<CanvasScaler>();
        if (scaler == null) return;
        float r = Screen.Width / (float)Screen.Height;
        scaler.MatchWidthOrHeight = r < DesignAspect ? 0f : 1f;
    }
}
