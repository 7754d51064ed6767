using System.Globalization;
using System.Numerics;
using HarvestIsles.Platform.Localization;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.UI;

namespace HarvestIsles.Platform.Ads;

/// <summary>
/// Puts the advertisement card up as the top-most screen canvas: a dimmed backdrop that takes every
/// press (nothing under the card is reachable), the product, a countdown and a close button. The card is
/// built once and kept, hidden, between ads; each ad fills it anew (a new one is built only when the
/// scene it was built in has gone).
/// </summary>
public sealed class AdCardPresenter : IAdPresenter
{
    /// <summary>Above every canvas the game builds.</summary>
    public const int SortingOrder = 30000;

    public const string CardName = "AdCard";

    /// <summary>The kept card's name while no ad is up, so that nothing looking for the card on screen finds it.</summary>
    public const string IdleName = "AdCard (put away)";

    private AdCardSprites? _sprites;
    private AdCardView? _card;

    /// <summary>The card on screen, or null.</summary>
    public AdCardView? Card => _card is { IsDestroyed: false, IsUp: true } c ? c : null;

    public void Present(AdShowing showing)
    {
        Prepared().Show(showing);
    }

    /// <summary>Builds the card, put away, in the scene of the moment, with the countdown texts of ads of these lengths.</summary>
    public void Prepare(LocalAdNetworkOptions options) => Prepared().PrepareCountdowns(options.RewardSeconds, options.InterstitialSeconds);

    private AdCardView Prepared()
    {
        _sprites ??= new AdCardSprites();
        if (_card == null || _card.IsDestroyed) _card = AdCardView.Build(_sprites);
        return _card;
    }

    public void Dismiss(AdShowing showing)
    {
        if (_card == null || _card.Current != showing) return;
        if (!_card.IsDestroyed) _card.PutAway();
    }
}

/// <summary>The card of the shown ad; it keeps its countdown text up to date and closes the ad if its scene goes.</summary>
public sealed class AdCardView : Component
{
    private AdShowing? _showing;
    private AdCardSprites _sprites = null!;
    private Image _panel = null!, _track = null!, _progress = null!, _callToActionShape = null!;
    private Text _badge = null!, _testLabel = null!, _brand = null!, _headline = null!, _tagline = null!, _callToActionLabel = null!, _countdown = null!, _note = null!;
    private SceneObject _testBadge = null!;
    private Transform _art = null!;
    private readonly List<Image> _artParts = new();
    // The per-second texts in the language they were written in, one set for each kind of ad.
    private readonly CountdownTexts _rewardedTexts = new(), _interstitialTexts = new();
    private string[] _countdownTexts = Array.Empty<string>();
    private string _doneText = "";
    private int _shownSeconds = -1;
    // The lengths the texts were written for, written again for them when the language changes.
    private float _rewardedSeconds, _interstitialSeconds;
    private Action? _onLanguageChanged;

    public AdShowing Showing => _showing ?? throw new InvalidOperationException("the card shows no ad");

    internal AdShowing? Current => _showing;

    /// <summary>An ad is on the card (false while the card is put away).</summary>
    public bool IsUp => _showing != null;

    public Button CloseButton { get; private set; } = null!;

    public Button CallToAction { get; private set; } = null!;

    public string CountdownText => _countdown?.Value ?? "";

