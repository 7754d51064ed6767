using System.Globalization;
using System.Numerics;
using HarvestIsles.Platform.Localization;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.UI;

namespace HarvestIsles.Platform.Ads;

/// <summary>
/// Puts the advertisement card up as the top-most screen canvas: a dimmed backdrop that takes every
/// press (nothing under the card is reachable), the product, a countdown and a close button.
/// </summary>
public sealed class AdCardPresenter : IAdPresenter
{
    /// <summary>Above every canvas the game builds.</summary>
    public const int SortingOrder = 30000;

    public const string CardName = "AdCard";

    private AdCardSprites? _sprites;
    private AdCardView? _card;

    /// <summary>The card on screen, or null.</summary>
    public AdCardView? Card => _card is { IsDestroyed: false } c ? c : null;

    public void Present(AdShowing showing)
    {
        _sprites ??= new AdCardSprites();
        _card = AdCardView.Build(showing, _sprites);
    }

    public void Dismiss(AdShowing showing)
    {
        if (_card == null || _card.Showing != showing) return;
        if (!_card.IsDestroyed) SceneObject.Destroy(_card.SceneObject);
        _card = null;
    }
}

/// <summary>The card of one shown ad; it keeps its countdown text up to date and closes the ad if its scene goes.</summary>
public sealed class AdCardView : Component
{
    private AdShowing? _showing;
    private Text? _countdown;
    private Image? _progress;
    private string[] _countdownTexts = Array.Empty<string>();
    private string _doneText = "";
    private int _shownSeconds = -1;

    public AdShowing Showing => _showing ?? throw new InvalidOperationException("the card shows no ad");

    public Button CloseButton { get; private set; } = null!;

    public Button CallToAction { get; private set; } = null!;

    public string CountdownText => _countdown?.Value ?? "";

