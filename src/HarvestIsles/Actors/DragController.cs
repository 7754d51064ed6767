using System.Numerics;
using HarvestIsles.Platform.Hosting;
using HarvestIsles.Platform.Input;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.UI;

namespace HarvestIsles.Actors;

/// <summary>
/// The joystick's knob: clamps itself inside the background circle and publishes its offset and the gesture
/// state for the player controller. Arrow keys, WASD and a gamepad stick push the knob the same way a
/// finger does, so the controller cannot tell them apart.
/// </summary>
public class DragController : Component, IPointerDownHandler, IDragHandler, IEndDragHandler, IPointerUpHandler
{
    private static readonly Color Shown = new(1f, 1f, 1f, 0.7f);
    private static readonly Color Hidden = new(1f, 1f, 1f, 0f);

    /// <summary>Largest distance of the knob from the background's centre, in screen pixels.</summary>
    public float maxRadius;

    /// <summary>The background's home position on screen.</summary>
    public Vector2 moveBackPos;

    public float horizontal;
    public float vertical;
    public ConfigEnum downType;

    private Image? _knobImage;
    private Image? _bgImage;
    private Transform? _bg;
    private Vector2 _homeAnchored;
    private Vector2 _screenAtStart;
    private bool _steering;

    public DragController()
    {
        maxRadius = 100f;
    }

    public float Horizontal => horizontal;

    public float Vertical => vertical;

    /// <summary>True while keys or a stick (not a finger) hold the knob.</summary>
    public bool IsSteeringByKeys => _steering;

    public void SetHorizontal(float h) => horizontal = h;

    public void SetVertical(float v) => vertical = v;

    protected override void OnCreate()
    {
        _bg = Transform.Parent;
        _knobImage = GetComponent<Image>();
        _bgImage = _bg?.SceneObject.GetComponent<Image>();
    }

    protected override void OnStart()
    {
        if (_bg is RectTransform rect) _homeAnchored = rect.AnchoredPosition;
        TakeHome();
    }

    /// <summary>The background's home on screen and the knob's reach, both in screen pixels (the canvas is scaled).</summary>
    private void TakeHome()
    {
        _screenAtStart = new Vector2(Screen.Width, Screen.Height);
        if (_bg == null) return;
        moveBackPos = new Vector2(_bg.Position.X, _bg.Position.Y);
        if (_bg is RectTransform rect) maxRadius = rect.Size.X * 0.5f * MathF.Abs(rect.LossyScale.X);
    }

    protected override void OnUpdate()
    {
        // A resized window moves the joystick's home; take it again between gestures.
        if ((downType == ConfigEnum.Default || downType == ConfigEnum.Up) && !_steering
            && (Screen.Width != _screenAtStart.X || Screen.Height != _screenAtStart.Y) && _bg is RectTransform rect)
        {
            rect.AnchoredPosition = _homeAnchored;
            TakeHome();
        }
        Steer();
        Vector3 local = Transform.LocalPosition;
        horizontal = local.X;
        vertical = local.Y;
    }

    /// <summary>Keys and stick act as a finger held at the edge of the circle in their direction.</summary>
    private void Steer()
    {
        InputState? input = GameHost.Current?.Input;
        if (input == null) return;
        Vector2 dir = Steering.Read(input);
        bool fingerBusy = !_steering && (downType == ConfigEnum.Down || downType == ConfigEnum.Move);
        if (dir != Vector2.Zero && !fingerBusy)
        {
            if (!_steering)
            {
                _steering = true;
                if (_bg != null) _bg.Position = new Vector3(moveBackPos, 0f);
                Down();
            }
            downType = ConfigEnum.Move;
            Transform.Position = new Vector3(moveBackPos + dir * maxRadius, 0f);
        }
        else if (_steering && dir == Vector2.Zero)
        {
            _steering = false;
            Stop();
        }
    }

    /// <summary>Shows the joystick.</summary>
    public void Down() => SetColours(Shown);

    /// <summary>Hides the joystick; it still takes input.</summary>
    public void Up() => SetColours(Hidden);

    private void SetColours(Color c)
    {
        if (_knobImage != null) _knobImage.Color = c;
        if (_bgImage != null) _bgImage.Color = c;
    }

    /// <summary>Ends any gesture from outside (the game takes touch control away).</summary>
    public void Stop()
    {
        downType = ConfigEnum.Up;
        // Home again, as when a finger lifts: a joystick hidden mid-touch never hears that finger go up, and
        // left where it was, the next touch there would land on the knob and steer from the wrong centre.
        if (_bg != null) _bg.Position = new Vector3(moveBackPos, 0f);
        Transform.Position = new Vector3(moveBackPos, 0f);
        Transform.LocalPosition = Vector3.Zero;
        // The joystick may be switched off right after this, before a frame refreshes the offsets.
        horizontal = vertical = 0f;
        Up();
    }

    /// <summary>Puts the knob around <paramref name="centre"/> toward the pointer, at most <see cref="maxRadius"/> away.</summary>
    public void PlaceKnob(Vector2 centre, Vector2 pointer)
    {
        Vector2 d = pointer - centre;
        float length = d.Length();
        float r = Math.Clamp(length, 0f, maxRadius);
        Vector2 n = length > 0f ? d / length : Vector2.Zero;
        Transform.Position = new Vector3(centre + r * n, 0f);
    }

    /// <summary>A finger on the joystick takes over from the keys.</summary>
    internal void TakeFromKeys() => _steering = false;

    public void OnPointerDown(PointerEventData eventData)
    {
        TakeFromKeys();
        downType = ConfigEnum.Down;
        Down();
    }

    public void OnDrag(PointerEventData eventData)
    {
        downType = ConfigEnum.Move;
        PlaceKnob(moveBackPos, eventData.Position);
    }

    public void OnEndDrag(PointerEventData eventData) => Stop();

    public void OnPointerUp(PointerEventData eventData)
    {
        downType = ConfigEnum.Up;
        Up();
    }
}
