using System.Numerics;
using HarvestIsles.Actors;
using HarvestIsles.Content;
using HarvestIsles.Core;
using HarvestIsles.Platform.Animation;
using HarvestIsles.Platform.Localization;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.UI;

namespace HarvestIsles.UI;

/// <summary>
/// Builds the head-up display for a portrait phone (laid out at 1080 × 1920): wallet, island and bag counters
/// along the top, the level and its progress under them, the goods counters down the left, the settings, map
/// and target buttons on the right within reach of the thumb, the seven panels above all that, the flying
/// icons above the panels and the clouds above everything. Every panel starts closed.
/// </summary>
public static partial class HudPrefab
{
    /// <summary>Gap between stacked goods counters.</summary>
    public const float GoodsGap = 14f;

    /// <summary>How far the bag-full sign rises to meet the bag counter.</summary>
    public const float BagFullRise = 150f;

    public const int HudOrder = 0;
    public const int PanelOrder = 10;
    public const int FlightOrder = 20;
    public const int CloudOrder = 30;

    /// <summary>Sparks shared by all celebrations; two bursts at once still look full.</summary>
    public const int CelebrationSparks = 48;

    private const float Margin = 36f;
    private const float TopRowY = -44f;
    private const float CounterHeight = 100f;

    public static readonly Color TextColor = Color.White;
    public static readonly Color ShadowColor = new(0.07f, 0.1f, 0.2f, 0.75f);
    public static readonly Color InkColor = Color.Hex("#4A3426");

    /// <summary>A number that is won (a reward, a day's coins), on the panels' cream: gold in an ink ring.</summary>
    public static readonly Color RewardColor = Color.Hex("#FFD54A");

    /// <summary>Makes <paramref name="text"/> a reward number (see <see cref="RewardColor"/>).</summary>
    internal static Text RewardNumber(Text text)
    {
        text.Color = RewardColor;
        text.Outline = InkColor;
        return text;
    }
    public static readonly Color ProgressColor = Color.Hex("#FFC933");
    public static readonly Color BagColor = Color.Hex("#6EDB5A");
    public static readonly Color SettingsButtonColor = Color.Hex("#7A8CA8");
    public static readonly Color MapButtonColor = Color.Hex("#4AA8F0");
    public static readonly Color TargetButtonColor = Color.Hex("#FF9F43");
    public static readonly Color BackButtonColor = Color.Hex("#4DBB6A");
    public static readonly Color DeathOverlayColor = Color.Hex("#5A0E12");
    internal static readonly Color ScreenDim = new(0f, 0f, 0f, 0f);

    /// <summary>Builds the whole interface and its <see cref="MenuManager"/> (its component starts with the scene).</summary>
    public static Hud Build(SpriteLibrary library, HudSprites sprites)
    {
        var hud = new Hud { Sprites = sprites };
        SceneObject hudCanvas = RootCanvas("HudCanvas", HudOrder);
        hud.Canvas = (RectTransform)hudCanvas.Transform;
        MenuManager menu = hudCanvas.AddComponent<MenuManager>();
        hud.Menu = menu;
        menu.canvas = hud.Canvas;
        menu.progressEmpty = library.PipEmpty;
        menu.progressFull = library.PipFull;
        menu.shopIconCurrent = sprites.Top;
        menu.assetIcons = new List<Sprite>(library.AssetIcons);

        BuildCounters(hud, menu, library, sprites);
        BuildLevel(hud, menu, sprites);
        BuildButtons(hud, library, sprites);
        BuildBagFull(hud, menu, library);
        BuildSaveNotice(hud, library);

        SceneObject panels = RootCanvas("PanelCanvas", PanelOrder);
        hud.PanelCanvas = (RectTransform)panels.Transform;
        menu.weaponDetail = ListPanel(panels, "WeaponDetail", null, library);
        menu.petDetail = ListPanel(panels, "PetDetail", null, library);
        menu.missionDetail = ListPanel(panels, "MissionDetail", "mission_title", library);
        menu.settingDetail = SettingsPanel(panels, hud, library, sprites);
        menu.targetDetail = DetailPanel(panels, "TargetDetail", "target_title", library, new Vector2(900f, 1000f));
        menu.signIn = DetailPanel(panels, "SignIn", "signIn_title", library, new Vector2(960f, 1100f));
        menu.sellDetail = SellPanel(panels, library);

        SceneObject flights = RootCanvas("FlightCanvas", FlightOrder);
        SceneObject animParent = SceneObject.Create<RectTransform>("AssetAnim", flights.Transform);
        ((RectTransform)animParent.Transform).Stretch();
        menu.assetAnimParent = animParent;
        menu.assetTemplate = AssetIconTemplate();
        menu.addNumTemplate = AddNumTemplate();
        hud.Celebration = Celebrations(flights.Transform, sprites);

        SceneObject clouds = RootCanvas("CloudCanvas", CloudOrder);
        hud.DieAnim = DeathOverlay(clouds.Transform);
        menu.cloudOverlay = CloudOverlay.Build(clouds.Transform, sprites);
        return hud;
    }

