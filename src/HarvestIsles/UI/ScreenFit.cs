using System.Numerics;
using HarvestIsles.Platform.Hosting;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.UI;

namespace HarvestIsles.UI;

/// <summary>
/// Keeps the whole 1080 × 1920 layout on screen whatever the window's shape: a screen narrower than the
/// layout scales by its width, a wider one by its height, so counters at the two top corners never meet
/// and the side buttons never leave the screen.
/// </summary>
public class ScreenFit : Component
{
    private Vector2 _fitted;

    protected override void OnStart() => Fit();

    protected override void OnUpdate() => Fit();

    private void Fit()
    {
        var screen = new Vector2(Screen.Width, Screen.Height);
        if (screen == _fitted || GetComponent<CanvasScaler>() is not { } scaler) return;
        _fitted = screen;
        Vector2 reference = scaler.ReferenceResolution;
        bool narrower = screen.X * reference.Y < screen.Y * reference.X;
        scaler.MatchWidthOrHeight = narrower ? 0f : 1f;
    }
}
