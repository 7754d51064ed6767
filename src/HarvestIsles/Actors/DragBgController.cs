using System.Numerics;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.UI;

namespace HarvestIsles.Actors;

/// <summary>
/// The touch area of the joystick: wherever a finger comes down, the joystick jumps there and the knob
/// follows the finger around that point.
/// </summary>
public class DragBgController : Component, IPointerDownHandler, IDragHandler, IEndDragHandler, IPointerUpHandler
{
    /// <summary>Where the current touch came down: the joystick's centre during this touch.</summary>
    public Vector2 nowPos;

    public DragController? drag;
    public SceneObject? remoteBg;

    protected override void OnCreate()
    {
        drag = Transform.Find("RemoteBg/Core")?.SceneObject.GetComponent<DragController>();
        remoteBg = Transform.Find("RemoteBg")?.SceneObject;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (drag == null || remoteBg == null) return;
        drag.TakeFromKeys();
        drag.downType = ConfigEnum.Down;
        nowPos = eventData.Position;
        remoteBg.Transform.Position = new Vector3(nowPos, 0f);
        drag.Down();
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (drag == null) return;
        drag.downType = ConfigEnum.Move;
        drag.PlaceKnob(nowPos, eventData.Position);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (drag == null) return;
        drag.downType = ConfigEnum.Up;
        drag.Transform.Position = new Vector3(nowPos, 0f);
        drag.Transform.LocalPosition = Vector3.Zero;
        drag.Up();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (drag == null || remoteBg == null) return;
        drag.downType = ConfigEnum.Up;
        remoteBg.Transform.Position = new Vector3(drag.moveBackPos, 0f);
    }
}