    /// <summary>Sparks for the celebrations, made once, over everything but the clouds; they never take taps.</summary>
    private static Celebration Celebrations(Transform parent, HudSprites sprites)
    {
        SceneObject root = SceneObject.Create<RectTransform>("Celebration", parent);
        ((RectTransform)root.Transform).Stretch();
        Celebration celebration = root.AddComponent<Celebration>();
        for (int i = 0; i < CelebrationSparks; i++)
        {
            bool star = i % 3 != 2;
            SceneObject spark = Rect(root.Transform, "Spark", new Vector2(0.5f, 0.5f), Vector2.Zero, star ? new Vector2(88f, 88f) : new Vector2(34f, 52f));
            Image image = AddImage(spark, star ? sprites.Star : sprites.Confetti, Color.White);
            image.RaycastTarget = false;
            spark.SetActive(false);
            celebration.sparks.Add(image);
        }
        return celebration;
    }

    /// <summary>The dark red veil over the view while the player lies fallen, under the clouds of the revival; it takes the taps meanwhile.</summary>
    private static Image DeathOverlay(Transform parent)
    {
        SceneObject overlay = SceneObject.Create<RectTransform>("DieAnim", parent);
        ((RectTransform)overlay.Transform).Stretch();
        Image image = overlay.AddComponent<Image>();
        image.Color = DeathOverlayColor;
        overlay.SetActive(false);
        return image;
    }

    // ---- top: counters ----

    private static void BuildCounters(Hud hud, MenuManager menu, SpriteLibrary library, HudSprites sprites)
    {
        Transform top = hud.Canvas;
        menu.moneyAsset = CounterGroup(top, "MoneyAsset", sprites, library.Money, new Vector2(0f, 1f), new Vector2(Margin, TopRowY), new Vector2(330f, CounterHeight));
        menu.islandAsset = CounterGroup(top, "IslandAsset", sprites, library.Island, new Vector2(0f, 1f), new Vector2(Margin + 370f, TopRowY), new Vector2(240f, CounterHeight));
        menu.bag = BagGroup(top, menu, sprites);

        // Goods only show while there is some; the HUD stacks the shown ones from this spot down.
        SceneObject goods = SceneObject.Create<RectTransform>("Goods", top);
        ((RectTransform)goods.Transform).Anchor(new Vector2(0f, 1f), new Vector2(Margin, -300f), new Vector2(250f, 400f));
        menu.woodResource = GoodsGroup(goods.Transform, "WoodResource", sprites, library.Wood);
        menu.oreResource = GoodsGroup(goods.Transform, "OreResource", sprites, library.Ore);
        menu.cornResource = GoodsGroup(goods.Transform, "CornResource", sprites, library.Corn);
        menu.fruitResource = GoodsGroup(goods.Transform, "FruitResource", sprites, library.Fruit);
    }

    /// <summary>A dark pill with the asset's icon over its left end and the amount (over its shadow) beside it.</summary>
    private static SceneObject CounterGroup(Transform parent, string name, HudSprites sprites, Sprite icon, Vector2 corner, Vector2 pos, Vector2 size)
    {
        SceneObject group = Rect(parent, name, corner, pos, size);
        Image back = AddImage(group, sprites.Pill, Color.White, sliced: true);
        back.RaycastTarget = false;
        float iconSize = size.Y * 1.12f;
        SceneObject iconObj = Rect(group.Transform, "Icon", new Vector2(0f, 0.5f), new Vector2(-14f, 0f), new Vector2(iconSize, iconSize));
        Image iconImage = AddImage(iconObj, icon, Color.White);
        iconImage.PreserveAspect = true;
        iconImage.RaycastTarget = false;
        // The amount is centred in the part of the pill the icon leaves free.
        float iconRight = iconSize - 14f;
        Vector2 labelPos = new(iconRight * 0.5f, 0f);
        Vector2 labelSize = new(size.X - iconSize - 4f, size.Y);
        LabelPair(group.Transform, labelPos, labelSize, 54, "0");
        return group;
    }

