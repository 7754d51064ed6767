/*
 * Builds the reward box's world-space panel and tap target under a box object the caller supplies.
 * Build lays out the canvas first, then two pages through Page, which in turn uses Rect for
 * placement and Picture for images. Everything starts shut: Content has scale zero, while the
 * pages, reward rows, waiting marker and tap target are switched off. BoxController is added once
 * that hierarchy stands. Names and nesting act as the contract for code that looks parts up by
 * path, so renaming a child needs a matching change there.
 */
using System.Numerics;
using HarvestIsles.Actors;
using HarvestIsles.Buildings;
using HarvestIsles.Core;
using HarvestIsles.Platform.Physics;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.UI;
using HarvestIsles.UI;

namespace HarvestIsles.Content;

/// <summary>
/// The reward box with its panel: "Canvas/Content" (shut, scale 0) holding the pages "Free" and "Ad", each with
/// "Rewards" (two rows of "Icon" and "Text") and a claim label, the ad page also its waiting marker "AdLoad";
/// and "ClickCheck", the tap target over the panel on the tap layer, shown while the panel is open.
/// </summary>
public static class BoxPrefab
{
    public const int TapLayer = 8;

    public const float PanelHeight = 2.6f;

    public static readonly Vector2 PanelSize = new(300f, 250f);

    private static readonly Color AmountColor = Color.Hex("#FFF4C8");
    private static readonly Color LabelColor = Color.Hex("#FFFFFF");
    private static readonly Color FreeBack = Color.Hex("#3F8F4A");
    private static readonly Color AdBack = Color.Hex("#B86A2A");

    /// <summary>
    /// Changes the box it is given and returns that same object, so a second call on one box would
    /// add a second canvas, tap target and controller.
    /// </summary>
    public static SceneObject Build(SceneObject box, SpriteLibrary sprites, HudSprites hud)
    {
        SceneObject canvasObj = SceneObject.Create<RectTransform>("Canvas", box.Transform);
        canvasObj.Transform.LocalPosition = new Vector3(0f, PanelHeight, 0f);
        canvasObj.Transform.LocalScale = new Vector3(BuildingController.CanvasScale);
        ((RectTransform)canvasObj.Transform).SizeDelta = PanelSize;
        canvasObj.AddComponent<Canvas>().RenderMode = RenderMode.WorldSpace;
        canvasObj.AddComponent<SceneUiRotate>();
        SceneObject content = Rect(canvasObj.Transform, "Content", Vector2.Zero, PanelSize);
        // Content stays active and is hidden by scale alone, so opening the panel means raising
        // the scale as well as switching on a page.
        content.Transform.LocalScale = Vector3.Zero;
        Page(content.Transform, "Free", FreeBack, sprites, null);
        SceneObject ad = Page(content.Transform, "Ad", AdBack, sprites, hud.Video);
        // Offsets run from the page's centre: 300 / 2 - 40 = 110 and 250 / 2 - 30 = 95, which puts
        // the marker in the upper right corner, inside the plate's edges at 150 and 125.
        SceneObject wait = Rect(ad.Transform, "AdLoad", new Vector2(PanelSize.X / 2f - 40f, PanelSize.Y / 2f - 30f), new Vector2(64f, 32f));
        Picture(wait, hud.Loading, Color.White);
        wait.SetActive(false);

        // The class name needs its namespace here, because plain Build would mean this class's own
        // method.
        SceneObject click = Content.Build.Child(box, "ClickCheck", new Vector3(0f, PanelHeight, 0f));
        click.Layer = TapLayer;
        // The canvas scale turns panel units into box units. The radius is 250 * 0.6 = 150 scaled
        // units, so the sphere reaches the panel's side edges and passes its top and bottom.
        Colliders.AddTrigger(click, PanelSize.Y * BuildingController.CanvasScale * 0.6f);
        click.SetActive(false);
        box.AddComponent<BoxController>();
        return box;
    }

    /// <summary>
    /// A null badge gives a page without a "Video" picture and with its label centred; otherwise
    /// the label moves 28 to the right to make room.
    /// </summary>
    private static SceneObject Page(Transform content, string name, Color back, SpriteLibrary sprites, Sprite? badge)
    {
        SceneObject page = Rect(content, name, Vector2.Zero, PanelSize);
        Image plate = Picture(page, sprites.PanelDark, back);
        plate.Type = ImageType.Sliced;
        SceneObject rows = Rect(page.Transform, "Rewards", new Vector2(0f, 30f), new Vector2(PanelSize.X - 20f, 150f));
        for (int i = 0; i < PirateController.RewardKinds; i++)
        {
            // Centres two columns: row 0 sits at -67.5 and row 1 at 67.5, leaving a gap of 5
            // between widths of 130. Another count of reward kinds would need a new offset.
            SceneObject row = Rect(rows.Transform, $"Row{i}", new Vector2((i - 0.5f) * 135f, 0f), new Vector2(130f, 150f));
            Picture(Rect(row.Transform, "Icon", new Vector2(0f, 28f), new Vector2(84f, 84f)), sprites.Money, Color.White).PreserveAspect = true;
            HudPrefab.AddText(Rect(row.Transform, "Text", new Vector2(0f, -46f), new Vector2(130f, 52f)), "0", 46, AmountColor).Bold = true;
            row.SetActive(false);
        }
        float labelX = badge == null ? 0f : 28f;
        Text label = HudPrefab.AddText(Rect(page.Transform, "Label", new Vector2(labelX, -82f), new Vector2(200f, 56f)), "", 42, LabelColor);
        label.Bold = true;
        HudPrefab.Localize(label, "btn_receive");
        if (badge != null) Picture(Rect(page.Transform, "Video", new Vector2(-82f, -82f), new Vector2(60f, 60f)), badge, Color.White);
        page.SetActive(false);
        return page;
    }

    private static Image Picture(SceneObject o, Sprite sprite, Color color)
    {
        Image image = o.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>
    /// Anchors at the parent's middle, so pos is an offset from that centre and a zero offset
    /// centres the child.
    /// </summary>
    private static SceneObject Rect(Transform parent, string name, Vector2 pos, Vector2 size)
    {
        SceneObject o = SceneObject.Create<RectTransform>(name, parent);
        ((RectTransform)o.Transform).Anchor(new Vector2(0.5f, 0.5f), pos, size);
        return o;
    }
}