    internal static AdCardView Build(AdShowing showing, AdCardSprites sprites)
    {
        AdCreative ad = showing.Creative;
        SceneObject root = SceneObject.Create<RectTransform>(AdCardPresenter.CardName);
        // The whole card and the note under it fit any window, wide ones by their height.
        CanvasScaler scaler = root.AddComponent<CanvasScaler>();
        scaler.Mode = ScreenMatchMode.Expand;
        scaler.ReferenceResolution = new Vector2(1080f, 1800f);
        Canvas canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = AdCardPresenter.SortingOrder;
        AdCardView view = root.AddComponent<AdCardView>();
        view._showing = showing;

        Image dim = Element("Backdrop", root.Transform, Vector2.Zero, Vector2.Zero).AddComponent<Image>();
        ((RectTransform)dim.Transform).Stretch();
        dim.Color = new Color(0.02f, 0.04f, 0.08f, 0.86f);

        SceneObject panel = Element("Panel", root.Transform, new Vector2(0f, 20f), new Vector2(940f, 1560f));
        Shape(panel, sprites.Round, ad.Background, sliced: true);

        SceneObject badge = Element("AdBadge", panel.Transform, new Vector2(-360f, 700f), new Vector2(130f, 64f));
        Shape(badge, sprites.Round, Color.Hex("#FFC83D"), sliced: true);
        Label(badge.Transform, Localizer.TranslateOr("ad_badge", "Ad"), 40, Color.Hex("#3A2A00"), new Vector2(130f, 64f), bold: true);
        if (showing.IsTest)
        {
            SceneObject test = Element("TestBadge", panel.Transform, new Vector2(-170f, 700f), new Vector2(220f, 64f));
            Shape(test, sprites.Round, Color.Hex("#3D5AFE"), sliced: true);
            Label(test.Transform, Localizer.TranslateOr("ad_test", "Test ad"), 38, Color.White, new Vector2(220f, 64f), bold: true);
        }

        SceneObject close = Element("Close", panel.Transform, new Vector2(375f, 695f), new Vector2(130f, 130f));
        Shape(close, sprites.Circle, new Color(0f, 0f, 0f, 0.55f), sliced: false);
        Label(close.Transform, "\u00D7", 96, Color.White, new Vector2(130f, 130f), bold: true);
        view.CloseButton = close.AddComponent<Button>();
        view.CloseButton.OnClick.AddListener(showing.Close);

        Label(panel.Transform, Term(ad, "brand", ad.Brand), 104, ad.Ink, new Vector2(860f, 130f), bold: true).Transform.LocalPosition = new Vector3(0f, 540f, 0f);
        Label(panel.Transform, Term(ad, "headline", ad.Headline), 62, ad.Ink, new Vector2(860f, 90f)).Transform.LocalPosition = new Vector3(0f, 420f, 0f);

        SceneObject art = Element("Product", panel.Transform, new Vector2(0f, 60f), new Vector2(620f, 620f));
        AdArt.Draw(ad, art.Transform, sprites);

        Text tagline = Label(panel.Transform, Term(ad, "tagline", ad.Tagline), 46, ad.Ink, new Vector2(800f, 130f));
        tagline.Transform.LocalPosition = new Vector3(0f, -320f, 0f);

        SceneObject cta = Element("CallToAction", panel.Transform, new Vector2(0f, -480f), new Vector2(580f, 136f));
        Shape(cta, sprites.Round, ad.Accent, sliced: true);
        Label(cta.Transform, Term(ad, "cta", ad.CallToAction), 58, ad.Background.R + ad.Background.G + ad.Background.B < 1.2f ? ad.Background : Color.White, new Vector2(560f, 136f), bold: true);
        view.CallToAction = cta.AddComponent<Button>();

        view._countdown = Label(panel.Transform, "", 50, ad.Ink, new Vector2(880f, 80f), bold: true);
        view._countdown.Transform.LocalPosition = new Vector3(0f, -635f, 0f);

        // How far the viewer is through the ad, as video ads show it.
        SceneObject track = Element("Progress", panel.Transform, new Vector2(0f, -705f), new Vector2(700f, 18f));
        Shape(track, sprites.Round, ad.Ink.WithAlpha(0.18f), sliced: true).RaycastTarget = false;
        SceneObject bar = Element("Fill", track.Transform, Vector2.Zero, new Vector2(700f, 18f));
        view._progress = Shape(bar, sprites.Square, ad.Accent, sliced: false);
        view._progress.RaycastTarget = false;
        view._progress.Type = ImageType.Filled;
        view._progress.FillMethod = FillMethod.Horizontal;
        view._progress.FillOrigin = FillOrigin.Left;

        // Outside the card, so no one takes the product for real.
        Text note = Label(root.Transform, Localizer.TranslateOr("ad_note", "A pretend ad from the islands' own ad network"), 34, Color.White.WithAlpha(0.7f), new Vector2(1000f, 60f));
        ((RectTransform)note.Transform).Anchor(new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(1000f, 60f));
        view.PrepareCountdown();
        view.Refresh();
        return view;
    }

    private void PrepareCountdown()
    {
        AdShowing s = Showing;
        int whole = Math.Max(0, s.RemainingWholeSeconds);
        _countdownTexts = new string[whole + 1];
        // The card is built in the language of the moment, and nothing under it can change the language while it is up.
        string format = s.IsRewarded ? Localizer.TranslateOr("ad_reward_in", "Reward in {0} s") : Localizer.TranslateOr("ad_ends_in", "Ad ends in {0} s  \u00B7  close any time");
        for (int i = 0; i <= whole; i++) _countdownTexts[i] = string.Format(CultureInfo.InvariantCulture, format, i);
        _doneText = s.IsRewarded ? Localizer.TranslateOr("ad_reward_earned", "Reward earned! Close to collect it.") : Localizer.TranslateOr("ad_thanks", "Thanks for watching!");
    }

    private static string Term(AdCreative ad, string part, string english) => Localizer.TranslateOr($"ad_{ad.Id}_{part}", english);

    protected internal override void OnUpdate() => Refresh();