    private static SceneObject GoodsGroup(Transform parent, string name, HudSprites sprites, Sprite icon)
    {
        SceneObject group = CounterGroup(parent, name, sprites, icon, new Vector2(0f, 1f), Vector2.Zero, new Vector2(230f, 84f));
        group.SetActive(false);
        return group;
    }

    private static SceneObject BagGroup(Transform parent, MenuManager menu, HudSprites sprites)
    {
        var size = new Vector2(340f, CounterHeight);
        SceneObject group = Rect(parent, "Bag", new Vector2(1f, 1f), new Vector2(-Margin, TopRowY), size);
        AddImage(group, sprites.Pill, Color.White, sliced: true).RaycastTarget = false;
        float iconSize = size.Y * 1.12f;
        SceneObject icon = Rect(group.Transform, "BagIcon", new Vector2(0f, 0.5f), new Vector2(-14f, 4f), new Vector2(iconSize, iconSize));
        AddImage(icon, sprites.Bag, Color.White).RaycastTarget = false;
        float left = iconSize - 10f;
        LabelPair(group.Transform, new Vector2((left - 24f) * 0.5f, 18f), new Vector2(size.X - left - 24f, 56f), 42, "0/0");
        // The load bar runs along the bottom of the pill, under the numbers, thick enough to read at a glance.
        SceneObject barBack = Rect(group.Transform, "BagBar", new Vector2(0f, 0f), new Vector2(left, 12f), new Vector2(size.X - left - 28f, 32f));
        AddImage(barBack, sprites.BarBack, Color.White, sliced: true).RaycastTarget = false;
        SceneObject fill = SceneObject.Create<RectTransform>("Fill", barBack.Transform);
        ((RectTransform)fill.Transform).Stretch(4f, 4f, 4f, 4f);
        menu.bagProgress = FilledImage(fill, sprites.BarFill, BagColor);
        return group;
    }

    // ---- under the counters: level and its progress ----

    private static void BuildLevel(Hud hud, MenuManager menu, HudSprites sprites)
    {
        SceneObject group = Rect(hud.Canvas, "LevelProgress", new Vector2(0.5f, 1f), new Vector2(0f, -176f), new Vector2(680f, 84f));
        hud.LevelProgress = group;
        // The bar starts where the level badge ends, so none of its fill hides under the badge.
        SceneObject barBack = Rect(group.Transform, "Bar", new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(490f, 48f));
        AddImage(barBack, sprites.BarBack, Color.White, sliced: true).RaycastTarget = false;
        SceneObject fill = SceneObject.Create<RectTransform>("Fill", barBack.Transform);
        ((RectTransform)fill.Transform).Stretch(5f, 5f, 5f, 5f);
        menu.levelProgress = FilledImage(fill, sprites.BarFill, ProgressColor);
        menu.levelProgress.FillAmount = 0f;
        SceneObject percent = Rect(barBack.Transform, "Percent", new Vector2(0.5f, 0.5f), new Vector2(0f, 2f), new Vector2(300f, 48f));
        menu.levelProgressText = AddText(percent, "0%", 40, TextColor);
        menu.levelProgressText.Bold = true;

        SceneObject badge = Rect(group.Transform, "Level", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(200f, 84f));
        AddImage(badge, sprites.BarFill, Color.Hex("#FF7A45"), sliced: true).RaycastTarget = false;
        (menu.levelTextShadow, menu.levelText) = ShadowedLabel(badge.Transform, "LevelShadow", "LevelText", Vector2.Zero, new Vector2(190f, 84f), 46, "Lv.1");
    }

    // ---- right side: round buttons within the thumb's reach ----

