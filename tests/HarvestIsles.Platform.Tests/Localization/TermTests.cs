/*
 * Tests the term table and the static Localizer that serves it. The table is checked key by key
 * against the list the game uses, then translation, the language-change event and the
 * LocalizedText component are followed through changes of language. Language, table and listeners
 * are shared by the whole process, so each test starts and ends with a reset, and a test that adds
 * its own listeners takes them off again.
 */
using System.Text.RegularExpressions;
using HarvestIsles.Platform.Hosting;
using HarvestIsles.Platform.Localization;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.UI;

namespace HarvestIsles.Platform.Tests.Localization;

public sealed partial class TermTests : IDisposable
{
    // Every term key the game reads or shows.
    private static readonly string[] GameKeys =
    [
        "App_Name", "addition_attack", "addition_capacity", "addition_gold", "addition_speed",
        "btn_continue", "btn_free", "btn_noThanks", "btn_receive", "btn_upgrade", "btn_watchAd",
        "island_clear", "language_name", "loading_logo",
        "mission_corn", "mission_fruit", "mission_money", "mission_ore", "mission_tree", "mission_enemy", "mission_title",
        "npc_ax", "npc_bow", "npc_clearLevel", "npc_conversion", "npc_first", "npc_newIsland", "npc_pet", "npc_shop", "npc_sword",
        "pet_common", "pet_epic", "pet_select", "pet_seleted",
        "sell_describe", "sell_nothanks", "sell_reward", "sell_title",
        "setting_music", "setting_sound", "setting_title", "setting_vibra",
        "shop_item", "shop_tool", "shop_weapon", "signIn_title",
        "target_ax_unlock", "target_ax_upgrade", "target_pick_unlock", "target_pick_upgrade", "target_shovel_unlock",
        "target_shovel_upgrade", "target_sickle_unlock", "target_sickle_upgrade", "target_sword_unlock", "target_sword_upgrade",
        "target_bow_unlock", "target_bow_upgrade", "target_bag_upgrade", "target_shoe_upgrade", "target_level", "target_tree",
        "target_ore", "target_corn", "target_fruit", "target_pet", "target_shop", "target_title",
        "text_get", "text_level", "text_level2", "tip_bagFull", "tip_expedition", "tip_unlock",
    ];

    /// <summary>
    /// The table must list its languages in this same order, because the sequences are compared
    /// element by element.
    /// </summary>
    private static readonly string[] Languages = [Localizer.English, Localizer.Chinese, Localizer.ChineseTaiwan];

    public TermTests() => Localizer.Reset();

    public void Dispose() => Localizer.Reset();

    [GeneratedRegex(@"\p{IsCJKUnifiedIdeographs}")]
    private static partial Regex Han();

    [Fact]
    public void EveryKeyIsTranslatedIntoAllThreeLanguagesWithItsPlaceholder()
    {
        // Counting distinct keys means a key entered twice cannot hide one that was lost from the
        // list. Adding a key to the list means raising this number.
        Assert.Equal(74, GameKeys.Distinct().Count());
        TermTable table = Localizer.Terms;
        Assert.Empty(table.Problems);
        Assert.Equal(Languages, table.Languages);
        // The file may hold more keys than these (texts the interface adds), never fewer.
        Assert.DoesNotContain(GameKeys, k => !table.HasKey(k));
        foreach (string key in GameKeys)
        {
            // Only the target_ and mission_ texts carry an amount, apart from their two titles. So
            // target_ore must contain {0}, while target_title and btn_free must not.
            bool counted = (key.StartsWith("target_") && key != "target_title") || (key.StartsWith("mission_") && key != "mission_title");
            foreach (string lang in Languages)
            {
                string? text = table.Get(key, lang);
                Assert.False(string.IsNullOrWhiteSpace(text), $"{key} has no {lang} text");
                Assert.Equal(counted, text!.Contains("{0}"));
                // Formatting with the amount must work: no stray braces.
                Assert.Contains("7", string.Format(text.Replace("{0}", "{0}"), 7) + (counted ? "" : "7"));
                // At least one Han character shows that the text was translated and not left in
                // English. text_level2 is exempt, so its Chinese texts may do without one.
                if (lang != Localizer.English && key != "text_level2") Assert.Matches(Han(), text);
            }
        }
        // Simplified and traditional are different scripts, not copies.
        Assert.NotEqual(table.Get("App_Name", Localizer.Chinese), table.Get("App_Name", Localizer.ChineseTaiwan));
        Assert.Equal("简体中文", table.Get("language_name", Localizer.Chinese));
    }

