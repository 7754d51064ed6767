using System.Numerics;
using HarvestIsles.Actors;
using HarvestIsles.Content;
using HarvestIsles.Content.Meshes;
using HarvestIsles.Platform.Animation;
using HarvestIsles.Platform.Cameras;
using HarvestIsles.Platform.Navigation;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.UI;

namespace HarvestIsles.World;

/// <summary>
/// The player's parts of the game scene: the joystick on its own canvas, the controller's tools, bag, shoes and
/// animator on the player figure, and the camera rig that follows it.
/// </summary>
public static class PlayerRig
{
    /// <summary>Below the HUD's canvases, so the HUD's buttons take their taps first.</summary>
    public const int JoystickSortingOrder = -10;

    /// <summary>Share of the screen, from the bottom, where a touch steers.</summary>
    public const float TouchAreaHeight = 0.72f;

    public const float JoystickSize = 300f;
    public const float KnobSize = 130f;

    /// <summary>The joystick's home, above the bottom edge (canvas units).</summary>
    public const float JoystickHomeY = 360f;

    /// <summary>How the joystick looks before the first touch: faint, so the player sees where to steer.</summary>
    public const float RestingAlpha = 0.35f;

    /// <summary>The close-up camera's priority while no list panel is open.</summary>
    public const int NormalViewPriority = 10;

    /// <summary>
    /// The touch area "PlayerDrag" with "RemoteBg" and "RemoteBg/Core" under a screen canvas of its own; the
    /// touch area is what the game manager hides to take touch control away.
    /// </summary>
    public static DragController BuildJoystick(GameManager gm, SpriteLibrary sprites)
    {
        SceneObject canvasObj = SceneObject.Create<RectTransform>("JoystickCanvas");
        Canvas canvas = canvasObj.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
        canvas.SortingOrder = JoystickSortingOrder;
        UI.ScreenFit.AddTo(canvasObj);

        SceneObject area = SceneObject.Create<RectTransform>("PlayerDrag", canvasObj.Transform);
        var areaRect = (RectTransform)area.Transform;
        areaRect.SetLayout(Vector2.Zero, new Vector2(1f, TouchAreaHeight), new Vector2(0.5f, 0f), Vector2.Zero, Vector2.Zero);
        Image catcher = area.AddComponent<Image>();
        catcher.Color = new Color(1f, 1f, 1f, 0f);

        SceneObject bg = SceneObject.Create<RectTransform>("RemoteBg", area.Transform);
        // Pivot at the centre: the knob's local position is its offset from the middle of the circle.
        var bottomCentre = new Vector2(0.5f, 0f);
        ((RectTransform)bg.Transform).SetLayout(bottomCentre, bottomCentre, new Vector2(0.5f), new Vector2(0f, JoystickHomeY), new Vector2(JoystickSize));
        Image bgImage = bg.AddComponent<Image>();
        bgImage.Sprite = sprites.JoystickBackground;
        bgImage.Color = new Color(1f, 1f, 1f, RestingAlpha);
        bgImage.RaycastTarget = false;

        SceneObject knob = SceneObject.Create<RectTransform>("Core", bg.Transform);
        ((RectTransform)knob.Transform).Anchor(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(KnobSize));
        Image knobImage = knob.AddComponent<Image>();
        knobImage.Sprite = sprites.JoystickKnob;
        knobImage.Color = new Color(1f, 1f, 1f, RestingAlpha);
        DragController drag = knob.AddComponent<DragController>();

        area.AddComponent<DragBgController>();
        gm.playerDrag = area;
        return drag;
    }

    /// <summary>
    /// Puts the controller on the figure, after the parts it finds at creation (the animator on "Model", the
    /// navigation agent), and fills its designer fields from the figure and the content's tool models.
    /// </summary>
    public static PlayerManager Equip(SceneObject player, DragController touch, CharacterTable table)
    {
        if (player.Transform.Find(FigurePaths.Model) is { } model)
        {
            Animator animator = model.SceneObject.AddComponent<Animator>();
            animator.Controller = PlayerController;
            model.SceneObject.AddComponent<AnimationMethod>();
        }
        // The character walks by translation; the agent is only switched on and off by island changes.
        NavAgent agent = player.AddComponent<NavAgent>();
        agent.Radius = 0.4f;
        player.AddComponent<KeepOnNavSurface>();

        PlayerManager pm = player.AddComponent<PlayerManager>();
        pm.touch = touch;
        pm.defaultSpeed = pm.moveSpeed = table.playerSpeed;
        Transform root = player.Transform;
        pm.bag = root.Find(FigurePaths.Bag);
        pm.ax = root.Find(FigurePaths.Ax);
        pm.pick = root.Find(FigurePaths.Pick);
        pm.shovel = root.Find(FigurePaths.Shovel);
        pm.sickle = root.Find(FigurePaths.Sickle);
        pm.sword = root.Find(FigurePaths.Sword);
        pm.bow = root.Find(FigurePaths.Bow);
        pm.axList = Models.ToolList(ToolKind.Ax);
        pm.pickList = Models.ToolList(ToolKind.Pick);
        pm.shovelList = Models.ToolList(ToolKind.Shovel);
        pm.sickleList = Models.ToolList(ToolKind.Sickle);
        pm.swordList = Models.ToolList(ToolKind.Sword);
        pm.bowList = Models.ToolList(ToolKind.Bow);
        pm.bagList = StagedChildren(root.Find(FigurePaths.BagModels), "Bag_");
        pm.shoeList = StagedChildren(root.Find(FigurePaths.LegL), "Shoe_");
        return pm;
    }

    private static AnimatorController? _playerController;

    /// <summary>One controller for the player, shared by every scene built in the process.</summary>
    private static AnimatorController PlayerController => _playerController ??= PlayerAnimation.Controller();

    private static List<SceneObject> StagedChildren(Transform? parent, string prefix)
    {
        var list = new List<SceneObject>();
        if (parent == null) return list;
        for (int i = 0; parent.Find(prefix + i) is { } child; i++) list.Add(child.SceneObject);
        return list;
    }

    /// <summary>
    /// The main camera, its normal view (a rig that <see cref="CameraFollow"/> keeps behind the player at the
    /// designed height and tilt) and the close-up the list panels bring in.
    /// </summary>
    public static CameraFollow BuildCamera(CameraData c, Vector3 start, Transform player, out Camera camera)
    {
        Quaternion tilt = Quat.Euler(c.pitch, 0f, 0f);
        var main = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        main.Transform.Position = new Vector3(start.X, c.height, start.Z - c.distance);
        main.Transform.LocalRotation = tilt;
        camera = main.AddComponent<Camera>();
        camera.FieldOfView = c.fieldOfView;
        main.AddComponent<CameraBrain>();

        var rig = new SceneObject("CameraRig");
        rig.Transform.Position = main.Transform.Position;
        rig.Transform.LocalRotation = tilt;
        rig.AddComponent<VirtualCamera>().Priority = NormalViewPriority;
        CameraFollow follow = rig.AddComponent<CameraFollow>();
        follow.player = player;
        follow.followDistance = c.distance;

        var closeUp = new SceneObject("CloseUpCamera");
        closeUp.Transform.LocalRotation = tilt;
        VirtualCamera close = closeUp.AddComponent<VirtualCamera>();
        close.Priority = CameraFollow.CloseUpOffPriority;
        close.LookAt = player;
        follow.closeUpCamera = close;
        return follow;
    }
}