    private static void BuildButtons(Hud hud, SpriteLibrary library, HudSprites sprites)
    {
        Transform parent = hud.Canvas;
        hud.TargetBtn = SideButton(parent, "TargetBtn", sprites, sprites.Flag, TargetButtonColor, 760f, 178f);
        SceneObject tip = Rect(hud.TargetBtn.Transform, "Tip", new Vector2(1f, 1f), new Vector2(-6f, -6f), new Vector2(60f, 60f));
        AddImage(tip, sprites.Tip, Color.White).RaycastTarget = false;
        tip.SetActive(false);

        hud.MapBtn = SideButton(parent, "MapBtn", sprites, sprites.Map, MapButtonColor, 960f, 150f);
        SceneObject adLoad = Rect(hud.MapBtn.Transform, "AdLoad", new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(84f, 42f));
        AddImage(adLoad, sprites.Loading, Color.White).RaycastTarget = false;
        adLoad.SetActive(false);

        hud.SettingsBtn = SideButton(parent, "SettingsBtn", sprites, sprites.Gear, SettingsButtonColor, 1136f, 130f);
        hud.SettingsBtn.GetComponent<Button>()!.OnClick.AddListener(() => hud.Menu.OpenSettingsPage());

        // Home from a combat island on the left, opposite the target button; the rewarded return sits beside it.
        hud.BackBtn = SideButton(parent, "BackBtn", sprites, sprites.Home, BackButtonColor, 760f, 160f);
        var back = (RectTransform)hud.BackBtn.Transform;
        back.SetLayout(Vector2.Zero, Vector2.Zero, new Vector2(0f, 0.5f), new Vector2(Margin, 760f), new Vector2(160f, 160f));
        SceneObject adBtn = Rect(hud.BackBtn.Transform, "AdBtn", new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(150f, 96f));
        ((RectTransform)adBtn.Transform).Pivot = new Vector2(0f, 0.5f);
        ((RectTransform)adBtn.Transform).AnchoredPosition = new Vector2(16f, 0f);
        AddImage(adBtn, library.Button(ButtonColor.Green), Color.White, sliced: true);
        adBtn.AddComponent<Button>();
        SceneObject video = Rect(adBtn.Transform, "Video", new Vector2(0.5f, 0.5f), new Vector2(0f, 4f), new Vector2(84f, 84f));
        AddImage(video, sprites.Video, Color.White).RaycastTarget = false;
        SceneObject adLoadBack = Rect(adBtn.Transform, "AdLoad", new Vector2(0.5f, 0f), new Vector2(0f, 8f), new Vector2(80f, 40f));
        AddImage(adLoadBack, sprites.Loading, Color.White).RaycastTarget = false;
        adLoadBack.SetActive(false);
        adBtn.SetActive(false);
        hud.BackBtn.SetActive(false);
        hud.Canvas.SceneObject.AddComponent<CombatOnly>().targets.Add(hud.BackBtn);

        hud.IslandClearAnim = HudBanners.IslandClear(parent, sprites);
        hud.NewUnlockAnim = HudBanners.NewUnlock(parent, sprites);
    }

    /// <summary>A round button on the right edge, its centre <paramref name="fromBottom"/> above the bottom.</summary>
    private static SceneObject SideButton(Transform parent, string name, HudSprites sprites, Sprite symbol, Color face, float fromBottom, float size)
    {
        SceneObject btn = SceneObject.Create<RectTransform>(name, parent);
        ((RectTransform)btn.Transform).SetLayout(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(1f, 0.5f), new Vector2(-Margin, fromBottom), new Vector2(size, size));
        AddImage(btn, sprites.RoundButton, face);
        btn.AddComponent<Button>();
        SceneObject icon = Rect(btn.Transform, "Icon", new Vector2(0.5f, 0.5f), new Vector2(0f, 2f), new Vector2(size * 0.62f, size * 0.62f));
        AddImage(icon, symbol, Color.White).RaycastTarget = false;
        return btn;
    }

    private static void BuildBagFull(Hud hud, MenuManager menu, SpriteLibrary library)
    {
        // Waits under the bag counter at scale 0; the warning pops it up and lifts it onto the counter.
        SceneObject sign = Rect(hud.Canvas, "BagFull", new Vector2(1f, 1f), new Vector2(-Margin - 30f, -270f), new Vector2(300f, 90f));
        ((RectTransform)sign.Transform).Pivot = new Vector2(1f, 0.5f);
        sign.Transform.LocalScale = new Vector3(0f, 0f, 1f);
        Image back = AddImage(sign, library.Button(ButtonColor.Red), Color.White, sliced: true);
        back.RaycastTarget = false;
        (_, Text label) = ShadowedLabel(sign.Transform, "Shadow", "Text", Vector2.Zero, new Vector2(290f, 90f), 44, "");
        Localize(label, "tip_bagFull");
        Localize(sign.Transform.Find("Shadow")!.SceneObject.GetComponent<Text>()!, "tip_bagFull");
        menu.bagFull = sign;
        hud.BagFullSign = back;
    }