    private void Refresh()
    {
        if (_showing == null || _countdown == null) return;
        if (_progress != null) _progress.FillAmount = _showing.Duration > 0f ? 1f - _showing.Remaining / _showing.Duration : 1f;
        int seconds = _showing.CountdownDone ? -2 : _showing.RemainingWholeSeconds;
        if (seconds == _shownSeconds) return;
        _shownSeconds = seconds;
        _countdown.Value = seconds == -2 ? _doneText : _countdownTexts[Math.Clamp(seconds, 0, _countdownTexts.Length - 1)];
    }

    protected internal override void OnDestroy()
    {
        // The scene went while the ad was up: the ad ends as if closed, so the game does not stay paused.
        if (_showing is { IsClosed: false } s) s.Close();
    }

    private static SceneObject Element(string name, Transform parent, Vector2 centre, Vector2 size)
    {
        SceneObject o = SceneObject.Create<RectTransform>(name, parent);
        ((RectTransform)o.Transform).Anchor(new Vector2(0.5f, 0.5f), centre, size);
        return o;
    }

    internal static Image Shape(SceneObject o, Sprite sprite, Color color, bool sliced)
    {
        Image img = o.AddComponent<Image>();
        img.Sprite = sprite;
        img.Type = sliced ? ImageType.Sliced : ImageType.Simple;
        img.Color = color;
        return img;
    }

    internal static Image Shape(Transform parent, string name, Sprite sprite, Color color, Vector2 centre, Vector2 size, float degrees = 0f)
    {
        SceneObject o = Element(name, parent, centre, size);
        if (degrees != 0f) o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
        Image img = Shape(o, sprite, color, sliced: false);
        img.RaycastTarget = false;
        return img;
    }

    private static Text Label(Transform parent, string value, int size, Color color, Vector2 box, bool bold = false)
    {
        SceneObject o = Element("Label", parent, Vector2.Zero, box);
        Text t = o.AddComponent<Text>();
        t.Value = value;
        t.FontSize = size;
        t.Color = color;
        t.Bold = bold;
        t.Alignment = TextAnchor.MiddleCenter;
        return t;
    }
}

/// <summary>The card's few painted shapes, made once per presenter.</summary>
internal sealed class AdCardSprites
{
    public readonly Sprite Round = Sprite.Paint("ad-round", 96, 96, (x, y) => Inside(RoundedRect(x, y, 96, 96, 32)), new Vector4(34, 34, 34, 34));
    // Circle and triangle keep a clear rim, so the texture's edges never bleed into each other when filtered.
    public readonly Sprite Circle = Sprite.Paint("ad-circle", 128, 128, (x, y) => Inside(62f - Distance(x, y, 64f, 64f)));
    public readonly Sprite Triangle = Sprite.Paint("ad-triangle", 128, 128, (x, y) => Inside(TriangleDistance(x + 0.5f, y + 0.5f, 2f, 126f)));
    public readonly Sprite Square = Sprite.Paint("ad-square", 8, 8, (_, _) => Color.White);

    private static float Distance(int x, int y, float cx, float cy) => MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));

    /// <summary>Signed distance inside the right triangle with corners (lo, lo), (lo, hi) and (hi, hi).</summary>
    private static float TriangleDistance(float px, float py, float lo, float hi) =>
        MathF.Min(MathF.Min(px - lo, hi - py), (py - px) / MathF.Sqrt(2f));

    /// <summary>Signed distance inside a rounded rectangle (positive inside), in pixels.</summary>
    private static float RoundedRect(int x, int y, int w, int h, float r)
    {
        float px = x + 0.5f, py = y + 0.5f;
        float qx = MathF.Max(r - px, px - (w - r));
        float qy = MathF.Max(r - py, py - (h - r));
        if (qx <= 0f || qy <= 0f) return MathF.Min(MathF.Min(px, w - px), MathF.Min(py, h - py));
        return r - MathF.Sqrt(qx * qx + qy * qy);
    }

    /// <summary>White with a one-pixel soft edge, so the shapes are smooth when scaled.</summary>
    private static Color Inside(float distance) => new(1f, 1f, 1f, Math.Clamp(distance + 0.5f, 0f, 1f));
}
