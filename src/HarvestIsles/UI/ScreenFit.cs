using System.Numerics;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.UI;

namespace HarvestIsles.UI;

/// <summary>
/// How every screen canvas of the game meets the window. The layout is drawn at 1080 units wide and holds
/// together down to <see cref="ShortestLayout"/> units tall, so the canvas is scaled as large as lets both
/// fit: a portrait window is fitted by its width as before, a wide one by its height, and the canvas then
/// spans the whole window, its corners and edges where the window's are. Fitting a wide window to
/// 1600 units rather than the 1920 of a phone keeps the labels at 1280 × 720 about a fifth larger.
/// </summary>
public static class ScreenFit
{
    /// <summary>The narrowest and shortest canvas, in interface units, that the layout stays whole in.</summary>
    public static readonly Vector2 ShortestLayout = new(1080f, 1600f);

    /// <summary>Gives <paramref name="canvas"/> the game's scaler.</summary>
    public static CanvasScaler AddTo(SceneObject canvas)
    {
        CanvasScaler scaler = canvas.AddComponent<CanvasScaler>();
        scaler.Mode = ScreenMatchMode.Expand;
        scaler.ReferenceResolution = ShortestLayout;
        return scaler;
    }
}
