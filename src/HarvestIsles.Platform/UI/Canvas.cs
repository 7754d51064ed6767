using System.Numerics;
using HarvestIsles.Platform.Hosting;
using HarvestIsles.Platform.Scene;

namespace HarvestIsles.Platform.UI;

public enum RenderMode
{
    /// <summary>Drawn over the 3D view in screen pixels, laid out by the canvas scaler.</summary>
    ScreenSpaceOverlay,

    /// <summary>A panel placed in the 3D world (price signs, health bars); its transform places it.</summary>
    WorldSpace,
}

/// <summary>
/// The root of a piece of interface. A root screen canvas sizes its rect to the screen (through its
/// <see cref="CanvasScaler"/>) and is drawn over the world in <see cref="SortingOrder"/>; a canvas nested
/// inside another acts as a switch: disabling it hides its part of the interface and stops its input.
/// Needs a <see cref="RectTransform"/> (create its object with <c>SceneObject.Create&lt;RectTransform&gt;</c>).
/// </summary>
public sealed class Canvas : Component
{
    private int _sortingOrder;
    private Vector2 _laidOutScreen;
    private float _laidOutScale;

    private RenderMode _renderMode = RenderMode.ScreenSpaceOverlay;

    // The transform as it was before a screen layout took it over, so a canvas switched to world space
    // right after it was added (the usual way to make one) keeps the place its prefab gave it.
    private bool _screenLaidOut;
    private Vector3 _ownPosition;
    private Quaternion _ownRotation;
    private Vector3 _ownScale;
    private Vector2 _ownSize;
    private Vector2 _ownPivot;

    public RenderMode RenderMode
    {
        get => _renderMode;
        set
        {
            if (_renderMode == value) return;
            _renderMode = value;
            if (value == RenderMode.WorldSpace && _screenLaidOut && Transform is RectTransform rt)
            {
                _screenLaidOut = false;
                rt.LocalScale = _ownScale;
                rt.LocalRotation = _ownRotation;
                rt.Pivot = _ownPivot;
                rt.SizeDelta = _ownSize;
                rt.LocalPosition = _ownPosition;
                rt.SyncTree();
            }
            else if (value == RenderMode.ScreenSpaceOverlay)
            {
                LayOut(force: true);
            }
        }
    }

    /// <summary>Root canvases with a higher order are drawn later, on top, and receive the pointer first.</summary>
    public int SortingOrder
    {
        get => _sortingOrder;
        set
        {
            _sortingOrder = value;
            UiSystem.Find()?.MarkOrderDirty();
        }
    }

    /// <summary>The camera a world canvas faces and is hit-tested from (set by the component that turns it).</summary>
    public object? WorldCamera { get; set; }

    public RectTransform RectTransform =>
        Transform as RectTransform ?? throw new InvalidOperationException($"canvas '{SceneObject.Name}' needs a RectTransform");

    /// <summary>True when no canvas above it: it is drawn on its own and, on screen, fills the screen.</summary>
    public bool IsRootCanvas => FindParentCanvas() == null;

    /// <summary>Pixels per canvas unit (the root canvas's scale).</summary>
    public float ScaleFactor => RootCanvas is { RenderMode: RenderMode.ScreenSpaceOverlay } root
        ? root.Transform.LossyScale.X
        : 1f;

    public Canvas RootCanvas
    {
        get
        {
            Canvas c = this;
            while (c.FindParentCanvas() is { } p) c = p;
            return c;
        }
    }

    /// <summary>Order of registration, the tie-break between canvases of the same sorting order.</summary>
    internal long RegisterSeq { get; set; }

    private Canvas? FindParentCanvas()
    {
        for (Transform? t = Transform.Parent; t != null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Canvas>() is { } c) return c;
        }
        return null;
    }

    protected internal override void OnEnable()
    {
        _laidOutScale = 0f;
        UiSystem.Current.Register(this);
        LayOut(force: true);
    }

    protected internal override void OnDisable()
    {
        UiSystem.Find()?.Unregister(this);
    }

    /// <summary>Fits a root screen canvas to the screen; cheap when nothing changed.</summary>
    internal void LayOut(bool force = false)
    {
        if (RenderMode != RenderMode.ScreenSpaceOverlay || Transform is not RectTransform rt || !IsRootCanvas) return;
        var screen = new Vector2(Screen.Width, Screen.Height);
        CanvasScaler? scaler = SceneObject.GetComponent<CanvasScaler>();
        float scale = scaler is { Enabled: true } ? scaler.ScaleFactorFor(screen) : 1f;
        if (!force && screen == _laidOutScreen && scale == _laidOutScale) return;
        _laidOutScreen = screen;
        _laidOutScale = scale;
        if (!_screenLaidOut)
        {
            _screenLaidOut = true;
            _ownPosition = rt.LocalPosition;
            _ownRotation = rt.LocalRotation;
            _ownScale = rt.LocalScale;
            _ownSize = rt.SizeDelta;
            _ownPivot = rt.Pivot;
        }
        Vector3 parentScale = Transform.Parent?.LossyScale ?? Vector3.One;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = screen / scale;
        rt.Rotation = Quaternion.Identity;
        rt.LocalScale = new Vector3(
            parentScale.X == 0f ? scale : scale / parentScale.X,
            parentScale.Y == 0f ? scale : scale / parentScale.Y,
            1f);
        rt.Position = new Vector3(screen * 0.5f, 0f);
        rt.SyncTree();
    }
}
