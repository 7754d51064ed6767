using System.Numerics;
using HarvestIsles.Platform.Scene;

namespace HarvestIsles.Platform.UI;

/// <summary>
/// What an interface handler learns about the pointer. Positions are screen pixels with the origin at the
/// bottom-left and y up, the same space as screen-canvas world positions. One instance is reused for
/// every event of a press, so handlers must not keep it.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>Where the pointer is now.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous frame.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the press began.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>True once the pointer moved past the drag threshold during this press.</summary>
    public bool Dragging { get; internal set; }

    /// <summary>The object that received the press (down handler, or the click handler when none).</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The object receiving drag events of this press.</summary>
    public SceneObject? PointerDrag { get; internal set; }

    /// <summary>The object the press first hit (top-most raycast target).</summary>
    public SceneObject? PressTarget { get; internal set; }

    /// <summary>The top-most raycast target under the pointer at the last hit test.</summary>
    public SceneObject? CurrentTarget { get; internal set; }

    internal bool EligibleForClick { get; set; }

    internal void Reset()
    {
        Delta = Vector2.Zero;
        Dragging = false;
        PointerPress = PointerDrag = PressTarget = CurrentTarget = null;
        EligibleForClick = false;
    }
}

public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}

public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}

public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}

public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}

public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}

public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
