using System.Numerics;
using HarvestIsles.Content;
using HarvestIsles.Platform.Localization;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.UI;
using static HarvestIsles.Content.SpritePainter;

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

    private sealed record Pictures(Sprite Island, Sprite Crests, Sprite BarBack, Sprite BarFill, Sprite Shine);

    private static Task<Pictures>? _painting;

    /// <summary>Starts painting the screen's pictures on a worker, so they are ready once the window has opened.</summary>
    public static void PaintAhead() => _painting ??= Task.Run(Paint);

    private static Pictures Paint() => new(PaintIsland(), PaintCrests(), PaintPill("LoadingBarBack", Color.White, 0.06f), PaintFill(), PaintShine());

    public static void Build(GameScene scene)
    {
        _ = scene;
        // Pictures painted ahead serve one build; a later one paints its own.
        Pictures pictures = Interlocked.Exchange(ref _painting, null)?.GetAwaiter().GetResult() ?? Paint();
        UI.LanguageManager.ApplyStoredLanguage();
        SceneObject root = SceneObject.Create<RectTransform>("LoadingCanvas");
        root.AddComponent<Canvas>();
        UI.ScreenFit.AddTo(root);

        Panel(root, "Sky", Sky).RectTransform.Stretch();
        Panel(root, "Sea", Sea).RectTransform.SetLayout(Vector2.Zero, new Vector2(1f, 0.38f), new Vector2(0.5f, 0f), Vector2.Zero, Vector2.Zero);
        // A little island on the horizon, so the screen says what the game is before a word is read.
        Image isle = Panel(root, "Island", Color.White);
        isle.Sprite = pictures.Island;
        isle.RectTransform.Anchor(new Vector2(0.5f, 0.38f), new Vector2(0f, 40f), new Vector2(520f, 390f));
        var life = root.AddComponent<LoadingLife>();
        life.island = isle.RectTransform;
        // Rows of crests, the far ones smaller and fainter, drifting against one another.
        Sprite crest = pictures.Crests;
        for (int i = 0; i < 3; i++)
        {
            Image wave = Panel(root, "Wave", new Color(1f, 1f, 1f, 0.55f - 0.12f * i));
            wave.Sprite = crest;
            float y = 0.3f - 0.1f * i;
            // Wider than the screen by the same margin at any width, so the rows reach past both edges as they sway.
            wave.RectTransform.SetLayout(new Vector2(0f, y), new Vector2(1f, y), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(420f - 120f * i, 60f - 10f * i));
            life.waves.Add(wave.RectTransform);
        }
        // The island rides in front of the sea's rows.
        isle.Transform.SetAsLastSibling();

        Label(root, "TitleShade", "Harvest Isles", 120, Shade).RectTransform.Anchor(new Vector2(0.5f, 0.62f), new Vector2(6f, -8f), new Vector2(1000f, 200f));
        Label(root, "Title", "Harvest Isles", 120, Title).RectTransform.Anchor(new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(1000f, 200f));

        Image back = Panel(root, "ProgressBack", BarBack);
        back.Sprite = pictures.BarBack;
        back.Type = ImageType.Sliced;
        back.RectTransform.Anchor(new Vector2(0.5f, 0.22f), Vector2.Zero, new Vector2(760f, 64f));
        SceneObject fillObj = SceneObject.Create<RectTransform>("Progress", back.Transform);
        Image fill = fillObj.AddComponent<Image>();
        fill.Sprite = pictures.BarFill;
        fill.Color = BarFill;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = FillOrigin.Left;
        fill.FillAmount = 0f;
        fill.RectTransform.Stretch(8f, 8f, 8f, 8f);
        Image shine = Panel(fillObj, "Shine", new Color(1f, 1f, 1f, 0f));
        shine.Sprite = pictures.Shine;
        shine.RectTransform.SetLayout(Vector2.Zero, new Vector2(0f, 1f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(70f, 0f));
        life.fill = fill;
        life.shine = shine;

        Text percent = Label(root, "ProgressText", "0%", 56, Title);
        percent.RectTransform.Anchor(new Vector2(0.5f, 0.22f), new Vector2(0f, -90f), new Vector2(400f, 80f));
        Text hint = Label(root, "Hint", string.Empty, 44, Title);
        hint.RectTransform.Anchor(new Vector2(0.5f, 0.22f), new Vector2(0f, -180f), new Vector2(980f, 80f));
        hint.Wrap = false;
        hint.BestFit = true;
        hint.MaxSize = 44;
        hint.MinSize = 24;
        life.hint = hint.SceneObject.AddComponent<LocalizedText>();

        var manager = new SceneObject("LoadingManager");
        LoadingManager loading = manager.AddComponent<LoadingManager>();
        loading.progress = fill;
        loading.progressText = percent;
    }

    /// <summary>A rounded bar end to end, sliced so its ends stay round at any width.</summary>
    private static Sprite PaintPill(string name, Color edge, float outline)
    {
        var p = new SpritePainter(64, 64);
        p.Fill(RoundRect(new(0.5f, 0.5f), new(0.46f, 0.42f), 0.42f), Color.White, outline, edge);
        return p.ToSprite(name, new Vector4(28, 28, 28, 28));
    }

    /// <summary>The fill is cut from a pill of the bar's own shape, so both of its ends stay round as it grows.</summary>
    private static Sprite PaintFill()
    {
        const int w = 744, h = 48;
        const float aspect = (float)w / h;
        Field pill = RoundRect(new(aspect / 2f, 0.5f), new(aspect / 2f - 0.02f, 0.48f), 0.48f);
        var p = new SpritePainter(w, h);
        p.Fill(q => pill(new Vector2(q.X * aspect, q.Y)), Color.White, 0f, null, Color.FromBytes(220, 220, 220));
        return p.ToSprite("LoadingBarFill");
    }

    /// <summary>A row of rounded wave crests with a soft underside, tiled across the sea.</summary>
    private static Sprite PaintCrests()
    {
        var p = new SpritePainter(600, 24);
        const float aspect = 25f;
        for (int i = 0; i < 6; i++)
        {
            float cx = (i + 0.5f) / 6f * aspect;
            Field crest = Subtract(Ellipse(new(cx, 0.7f), new(1.4f, 0.5f)), Ellipse(new(cx, 1.05f), new(1.5f, 0.55f)));
            p.Fill(q => crest(new Vector2(q.X * aspect, q.Y)), Color.White);
        }
        return p.ToSprite("LoadingCrests");
    }

    /// <summary>A soft upright glint, bright in its middle and gone at its sides.</summary>
    private static Sprite PaintShine()
    {
        var p = new SpritePainter(32, 32);
        for (int i = 0; i < 4; i++) p.Fill(RoundRect(new(0.5f, 0.5f), new(0.08f + 0.1f * i, 0.5f), 0.05f), new Color(1f, 1f, 1f, 0.3f));
        return p.ToSprite("LoadingShine");
    }

    /// <summary>Sand, grass and a palm leaning over them, with the sea's foam round the shore.</summary>
    private static Sprite PaintIsland()
    {
        var p = new SpritePainter(390, 292);
        p.Fill(Ellipse(new(0.5f, 0.83f), new(0.47f, 0.12f)), Color.FromBytes(210, 240, 246, 200));
        p.Fill(Ellipse(new(0.5f, 0.8f), new(0.42f, 0.1f)), Color.FromBytes(244, 220, 160), 0f, null, Color.FromBytes(222, 190, 122));
        p.Fill(Ellipse(new(0.5f, 0.76f), new(0.33f, 0.075f)), Color.FromBytes(118, 204, 84), 0f, null, Color.FromBytes(86, 170, 64));
        p.Fill(Capsule(new(0.48f, 0.76f), new(0.58f, 0.3f), 0.022f), Color.FromBytes(150, 104, 64));
        var top = new Vector2(0.58f, 0.28f);
        for (int i = 0; i < 5; i++)
        {
            p.Fill(Rotate(Ellipse(top + new Vector2(0.13f, 0f), new(0.14f, 0.04f)), top, -150f + i * 60f), Color.FromBytes(70, 176, 74), 0f, null, Color.FromBytes(46, 140, 58));
        }
        p.Fill(Circle(new(0.3f, 0.72f), 0.045f), Color.FromBytes(150, 150, 160), 0f, null, Color.FromBytes(110, 110, 124));
        return p.ToSprite("LoadingIsland");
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
