using System.Numerics;
using HarvestIsles.Platform.Hosting;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.UI;

namespace HarvestIsles.AutoPlay;

/// <summary>
/// A finger dragging a panel's list until a row's button is in view: a row below the view is brought up by a
/// drag up, one above it by a drag down, a dozen frames at a time.
/// </summary>
public sealed class ListSwipe
{
    /// <summary>Frames one drag takes, and how far it moves the finger each frame (window pixels).</summary>
    public const int Frames = 12;
    public const float StepPixels = 18f;

    private Transform? _view;
    private int _frame;
    private bool _up;

    /// <summary>True when the button's centre lies inside the list's view, clear of its edges.</summary>
    public static bool Shows(Transform? view, Transform button)
    {
        if (view is not RectTransform rect) return true;
        Vector3 centre = rect.Position;
        Vector3 scale = rect.LossyScale;
        Vector2 half = rect.Rect.Size * 0.5f * new Vector2(scale.X, scale.Y);
        Vector3 point = button.Position;
        return MathF.Abs(point.Y - centre.Y) < half.Y - 40f * scale.Y && MathF.Abs(point.X - centre.X) < half.X;
    }

    /// <summary>Starts a drag of <paramref name="view"/>'s list toward <paramref name="button"/>.</summary>
    public void Begin(Transform view, Transform button)
    {
        _view = view;
        _frame = 0;
        _up = button.Position.Y < view.Position.Y;
    }

    /// <summary>Moves the finger on for this frame; false (the finger lifted) once the drag is over.</summary>
    public bool Step(AutoPlayContext c)
    {
        if (_view == null || _view.SceneObject.IsDestroyed || _frame > Frames)
        {
            c.Finger.Lift();
            return false;
        }
        Vector3 p = _view.Position;
        c.Finger.Hold(new Vector2(p.X, Screen.Height - p.Y - (_up ? _frame : -_frame) * StepPixels));
        _frame++;
        return true;
    }
}