    [Fact]
    public void TranslateFollowsTheCurrentLanguageAndFallsBackSafely()
    {
        // English is the language after a reset; no language has been set yet.
        Assert.Equal("Settings", Localizer.Translate("setting_title"));
        Localizer.SetCurrentLanguage("Chinese");
        Assert.Equal("设置", Localizer.Translate("setting_title"));
        Localizer.SetCurrentLanguage("Chinese (Taiwan)");
        Assert.Equal("設定", Localizer.Translate("setting_title"));
        Assert.Equal("no_such_key", Localizer.Translate("no_such_key"));
        // An unknown name goes back to English; it does not leave the language set before, here
        // Chinese (Taiwan).
        Localizer.SetCurrentLanguage("Klingon");
        Assert.Equal(Localizer.English, Localizer.CurrentLanguage);

        // A table with a gap falls back to English for that key.
        Localizer.Use(TermTable.Parse("""{"languages":["English","Chinese"],"terms":{"a":{"English":"Hello"}}}"""));
        Localizer.SetCurrentLanguage("Chinese");
        Assert.Equal("Hello", Localizer.Translate("a"));
        // The one problem is the missing Chinese text of "a": a gap is reported when the table is
        // parsed, yet the key still reads "Hello".
        Assert.Single(Localizer.Terms.Problems);
    }

    [Fact]
    public void LabelsStartingAndStoppingToListenAllocateNothingAndAChangeReachesEachListenerOnce()
    {
        using var host = new HeadlessHost();
        var panel = SceneObject.Create<RectTransform>("Panel");
        for (int i = 0; i < 50; i++)
        {
            SceneObject o = SceneObject.Create<RectTransform>("Label", panel.Transform);
            o.AddComponent<Text>();
            o.AddComponent<LocalizedText>().Term = "setting_music";
        }
        // One round off and on before measuring, so that one-time costs such as compiling the
        // methods are not counted.
        panel.SetActive(false);
        panel.SetActive(true);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 5; i++)
        {
            panel.SetActive(false);
            panel.SetActive(true);
        }
        // Five rounds over 50 labels make 250 stops and 250 starts, and a single allocated byte
        // among them fails the test. The counter covers this thread only, so other tests running
        // in parallel do not disturb it.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // A listener that stops another, and one subscribed twice, as an event would have it.
        var heard = new List<string>();
        // Both handlers are kept in variables because unsubscribing needs an equal delegate; a
        // lambda written out again would not match.
        Action second = () => heard.Add("second");
        Action first = () =>
        {
            heard.Add("first");
            Localizer.LanguageChanged -= second;
        };
        // "first" has to be subscribed ahead of "second", so that its removal happens while the
        // change is still being sent out.
        Localizer.LanguageChanged += first;
        Localizer.LanguageChanged += second;
        Localizer.LanguageChanged += second;
        Localizer.SetCurrentLanguage("Chinese");
        // The removal takes one of the two "second" subscriptions but does not touch the round
        // under way, so both are still heard.
        Assert.Equal(new[] { "first", "second", "second" }, heard);
        Localizer.LanguageChanged -= first;
        heard.Clear();
        Localizer.SetCurrentLanguage("English");
        // Two subscriptions less the one removed by "first" leave one, and "first" itself is gone.
        Assert.Equal(new[] { "second" }, heard);
        Localizer.LanguageChanged -= second;
    }

    [Fact]
    public void LocalizedTextFollowsEveryLanguageChangeWhileEnabled()
    {
        using var host = new HeadlessHost();
        SceneObject o = SceneObject.Create<RectTransform>("Title");
        Text label = o.AddComponent<Text>();
        LocalizedText bound = o.AddComponent<LocalizedText>();
        bound.Term = "setting_music";
        // Setting the term fills the label at once, with no frame run in between.
        Assert.Equal("Music", label.Value);
        Localizer.SetCurrentLanguage("Chinese");
        Assert.Equal("音乐", label.Value);

        // Switched off it keeps its text; on again it catches up.
        o.SetActive(false);
        Localizer.SetCurrentLanguage("Chinese (Taiwan)");
        Assert.Equal("音乐", label.Value);
        o.SetActive(true);
        Assert.Equal("音樂", label.Value);

        // The frame after Destroy comes before the language change. The label is still held here,
        // so its unchanged text shows that the destroyed object no longer listens.
        SceneObject.Destroy(o);
        host.Step();
        Localizer.SetCurrentLanguage("English");
        Assert.Equal("音樂", label.Value);
    }

    [Fact]
    public void ABrokenTermsFileIsReportedNotThrownAtTheGame()
    {
        // Without languages and terms there is no table to build, so parsing throws. Smaller
        // faults are collected in Problems instead.
        Assert.Throws<FormatException>(() => TermTable.Parse("""{"nothing":1}"""));
        TermTable t = TermTable.Parse("""{"languages":["English"],"terms":{"a":5,"b":{"English":"B","French":"Bé"}}}""");
        // One problem for "a", whose value is a number and not a set of texts, and one for the
        // French text of "b", a language the file does not declare. The good English text of "b"
        // survives.
        Assert.Equal(2, t.Problems.Count);
        Assert.Equal("B", t.Get("b", "English"));
    }
}