    private static void BuildSaveNotice(Hud hud, SpriteLibrary library)
    {
        // Low in the middle, clear of the counters and the buttons, for as long as the save refuses writes.
        SceneObject watch = Rect(hud.Canvas, "SaveNotice", new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(780f, 86f));
        SaveNotice notice = watch.AddComponent<SaveNotice>();
        SceneObject sign = Rect(watch.Transform, "Sign", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(780f, 86f));
        Image back = AddImage(sign, library.Button(ButtonColor.Red), new Color(1f, 1f, 1f, 0.92f), sliced: true);
        back.RaycastTarget = false;
        (Text shadow, Text label) = ShadowedLabel(sign.Transform, "Shadow", "Text", Vector2.Zero, new Vector2(740f, 80f), 40, "");
        Localize(label, SaveNotice.Term);
        Localize(shadow, SaveNotice.Term);
        sign.SetActive(false);
        notice.notice = sign;
        hud.SaveNotice = sign;
    }

    // ---- panels ----

    /// <summary>
    /// A list panel: an invisible "Bg" that keeps taps off the HUD, and a "Content" sheet anchored to the
    /// bottom that rests just below the screen and slides up by half its height; its list scrolls only once up.
    /// </summary>
    private static SceneObject ListPanel(SceneObject parent, string name, string? title, SpriteLibrary library)
    {
        SceneObject root = PanelRoot(parent, name);
        const float height = 1060f;
        SceneObject content = SceneObject.Create<RectTransform>("Content", root.Transform);
        // As wide as a portrait screen less a margin, in the middle of a wider one.
        ((RectTransform)content.Transform).SetLayout(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), new Vector2(0f, -height * 0.5f), new Vector2(ScreenFit.ShortestLayout.X - 40f, height));
        AddImage(content, library.Panel, Color.White, sliced: true);
        if (title != null) Title(content.Transform, title);
        SceneObject scrollObj = Rect(content.Transform, "ScrollView", new Vector2(0.5f, 0.5f), new Vector2(0f, -50f), Vector2.Zero);
        var scrollRect = (RectTransform)scrollObj.Transform;
        scrollRect.SetLayout(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(0f, -40f), new Vector2(-60f, -200f));
        scrollObj.AddComponent<RectMask>();
        // Clear, but it catches the finger between and below the rows, so a drag anywhere on the list scrolls it.
        AddImage(scrollObj, null, new Color(1f, 1f, 1f, 0f));
        SceneObject list = SceneObject.Create<RectTransform>("List", scrollObj.Transform);
        ((RectTransform)list.Transform).SetLayout(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, 800f));
        ScrollView scroll = scrollObj.AddComponent<ScrollView>();
        scroll.Content = (RectTransform)list.Transform;
        scroll.Enabled = false;
        CloseButton(content.Transform, library, new Vector2(-24f, -24f), Vector2.One);
        return root;
    }

    /// <summary>A detail panel: "Bg" dims the screen to half, "Content" pops up from scale 0 in the middle.</summary>
    internal static SceneObject DetailPanel(SceneObject parent, string name, string? title, SpriteLibrary library, Vector2 size)
    {
        SceneObject root = PanelRoot(parent, name);
        SceneObject content = Rect(root.Transform, "Content", new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), size);
        content.Transform.LocalScale = new Vector3(0f, 0f, 1f);
        AddImage(content, library.Panel, Color.White, sliced: true);
        if (title != null) Title(content.Transform, title);
        CloseButton(content.Transform, library, new Vector2(-14f, -14f), new Vector2(0.5f, 0.5f));
        return root;
    }

    /// <summary>The sell-ship panel: its close cross and no-thanks link rest transparent and unusable.</summary>
    private static SceneObject SellPanel(SceneObject parent, SpriteLibrary library)
    {
        SceneObject root = DetailPanel(parent, "SellDetail", "sell_title", library, new Vector2(900f, 980f));
        Transform content = root.Transform.Find("Content")!;
        Transform close = content.Find("Close")!;
        close.SceneObject.GetComponent<Image>()!.Color = new Color(1f, 1f, 1f, 0f);
        close.SceneObject.GetComponent<Button>()!.Interactable = false;
        SceneObject noThanks = Rect(content, "NoThanks", new Vector2(0.5f, 0f), new Vector2(0f, -80f), new Vector2(600f, 80f));
        Text text = AddText(noThanks, "", 44, Color.White);
        Localize(text, "sell_nothanks");
        text.Color = new Color(1f, 1f, 1f, 0f);
        noThanks.AddComponent<Button>().Interactable = false;
        return root;
    }

    internal static SceneObject PanelRoot(SceneObject parent, string name)
    {
        SceneObject root = SceneObject.Create<RectTransform>(name, parent.Transform);
        ((RectTransform)root.Transform).Stretch();
        root.AddComponent<Canvas>().Enabled = false;
        SceneObject bg = SceneObject.Create<RectTransform>("Bg", root.Transform);
        ((RectTransform)bg.Transform).Stretch();
        bg.AddComponent<Image>().Color = ScreenDim;
        return root;
    }

    internal static void Title(Transform content, string term)
    {
        SceneObject title = Rect(content, "Title", new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(640f, 100f));
        Text text = AddText(title, "", 64, Color.White);
        text.Bold = true;
        text.Outline = InkColor;
        Localize(text, term);
    }

    /// <summary>The round cross at the top-right corner of a panel; <paramref name="pivot"/> (1, 1) keeps it inside, (0.5, 0.5) centres it on the corner.</summary>
    internal static void CloseButton(Transform content, SpriteLibrary library, Vector2 offset, Vector2 pivot)
    {
        SceneObject close = Rect(content, "Close", new Vector2(1f, 1f), Vector2.Zero, new Vector2(112f, 112f));
        var rect = (RectTransform)close.Transform;
        rect.Pivot = pivot;
        rect.AnchoredPosition = offset;
        AddImage(close, library.Close, Color.White);
        close.AddComponent<Button>();
    }

    /// <summary>The settings panel: three switches (music, sound, vibration) and the language with a button either side.</summary>
    private static SceneObject SettingsPanel(SceneObject parent, Hud hud, SpriteLibrary library, HudSprites sprites)
    {
        SceneObject root = DetailPanel(parent, "SettingDetail", "setting_title", library, new Vector2(860f, 980f));
        Transform content = root.Transform.Find("Content")!;
        content.Find("Close")!.SceneObject.GetComponent<Button>()!.OnClick.AddListener(() => hud.Menu.CloseSettingsPage());
        hud.MusicToggle = SwitchRow(content, "Music", "setting_music", sprites.Music, -230f, library, sprites);
        hud.SoundToggle = SwitchRow(content, "Sound", "setting_sound", sprites.Sound, -400f, library, sprites);
        hud.VibrateToggle = SwitchRow(content, "Vibrate", "setting_vibra", sprites.Vibrate, -570f, library, sprites);

        SceneObject language = Rect(content, "Language", new Vector2(0.5f, 1f), new Vector2(0f, -790f), new Vector2(740f, 140f));
        AddImage(language, library.PanelDark, Color.White, sliced: true).RaycastTarget = false;
        SceneObject name = Rect(language.Transform, "Name", new Vector2(0.5f, 0.5f), new Vector2(0f, 2f), new Vector2(440f, 100f));
        Text label = AddText(name, "", 52, Color.White);
        label.Bold = true;
        Localize(label, "language_name");
        hud.PrevLanguage = ArrowButton(language.Transform, "Prev", sprites.ArrowLeft, library, new Vector2(0f, 0.5f), new Vector2(20f, 0f));
        hud.NextLanguage = ArrowButton(language.Transform, "Next", sprites.ArrowRight, library, new Vector2(1f, 0.5f), new Vector2(-20f, 0f));
        return root;
    }

    private static Toggle SwitchRow(Transform content, string name, string term, Sprite icon, float y, SpriteLibrary library, HudSprites sprites)
    {
        SceneObject row = Rect(content, name, new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(740f, 140f));
        AddImage(row, library.Panel, Color.Hex("#F3E6CC"), sliced: true).RaycastTarget = false;
        SceneObject iconObj = Rect(row.Transform, "Icon", new Vector2(0f, 0.5f), new Vector2(30f, 0f), new Vector2(100f, 100f));
        ((RectTransform)iconObj.Transform).Pivot = new Vector2(0f, 0.5f);
        Image iconBack = AddImage(iconObj, sprites.RoundButton, Color.Hex("#5A7FB8"));
        iconBack.RaycastTarget = false;
        SceneObject symbol = Rect(iconObj.Transform, "Symbol", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(66f, 66f));
        AddImage(symbol, icon, Color.White).RaycastTarget = false;
        SceneObject labelObj = Rect(row.Transform, "Label", new Vector2(0f, 0.5f), new Vector2(150f, 0f), new Vector2(330f, 100f));
        ((RectTransform)labelObj.Transform).Pivot = new Vector2(0f, 0.5f);
        Text label = AddText(labelObj, "", 52, InkColor);
        label.Alignment = TextAnchor.MiddleLeft;
        label.Bold = true;
        Localize(label, term);

        SceneObject sw = Rect(row.Transform, "Toggle", new Vector2(1f, 0.5f), new Vector2(-30f, 0f), new Vector2(180f, 90f));
        ((RectTransform)sw.Transform).Pivot = new Vector2(1f, 0.5f);
        AddImage(sw, sprites.SwitchOff, Color.White);
        Toggle toggle = sw.AddComponent<Toggle>();
        SceneObject on = SceneObject.Create<RectTransform>("On", sw.Transform);
        ((RectTransform)on.Transform).Stretch();
        Image onImage = on.AddComponent<Image>();
        onImage.Sprite = sprites.SwitchOn;
        onImage.RaycastTarget = false;
        toggle.Checkmark = onImage;
        return toggle;
    }

    private static Button ArrowButton(Transform parent, string name, Sprite arrow, SpriteLibrary library, Vector2 side, Vector2 offset)
    {
        SceneObject btn = Rect(parent, name, side, offset, new Vector2(120f, 110f));
        AddImage(btn, library.Button(ButtonColor.Yellow), Color.White, sliced: true);
        Button button = btn.AddComponent<Button>();
        SceneObject icon = Rect(btn.Transform, "Arrow", new Vector2(0.5f, 0.5f), new Vector2(0f, 4f), new Vector2(70f, 70f));
        AddImage(icon, arrow, Color.White).RaycastTarget = false;
        return button;
    }

    // ---- templates of the reward flights ----

    private static SceneObject AssetIconTemplate()
    {
        SceneObject icon = SceneObject.CreateTemplate<RectTransform>("AssetIcon");
        ((RectTransform)icon.Transform).SizeDelta = new Vector2(96f, 96f);
        Image image = icon.AddComponent<Image>();
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        icon.AddComponent<IconFlight>();
        return icon;
    }

    /// <summary>"+1" over a harvested node; its animator (off until spawned) floats it up and returns it.</summary>
    private static SceneObject AddNumTemplate()
    {
        SceneObject root = SceneObject.CreateTemplate<RectTransform>("AddNum");
        ((RectTransform)root.Transform).SizeDelta = new Vector2(160f, 80f);
        SceneObject label = Rect(root.Transform, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(160f, 80f));
        label.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        ShadowedLabel(label.Transform, "Shadow", "Text", Vector2.Zero, new Vector2(160f, 80f), 60, "+1");
        Text text = label.Transform.Find("Text")!.SceneObject.GetComponent<Text>()!;
        text.Color = Color.Hex("#FFF27A");
        // A dark ring keeps the yellow readable on bright grass and sand alike.
        text.Outline = Color.Hex("#5A3A12");
        root.AddComponent<AnimationMethod>();
        Animator animator = root.AddComponent<Animator>();
        animator.Controller = AddNumPopup.Controller;
        animator.Enabled = false;
        return root;
    }

    // ---- small builders ----

    private static SceneObject RootCanvas(string name, int order)
    {
        SceneObject root = SceneObject.Create<RectTransform>(name);
        root.AddComponent<Canvas>().SortingOrder = order;
        ScreenFit.AddTo(root);
        return root;
    }

    internal static SceneObject Rect(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        SceneObject o = SceneObject.Create<RectTransform>(name, parent);
        ((RectTransform)o.Transform).Anchor(anchor, pos, size);
        return o;
    }

    internal static Image AddImage(SceneObject o, Sprite? sprite, Color color, bool sliced = false)
    {
        Image image = o.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        if (sliced) image.Type = ImageType.Sliced;
        return image;
    }

    private static Image FilledImage(SceneObject o, Sprite sprite, Color color)
    {
        Image image = AddImage(o, sprite, color);
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Horizontal;
        image.FillOrigin = FillOrigin.Left;
        image.RaycastTarget = false;
        return image;
    }

    internal static Text AddText(SceneObject o, string value, int size, Color color)
    {
        Text text = o.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Wrap = false;
        text.BestFit = true;
        text.MaxSize = size;
        text.MinSize = Math.Max(10, size / 2);
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>The counter's "Shadow" (drawn first, a little down and right) and "Text" labels.</summary>
    private static void LabelPair(Transform parent, Vector2 pos, Vector2 size, int fontSize, string value) =>
        ShadowedLabel(parent, "Shadow", "Text", pos, size, fontSize, value);

    internal static (Text Shadow, Text Main) ShadowedLabel(Transform parent, string shadowName, string mainName, Vector2 pos, Vector2 size, int fontSize, string value)
    {
        SceneObject shadowObj = Rect(parent, shadowName, new Vector2(0.5f, 0.5f), pos + new Vector2(3f, -5f), size);
        Text shadow = AddText(shadowObj, value, fontSize, ShadowColor);
        shadow.Bold = true;
        // The shadow wears a ring of its own colour, so it is as thick as the ringed label above it.
        shadow.Outline = ShadowColor;
        SceneObject mainObj = Rect(parent, mainName, new Vector2(0.5f, 0.5f), pos, size);
        Text main = AddText(mainObj, value, fontSize, TextColor);
        main.Bold = true;
        return (shadow, main);
    }

    internal static void Localize(Text text, string term)
    {
        LocalizedText bound = text.SceneObject.AddComponent<LocalizedText>();
        bound.Target = text;
        bound.Term = term;
    }
}