    /// <summary>The card's elements, put away until <see cref="Show"/> fills them with an ad.</summary>
    internal static AdCardView Build(AdCardSprites sprites)
    {
        SceneObject root = SceneObject.Create<RectTransform>(AdCardPresenter.IdleName);
        // The whole card and the note under it fit any window, wide ones by their height.
        CanvasScaler scaler = root.AddComponent<CanvasScaler>();
        scaler.Mode = ScreenMatchMode.Expand;
        scaler.ReferenceResolution = new Vector2(1080f, 1800f);
        Canvas canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = AdCardPresenter.SortingOrder;
        AdCardView view = root.AddComponent<AdCardView>();
        view._sprites = sprites;

        Image dim = Element("Backdrop", root.Transform, Vector2.Zero, Vector2.Zero).AddComponent<Image>();
        ((RectTransform)dim.Transform).Stretch();
        dim.Color = new Color(0.02f, 0.04f, 0.08f, 0.86f);

        SceneObject panel = Element("Panel", root.Transform, new Vector2(0f, 20f), new Vector2(940f, 1560f));
        view._panel = Shape(panel, sprites.Round, Color.White, sliced: true);

        SceneObject badge = Element("AdBadge", panel.Transform, new Vector2(-360f, 700f), new Vector2(130f, 64f));
        Shape(badge, sprites.Round, Color.Hex("#FFC83D"), sliced: true);
        view._badge = Label(badge.Transform, 40, Color.Hex("#3A2A00"), new Vector2(130f, 64f), bold: true);
        view._testBadge = Element("TestBadge", panel.Transform, new Vector2(-170f, 700f), new Vector2(220f, 64f));
        Shape(view._testBadge, sprites.Round, Color.Hex("#3D5AFE"), sliced: true);
        view._testLabel = Label(view._testBadge.Transform, 38, Color.White, new Vector2(220f, 64f), bold: true);

        SceneObject close = Element("Close", panel.Transform, new Vector2(375f, 695f), new Vector2(130f, 130f));
        Shape(close, sprites.Circle, new Color(0f, 0f, 0f, 0.55f), sliced: false);
        Label(close.Transform, 96, Color.White, new Vector2(130f, 130f), bold: true).Value = "\u00D7";
        view.CloseButton = close.AddComponent<Button>();
        view.CloseButton.OnClick.AddListener(view.CloseShown);

        view._brand = Label(panel.Transform, 104, Color.White, new Vector2(860f, 130f), bold: true);
        view._brand.Transform.LocalPosition = new Vector3(0f, 540f, 0f);
        view._headline = Label(panel.Transform, 62, Color.White, new Vector2(860f, 90f));
        view._headline.Transform.LocalPosition = new Vector3(0f, 420f, 0f);

        view._art = Element("Product", panel.Transform, new Vector2(0f, 60f), new Vector2(620f, 620f)).Transform;
        for (int i = 0; i < AdArt.MostParts; i++) view._artParts.Add(view.ArtPart());

        view._tagline = Label(panel.Transform, 46, Color.White, new Vector2(800f, 130f));
        view._tagline.Transform.LocalPosition = new Vector3(0f, -320f, 0f);

        SceneObject cta = Element("CallToAction", panel.Transform, new Vector2(0f, -480f), new Vector2(580f, 136f));
        view._callToActionShape = Shape(cta, sprites.Round, Color.White, sliced: true);
        view._callToActionLabel = Label(cta.Transform, 58, Color.White, new Vector2(560f, 136f), bold: true);
        view.CallToAction = cta.AddComponent<Button>();

        view._countdown = Label(panel.Transform, 50, Color.White, new Vector2(880f, 80f), bold: true);
        view._countdown.Transform.LocalPosition = new Vector3(0f, -635f, 0f);

        // How far the viewer is through the ad, as video ads show it.
        SceneObject track = Element("Progress", panel.Transform, new Vector2(0f, -705f), new Vector2(700f, 18f));
        view._track = Shape(track, sprites.Round, Color.White, sliced: true);
        view._track.RaycastTarget = false;
        SceneObject bar = Element("Fill", track.Transform, Vector2.Zero, new Vector2(700f, 18f));
        view._progress = Shape(bar, sprites.Square, Color.White, sliced: false);
        view._progress.RaycastTarget = false;
        view._progress.Type = ImageType.Filled;
        view._progress.FillMethod = FillMethod.Horizontal;
        view._progress.FillOrigin = FillOrigin.Left;

        // Outside the card, so no one takes the product for real.
        view._note = Label(root.Transform, 34, Color.White.WithAlpha(0.7f), new Vector2(1000f, 60f));
        ((RectTransform)view._note.Transform).Anchor(new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(1000f, 60f));
        view._onLanguageChanged = view.RewriteCountdowns;
        Localizer.LanguageChanged += view._onLanguageChanged;
        view.PutAway();
        // Up and away once more: what a first activation sizes (the world's lists for the card's objects) is sized now.
        root.SetActive(true);
        root.SetActive(false);
        return view;
    }

