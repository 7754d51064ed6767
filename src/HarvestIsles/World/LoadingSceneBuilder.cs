using System.Numerics;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.UI;

namespace HarvestIsles.World;

/// <summary>The loading scene: the game's name over a sky, a rounded bar that fills, and the percentage under it.</summary>
public static class LoadingSceneBuilder
{
    private static readonly Color Sky = Color.FromBytes(126, 205, 238);
    private static readonly Color Sea = Color.FromBytes(46, 170, 196);
    private static readonly Color BarBack = Color.FromBytes(20, 70, 96, 190);
    private static readonly Color BarFill = Color.FromBytes(255, 196, 61);
    private static readonly Color Title = Color.FromBytes(255, 255, 255);
    private static readonly Color Shade = Color.FromBytes(22, 86, 120);

    public static void Build(GameScene scene)
    {
        _ = scene;
        SceneObject root = SceneObject.Create<RectTransform>("LoadingCanvas");
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0f;

        Panel(root, "Sky", Sky).RectTransform.Stretch();
        Panel(root, "Sea", Sea).RectTransform.SetLayout(Vector2.Zero, new Vector2(1f, 0.38f), new Vector2(0.5f, 0f), Vector2.Zero, Vector2.Zero);

        Label(root, "TitleShade", "Harvest Isles", 120, Shade).RectTransform.Anchor(new Vector2(0.5f, 0.62f), new Vector2(6f, -8f), new Vector2(1000f, 200f));
        Label(root, "Title", "Harvest Isles", 120, Title).RectTransform.Anchor(new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(1000f, 200f));

        Image back = Panel(root, "ProgressBack", BarBack);
        back.RectTransform.Anchor(new Vector2(0.5f, 0.22f), Vector2.Zero, new Vector2(760f, 64f));
        SceneObject fillObj = SceneObject.Create<RectTransform>("Progress", back.Transform);
        Image fill = fillObj.AddComponent<Image>();
        fill.Color = BarFill;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = FillOrigin.Left;
        fill.FillAmount = 0f;
        fill.RectTransform.Stretch(8f, 8f, 8f, 8f);

        Text percent = Label(root, "ProgressText", "0%", 56, Title);
        percent.RectTransform.Anchor(new Vector2(0.5f, 0.22f), new Vector2(0f, -90f), new Vector2(400f, 80f));

        var manager = new SceneObject("LoadingManager");
        LoadingManager loading = manager.AddComponent<LoadingManager>();
        loading.progress = fill;
        loading.progressText = percent;
    }

    private static Image Panel(SceneObject parent, string name, Color color)
    {
        SceneObject o = SceneObject.Create<RectTransform>(name, parent.Transform);
        Image image = o.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    private static Text Label(SceneObject parent, string name, string value, int size, Color color)
    {
        SceneObject o = SceneObject.Create<RectTransform>(name, parent.Transform);
        Text text = o.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = TextAnchor.MiddleCenter;
        return text;
    }
}
