using System.Numerics;
using HarvestIsles.Platform.Hosting;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.UI;

namespace HarvestIsles.AutoPlay;

/// <summary>The pilot's one finger: held on the joystick and pushed toward a ground direction, lifted, or tapping a button.</summary>
public sealed class Finger
{
    public Vector2 Position { get; private set; }

    public bool IsDown { get; private set; }

    /// <summary>Where the finger comes down: the middle of the lower screen, clear of the HUD's buttons (window pixels).</summary>
    public static Vector2 TouchPoint => new(Screen.Width * 0.5f, Screen.Height * 0.75f);

    private static float Reach => Screen.Height * 0.08f;

    private bool _tapping;

    /// <summary>The finger held on the joystick, pushed toward a ground direction (screen right is +x, up is +z).</summary>
    public void Press(Vector2 groundDirection)
    {
        Vector2 touch = TouchPoint;
        // While the finger first comes down it stays on the spot, so the joystick centres there.
        Position = IsDown && !_tapping ? touch + new Vector2(groundDirection.X, -groundDirection.Y) * Reach : touch;
        IsDown = true;
        _tapping = false;
    }

    public void Lift()
    {
        IsDown = false;
        _tapping = false;
        Position = TouchPoint;
    }

    /// <summary>The finger down (or kept down) at a screen point, for drags on the interface such as scrolling a list (window pixels, y down).</summary>
    public void Hold(Vector2 screen)
    {
        Position = screen;
        IsDown = true;
        _tapping = true;
    }

    /// <summary>
    /// A click on an interface element: down on its centre for one frame, then up. Call every frame until it
    /// returns true (the frame the finger goes up). A held joystick finger is lifted for a frame first.
    /// </summary>
    public bool Tap(Transform element)
    {
        // The middle of an interface rectangle, whatever its pivot.
        Vector2 p = element is RectTransform rect ? rect.WorldRect.Center : new Vector2(element.Position.X, element.Position.Y);
        return TapAt(new Vector2(p.X, Screen.Height - p.Y));
    }

    /// <summary>As <see cref="Tap(Transform)"/>, at a point of the window (pixels, y down), such as a thing in the world seen through the camera.</summary>
    public bool TapAt(Vector2 screen)
    {
        if (IsDown && !_tapping)
        {
            Lift();
            return false;
        }
        if (!IsDown)
        {
            Position = screen;
            IsDown = true;
            _tapping = true;
            return false;
        }
        IsDown = false;
        _tapping = false;
        return true;
    }
}