/// <summary>What the HUD builder made, for the scene builder to hand to the managers that drive it.</summary>
public sealed class Hud
{
    public MenuManager Menu { get; internal set; } = null!;

    public Celebration Celebration { get; internal set; } = null!;

    public RectTransform Canvas { get; internal set; } = null!;

    /// <summary>The HUD's own sprites (buttons, bars, markers), for the panels built after it.</summary>
    public HudSprites Sprites { get; internal set; } = null!;

    public RectTransform PanelCanvas { get; internal set; } = null!;

    /// <summary>The level label and bar (hidden on branch islands).</summary>
    public SceneObject LevelProgress { get; internal set; } = null!;

    /// <summary>Opens the target panel; its child "Tip" marks a target ready to collect.</summary>
    public SceneObject TargetBtn { get; internal set; } = null!;

    /// <summary>Asks for the island map; its child "AdLoad" shows while the ad is loading.</summary>
    public SceneObject MapBtn { get; internal set; } = null!;

    public SceneObject SettingsBtn { get; internal set; } = null!;

    /// <summary>Home from a combat island (shown only there); its child "AdBtn" (with "AdBtn/AdLoad") is the rewarded return.</summary>
    public SceneObject BackBtn { get; internal set; } = null!;

    /// <summary>Banners the game manager plays with the trigger "Play".</summary>
    public Platform.Animation.Animator IslandClearAnim { get; internal set; } = null!;

    public Platform.Animation.Animator NewUnlockAnim { get; internal set; } = null!;

    public Image BagFullSign { get; internal set; } = null!;

    /// <summary>"Progress can't be saved right now", shown while the save refuses writes.</summary>
    public SceneObject SaveNotice { get; internal set; } = null!;

    /// <summary>The death overlay, shown while the player lies fallen.</summary>
    public Image DieAnim { get; internal set; } = null!;

    public Toggle MusicToggle { get; internal set; } = null!;

    public Toggle SoundToggle { get; internal set; } = null!;

    public Toggle VibrateToggle { get; internal set; } = null!;

    public Button PrevLanguage { get; internal set; } = null!;

    public Button NextLanguage { get; internal set; } = null!;
}
