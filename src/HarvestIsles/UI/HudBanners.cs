using System.Numerics;
using HarvestIsles.Platform.Animation;
using HarvestIsles.Platform.Localization;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.UI;

namespace HarvestIsles.UI;

/// <summary>
/// The banners the game manager plays with the trigger "Play": the island cleared, and a new tool found
/// (its child "Icon" shows the tool). A banner pops up, holds, fades, and rests invisible.
/// </summary>
public static class HudBanners
{
    public const string PlayTrigger = "Play";

    /// <summary>The clearing banner lasts as long as the island icon waits at the centre before it flies.</summary>
    public const float ClearSeconds = 3f;

    public const float UnlockSeconds = 2.2f;

    private static AnimatorController? _clear, _unlock;

    public static AnimatorController ClearController => _clear ??= Controller("IslandClear", ClearSeconds);

    public static AnimatorController UnlockController => _unlock ??= Controller("NewUnlock", UnlockSeconds);

    private static AnimatorController Controller(string name, float seconds)
    {
        var c = new AnimatorController(name);
        c.AddTrigger(PlayTrigger);
        AnimatorState idle = c.AddState("Idle", null);
        AnimatorState play = c.AddState("Play", new AnimationClip(name + "Play", seconds, loop: false, static (pose, t) => Pose(pose, t)));
        c.AddAnyStateTransition(play).WhenTrigger(PlayTrigger).AllowSelf().Fade(0f);
        play.AddTransition(idle).AfterExitTime(1f).Fade(0f);
        return c;
    }

    /// <summary>A quick pop past full size, a hold, and a fade that is over a little before the clip ends (the last frame is not always drawn).</summary>
    private static void Pose(ClipPose pose, float t)
    {
        if (pose.Animator is not { } animator) return;
        float scale = t < 0.06f ? 1.15f * t / 0.06f : t < 0.1f ? 1.15f - 0.15f * (t - 0.06f) / 0.04f : 1f;
        animator.Transform.LocalScale = new Vector3(scale, scale, 1f);
        if (animator.GetComponent<CanvasGroup>() is { } group) group.Alpha = t < 0.8f ? 1f : MathF.Max(0f, 1f - (t - 0.8f) / 0.15f);
    }

    /// <summary>"Island cleared!" over the middle of the screen, above where the island icon waits.</summary>
    public static Animator IslandClear(Transform parent, HudSprites sprites) =>
        Banner(parent, "IslandClear", "island_clear", sprites, Color.Hex("#4DBB6A"), 760f, 0f, ClearController);

    /// <summary>The new tool beside "Unlock"; the game manager sets the tool's sprite on "Icon".</summary>
    public static Animator NewUnlock(Transform parent, HudSprites sprites)
    {
        // The tool sits over the ribbon's left end, the word beside it.
        Animator banner = Banner(parent, "NewUnlock", "tip_unlock", sprites, Color.Hex("#FF9F43"), 600f, 80f, UnlockController);
        SceneObject icon = SceneObject.Create<RectTransform>("Icon", banner.Transform);
        ((RectTransform)icon.Transform).Anchor(new Vector2(0f, 0.5f), new Vector2(20f, 8f), new Vector2(190f, 190f));
        Image image = icon.AddComponent<Image>();
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return banner;
    }

    /// <summary>A newly had pet: its face ("Player") beside "Get".</summary>
    public static Animator NewPet(Transform parent, HudSprites sprites)
    {
        Animator banner = Banner(parent, "NewPet", "text_get", sprites, Color.Hex("#B57BFF"), 600f, 80f, UnlockController);
        SceneObject face = SceneObject.Create<RectTransform>("Player", banner.Transform);
        ((RectTransform)face.Transform).Anchor(new Vector2(0f, 0.5f), new Vector2(20f, 8f), new Vector2(190f, 190f));
        Image image = face.AddComponent<Image>();
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return banner;
    }

    private static Animator Banner(Transform parent, string name, string term, HudSprites sprites, Color ribbon, float width, float textShift, AnimatorController controller)
    {
        SceneObject root = SceneObject.Create<RectTransform>(name, parent);
        ((RectTransform)root.Transform).Anchor(new Vector2(0.5f, 0.5f), new Vector2(0f, 300f), new Vector2(width, 150f));
        root.AddComponent<CanvasGroup>().Alpha = 0f;
        root.Transform.LocalScale = new Vector3(0f, 0f, 1f);
        Image back = root.AddComponent<Image>();
        back.Sprite = sprites.Ribbon;
        back.Type = ImageType.Sliced;
        back.Color = ribbon;
        back.RaycastTarget = false;
        for (int i = 0; i < 2; i++)
        {
            SceneObject labelObj = SceneObject.Create<RectTransform>(i == 0 ? "Shadow" : "Text", root.Transform);
            ((RectTransform)labelObj.Transform).Anchor(new Vector2(0.5f, 0.5f), new Vector2(textShift + (i == 0 ? 4f : 0f), i == 0 ? -3f : 4f), new Vector2(width - 140f - textShift, 110f));
            Text text = labelObj.AddComponent<Text>();
            text.FontSize = 72;
            text.Bold = true;
            text.Wrap = false;
            text.BestFit = true;
            text.MaxSize = 72;
            text.MinSize = 30;
            text.Color = i == 0 ? HudPrefab.ShadowColor : Color.White;
            if (i == 0) text.Outline = HudPrefab.ShadowColor;
            text.RaycastTarget = false;
            LocalizedText bound = labelObj.AddComponent<LocalizedText>();
            bound.Target = text;
            bound.Term = term;
        }
        Animator animator = root.AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }
}
