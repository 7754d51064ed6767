using System.Numerics;
using HarvestIsles.Platform.Animation;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.UI;

namespace HarvestIsles.UI;

/// <summary>
/// The clouds that hide a scene switch: a white veil (first child) and pairs of clouds (the other children)
/// that slide in from both sides on the trigger "Close" and drift out again on "Open".
/// </summary>
public static class CloudOverlay
{
    public const string CloseTrigger = "Close";
    public const string OpenTrigger = "Open";

    /// <summary>Rows of clouds, two to a row.</summary>
    public const int Rows = 5;

    /// <summary>A cloud's size on a portrait screen.</summary>
    private static readonly Vector2 CloudSize = new(1000f, 560f);

    public const float CloseSeconds = 1f;
    public const float OpenSeconds = 1.2f;

    private static AnimatorController? _controller;

    /// <summary>Shared by every overlay: the clips hold no state of their own.</summary>
    public static AnimatorController Controller => _controller ??= BuildController();

    private static AnimatorController BuildController()
    {
        var c = new AnimatorController("CloudOverlay");
        c.AddTrigger(CloseTrigger).AddTrigger(OpenTrigger);
        // At rest the clouds wait off-screen where they were built; nothing moves them.
        c.AddState("Idle", null);
        AnimatorState close = c.AddState("Close", new AnimationClip("CloudClose", CloseSeconds, loop: false, static (pose, t) => Place(pose, EaseOut(t))));
        AnimatorState open = c.AddState("Open", new AnimationClip("CloudOpen", OpenSeconds, loop: false, static (pose, t) => Place(pose, 1f - EaseIn(t))));
        // No blending: the clouds are placed by the state's sampler alone.
        c.AddAnyStateTransition(close).WhenTrigger(CloseTrigger).AllowSelf().Fade(0f);
        c.AddAnyStateTransition(open).WhenTrigger(OpenTrigger).AllowSelf().Fade(0f);
        return c;
    }

    private static float EaseOut(float t) => 1f - (1f - t) * (1f - t) * (1f - t);

    private static float EaseIn(float t) => t * t;

    /// <summary>Closed share 0 leaves the screen clear, 1 covers it.</summary>
    private static void Place(ClipPose pose, float closed)
    {
        if (pose.Animator?.Transform is not RectTransform overlay || overlay.ChildCount == 0) return;
        Vector2 size = overlay.Size;
        if (overlay.GetChild(0).SceneObject.GetComponent<Image>() is { } veil) veil.Alpha = closed * closed;
        for (int i = 1; i < overlay.ChildCount; i++)
        {
            if (overlay.GetChild(i) is not RectTransform cloud) continue;
            int row = (i - 1) / 2;
            // Each cloud is most of the screen wide, so a wide window is covered as well as a portrait one.
            float width = MathF.Max(CloudSize.X, size.X * 0.925f);
            if (cloud.SizeDelta.X != width) cloud.SizeDelta = new Vector2(width, CloudSize.Y);
            float side = (i - 1) % 2 == 0 ? -1f : 1f;
            // Rows alternate a little so the closed clouds do not meet on one straight seam.
            float shut = side * size.X * (0.2f + 0.06f * (row % 2));
            float away = side * size.X * 1.15f;
            float y = size.Y * (0.5f - (row + 0.5f) / Rows) * 1.05f;
            cloud.AnchoredPosition = new Vector2(away + (shut - away) * closed, y);
        }
    }

    /// <summary>Builds the overlay under <paramref name="parent"/>: see-through until the first transition.</summary>
    public static SceneObject Build(Transform parent, HudSprites sprites)
    {
        SceneObject root = SceneObject.Create<RectTransform>("CloudOverlay", parent);
        ((RectTransform)root.Transform).Stretch();
        root.AddComponent<CanvasGroup>().Alpha = 0f;
        SceneObject veilObj = SceneObject.Create<RectTransform>("Veil", root.Transform);
        ((RectTransform)veilObj.Transform).Stretch();
        Image veil = veilObj.AddComponent<Image>();
        veil.Color = new Color(0.93f, 0.97f, 1f, 0f);
        for (int i = 0; i < Rows * 2; i++)
        {
            SceneObject cloudObj = SceneObject.Create<RectTransform>("Cloud" + i, root.Transform);
            ((RectTransform)cloudObj.Transform).Anchor(new Vector2(0.5f, 0.5f), new Vector2(i % 2 == 0 ? -5000f : 5000f, 0f), CloudSize);
            Image cloud = cloudObj.AddComponent<Image>();
            cloud.Sprite = sprites.Cloud;
            cloud.RaycastTarget = false;
        }
        root.AddComponent<Animator>().Controller = Controller;
        return root;
    }
}
