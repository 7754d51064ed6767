/*
 * Assembles a production building from a site: the workshop model goes in first, because the
 * counter and the animation both hang on it, and the production component then goes on the root
 * with its good and output time. The clip moves the model's own transform, so the counter, a child
 * of the model, bobs along with the workshop. One animator controller serves all these buildings
 * and is made by the first build.
 */
using System.Numerics;
using HarvestIsles.Actors;
using HarvestIsles.Buildings;
using HarvestIsles.Core;
using HarvestIsles.Platform.Animation;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.UI;
using HarvestIsles.UI;

namespace HarvestIsles.Content;

/// <summary>
/// A production building on its site: the workshop with its good ("Model/Resource"), the store counter over it
/// ("Model/Canvas/Output/Text") and a working animation that bobs the workshop and asks at each pass whether to go on.
/// </summary>
public static class ProductionPrefab
{
    public const float CounterHeight = 3.4f;
    public const float WorkSeconds = 1.6f;

    /// <summary>
    /// Can be shared because the clip captures nothing and finds its target through the pose it is
    /// given.
    /// </summary>
    private static AnimatorController? _work;

    public static BuildingController Build(SiteBuild build)
    {
        SceneObject root = build.Root;
        AssetType good = build.Site.good;
        SceneObject model = SitePrefab.AddModel(root, Scenery.Production(good), SiteKinds.Footprint(SiteKind.Production) * 0.8f);
        Counter(model, build.Scene.Sprites, good);
        // Holds the method that the clip's event calls by name, so it sits beside the animator.
        model.AddComponent<AnimationMethod>();
        model.AddComponent<Animator>().Controller = _work ??= WorkController();
        AutomaticProduction production = root.AddComponent<AutomaticProduction>();
        production.assetType = good;
        production.outputTime = build.Scene.Data.production.OutputTime(good);
        return production;
    }

    /// <summary>A small dark pill with the good's icon and "0 / 15", facing the camera.</summary>
    private static void Counter(SceneObject model, SpriteLibrary sprites, AssetType good)
    {
        var size = new Vector2(260f, 96f);
        SceneObject canvasObj = SceneObject.Create<RectTransform>("Canvas", model.Transform);
        canvasObj.Transform.LocalPosition = new Vector3(0f, CounterHeight, 0f);
        canvasObj.Transform.LocalScale = new Vector3(BuildingController.CanvasScale);
        ((RectTransform)canvasObj.Transform).SizeDelta = size;
        canvasObj.AddComponent<Canvas>().RenderMode = RenderMode.WorldSpace;
        canvasObj.AddComponent<SceneUiRotate>();
        SceneObject output = HudPrefab.Rect(canvasObj.Transform, "Output", new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        HudPrefab.AddImage(output, sprites.PanelDark, new Color(1f, 1f, 1f, 0.85f), sliced: true).RaycastTarget = false;
        SceneObject icon = HudPrefab.Rect(output.Transform, "Icon", new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(84f, 84f));
        // The good's enum value is the index, so the icons must stay in the order of AssetType.
        Image image = HudPrefab.AddImage(icon, sprites.AssetIcons[(int)good], Color.White);
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        SceneObject label = HudPrefab.Rect(output.Transform, "Text", new Vector2(0f, 0.5f), new Vector2(96f, 0f), new Vector2(150f, 80f));
        Text text = label.AddComponent<Text>();
        // Starting text only, a literal that is not read from the production data.
        text.Value = "0 / 15";
        text.FontSize = 46;
        text.Bold = true;
        text.Color = Color.White;
        text.Alignment = TextAnchor.MiddleLeft;
        text.RaycastTarget = false;
    }

    /// <summary>A gentle bob of the workshop, looping, with the check event at the end of each pass.</summary>
    private static AnimatorController WorkController()
    {
        var c = new AnimatorController("Production");
        var clip = new AnimationClip("Work", WorkSeconds, loop: true, static (pose, t) =>
        {
            if (pose.Animator is not { } animator) return;
            // The absolute sine gives two hops as t runs from 0 to 1: 0.06 high at 0.25 and 0.75,
            // back to 0 at 0.5 and 1, so the loop closes without a jump.
            float bob = MathF.Abs(MathF.Sin(t * MathF.PI * 2f)) * 0.06f;
            // Overwrites the whole local position, so an offset given to the model elsewhere would
            // be lost while this plays.
            animator.Transform.LocalPosition = new Vector3(0f, bob, 0f);
        });
        // nameof keeps the event's text matched to the method when it is renamed.
        clip.AddEvent(0.98f, nameof(AnimationMethod.CheckIsContinuePlayingTheAnimation));
        c.AddState("Work", clip);
        return c;
    }
}