    /// <summary>Writes the countdown texts of ads of these lengths ahead, so that showing one writes none.</summary>
    internal void PrepareCountdowns(float rewardedSeconds, float interstitialSeconds)
    {
        _rewardedSeconds = MathF.Max(_rewardedSeconds, rewardedSeconds);
        _interstitialSeconds = MathF.Max(_interstitialSeconds, interstitialSeconds);
        RewriteCountdowns();
    }

    private void RewriteCountdowns()
    {
        _rewardedTexts.For(RewardedFormat, WholeSeconds(_rewardedSeconds));
        _interstitialTexts.For(InterstitialFormat, WholeSeconds(_interstitialSeconds));
    }

    private static int WholeSeconds(float seconds) => Math.Max(0, (int)MathF.Ceiling(seconds));

    private static string RewardedFormat => Localizer.TranslateOr("ad_reward_in", "Reward in {0} s");

    private static string InterstitialFormat => Localizer.TranslateOr("ad_ends_in", "Ad ends in {0} s  \u00B7  close any time");

    /// <summary>Fills the card with <paramref name="showing"/>'s product in the language of the moment and puts it up.</summary>
    internal void Show(AdShowing showing)
    {
        AdCreative ad = showing.Creative;
        _showing = showing;
        _panel.Color = ad.Background;
        _badge.Value = Localizer.TranslateOr("ad_badge", "Ad");
        _testBadge.SetActive(showing.IsTest);
        _testLabel.Value = Localizer.TranslateOr("ad_test", "Test ad");
        Fill(_brand, ad.BrandTerm, ad.Brand, ad.Ink);
        Fill(_headline, ad.HeadlineTerm, ad.Headline, ad.Ink);
        int parts = AdArt.Fill(ad.Artwork, this);
        for (int i = parts; i < _artParts.Count; i++) _artParts[i].SceneObject.SetActive(false);
        Fill(_tagline, ad.TaglineTerm, ad.Tagline, ad.Ink);
        _callToActionShape.Color = ad.Accent;
        Fill(_callToActionLabel, ad.CallToActionTerm, ad.CallToAction, ad.Background.R + ad.Background.G + ad.Background.B < 1.2f ? ad.Background : Color.White);
        _countdown.Color = ad.Ink;
        _track.Color = ad.Ink.WithAlpha(0.18f);
        _progress.Color = ad.Accent;
        _note.Value = Localizer.TranslateOr("ad_note", "A pretend ad from the islands' own ad network");
        PrepareCountdown();
        _shownSeconds = int.MinValue;
        Refresh();
        SceneObject.Name = AdCardPresenter.CardName;
        SceneObject.SetActive(true);
    }

    /// <summary>Hides the card until the next ad.</summary>
    internal void PutAway()
    {
        _showing = null;
        SceneObject.SetActive(false);
        SceneObject.Name = AdCardPresenter.IdleName;
    }

    private void CloseShown() => _showing?.Close();

    private static void Fill(Text label, string term, string english, Color color)
    {
        label.Value = Localizer.TranslateOr(term, english);
        label.Color = color;
    }

    /// <summary>The next picture part of the product, in drawing order (more are made when a picture needs them).</summary>
    internal void SetArtPart(int index, in AdArt.Part part)
    {
        while (_artParts.Count <= index) _artParts.Add(ArtPart());
        Image img = _artParts[index];
        SceneObject o = img.SceneObject;
        o.Name = part.Name;
        ((RectTransform)o.Transform).Anchor(new Vector2(0.5f, 0.5f), part.Centre, part.Size);
        o.Transform.LocalRotation = part.Degrees != 0f ? Quaternion.CreateFromAxisAngle(Vector3.UnitZ, part.Degrees * MathF.PI / 180f) : Quaternion.Identity;
        img.Sprite = part.Sprite switch
        {
            AdArt.Stamp.Circle => _sprites.Circle,
            AdArt.Stamp.Triangle => _sprites.Triangle,
            _ => _sprites.Round,
        };
        img.Color = part.Color;
        o.SetActive(true);
    }

    private Image ArtPart()
    {
        Image img = Shape(Element("Shape", _art, Vector2.Zero, Vector2.Zero), _sprites.Round, Color.White, sliced: false);
        img.RaycastTarget = false;
        return img;
    }

    private void PrepareCountdown()
    {
        AdShowing s = Showing;
        int whole = Math.Max(0, s.RemainingWholeSeconds);
        // The card is filled in the language of the moment, and nothing under it can change the language while it is up.
        string format = s.IsRewarded ? RewardedFormat : InterstitialFormat;
        _countdownTexts = (s.IsRewarded ? _rewardedTexts : _interstitialTexts).For(format, whole);
        _doneText = s.IsRewarded ? Localizer.TranslateOr("ad_reward_earned", "Reward earned! Close to collect it.") : Localizer.TranslateOr("ad_thanks", "Thanks for watching!");
    }

    /// <summary>"{0} s" texts for 0 to n seconds, written again only when the format (the language) changes or a longer ad comes.</summary>
    private sealed class CountdownTexts
    {
        private string? _format;
        private string[] _texts = Array.Empty<string>();

        public string[] For(string format, int seconds)
        {
            if (ReferenceEquals(format, _format) && _texts.Length > seconds) return _texts;
            _format = format;
            _texts = new string[seconds + 1];
            for (int i = 0; i <= seconds; i++) _texts[i] = string.Format(CultureInfo.InvariantCulture, format, i);
            return _texts;
        }
    }

    protected internal override void OnUpdate() => Refresh();

    private void Refresh()
    {
        if (_showing == null) return;
        _progress.FillAmount = _showing.Duration > 0f ? 1f - _showing.Remaining / _showing.Duration : 1f;
        int seconds = _showing.CountdownDone ? -2 : _showing.RemainingWholeSeconds;
        if (seconds == _shownSeconds) return;
        _shownSeconds = seconds;
        _countdown.Value = seconds == -2 ? _doneText : _countdownTexts[Math.Clamp(seconds, 0, _countdownTexts.Length - 1)];
    }

    protected internal override void OnDestroy()
    {
        if (_onLanguageChanged != null) Localizer.LanguageChanged -= _onLanguageChanged;
        // The scene went while the ad was up: the ad ends as if closed, so the game does not stay paused.
        if (_showing is { IsClosed: false } s) s.Close();
    }

    private static SceneObject Element(string name, Transform parent, Vector2 centre, Vector2 size)
    {
        SceneObject o = SceneObject.Create<RectTransform>(name, parent);
        ((RectTransform)o.Transform).Anchor(new Vector2(0.5f, 0.5f), centre, size);
        return o;
    }

    private static Image Shape(SceneObject o, Sprite sprite, Color color, bool sliced)
    {
        Image img = o.AddComponent<Image>();
        img.Sprite = sprite;
        img.Type = sliced ? ImageType.Sliced : ImageType.Simple;
        img.Color = color;
        return img;
    }

    private static Text Label(Transform parent, int size, Color color, Vector2 box, bool bold = false)
    {
        SceneObject o = Element("Label", parent, Vector2.Zero, box);
        Text t = o.AddComponent<Text>();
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
