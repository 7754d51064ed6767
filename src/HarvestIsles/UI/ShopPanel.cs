/*
 * Builds the shop's interface once in code, then leaves a small component to switch between its
 * lists. Build makes one list per kind, fills it through Row, adds a button per kind through Tab,
 * and passes the lists to both ShopTabs and the shop controller. A single number, the kind, ties
 * everything together: it is the integer value of an entry's commodity type and the index into the
 * names, terms, lists and tabs. At run time a tab's click calls Select, which shows that kind's
 * list and makes it the scroll view's content.
 */
using System.Numerics;
using HarvestIsles.Buildings;
using HarvestIsles.Content;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.UI;

namespace HarvestIsles.UI;

/// <summary>
/// Fills the shop's list panel: three tabs along the top (tools, weapons, items), each showing its own list
/// in the panel's scroll view, and one ready-made row per entry of that kind in the shop's table.
/// </summary>
public static class ShopPanel
{
    /// <summary>
    /// Together with the gap this gives a pitch of 192 units, used both to place rows and to size
    /// the list, so the two stay in step.
    /// </summary>
    public const float RowHeight = 180f;
    public const float RowGap = 12f;
    public const int Pips = 3;

    /// <summary>
    /// Indexed by kind, so the order must match ListNames and the integer values of the commodity
    /// type. A new kind needs an entry in both arrays.
    /// </summary>
    public static readonly string[] TabTerms = { "shop_tool", "shop_weapon", "shop_item" };
    private static readonly string[] ListNames = { "ToolContent", "WeaponContent", "ItemContent" };
    private static readonly Color RowColor = Color.Hex("#F3E6CC");
    private static readonly Color LockColor = new(0.16f, 0.14f, 0.2f, 0.55f);

    /// <summary>Builds the tabs and lists into the shop panel and hands the lists to <paramref name="shop"/>.</summary>
    public static void Build(Hud hud, SpriteLibrary library, HudSprites sprites, ShopData table, ShopController shop)
    {
        // The shop panel is the one part checked with a clear message; Content, ScrollView and
        // Close are assumed to exist under these names, and renaming one in the HUD breaks the
        // build of the shop.
        SceneObject panel = hud.Menu.weaponDetail ?? throw new InvalidOperationException("the HUD has no shop panel");
        Transform content = panel.Transform.Find("Content")!;
        Transform scrollObj = content.Find("ScrollView")!;
        ScrollView scroll = scrollObj.SceneObject.GetComponent<ScrollView>()!;
        // The panel's plain list gives way to the three of the tabs.
        if (scrollObj.Find("List") is { } plain) SceneObject.Destroy(plain.SceneObject);

        var lists = new SceneObject[ListNames.Length];
        for (int kind = 0; kind < lists.Length; kind++)
        {
            SceneObject list = SceneObject.Create<RectTransform>(ListNames[kind], scrollObj);
            // Counts only the rows of this kind, so they stack without holes even when the table
            // mixes kinds, and keep the table's order.
            int rows = 0;
            foreach (ShopInfo info in table.shopInfos)
            {
                if ((int)info.commodityType != kind) continue;
                Row(list.Transform, rows++, library, sprites);
            }
            // One pitch per row, the last row's gap included: 5 rows give 5 × 192 = 960 units. An
            // empty list still gets 10 units rather than zero height.
            float height = Math.Max(rows * (RowHeight + RowGap), 10f);
            ((RectTransform)list.Transform).SetLayout(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, height));
            list.SetActive(kind == 0);
            lists[kind] = list;
        }
        scroll.Content = (RectTransform)lists[0].Transform;

        ShopTabs tabs = panel.AddComponent<ShopTabs>();
        tabs.scroll = scroll;
        tabs.selected = library.Button(ButtonColor.Yellow);
        tabs.idle = library.Button(ButtonColor.Grey);
        for (int kind = 0; kind < lists.Length; kind++)
        {
            tabs.lists.Add(lists[kind]);
            tabs.tabs.Add(Tab(content, kind, library));
        }
        // Comes after the lists, buttons and both sprites are set, since Select uses them all to
        // show the first list and paint the tabs.
        tabs.Select(0);

        shop.toolContent = lists[0];
        shop.weaponContent = lists[1];
        shop.itemContent = lists[2];
        content.Find("Close")!.SceneObject.GetComponent<Button>()!.OnClick.AddListener(shop.CloseDetail);
    }

    private static Button Tab(Transform content, int kind, SpriteLibrary library)
    {
        const float width = 270f;
        // Tabs sit 290 units apart, at x = -340, -50 and 240 from the middle of the top edge.
        SceneObject tab = HudPrefab.Rect(content, "Tab" + kind, new Vector2(0.5f, 1f), new Vector2(-340f + kind * (width + 20f), -84f), new Vector2(width, 104f));
        HudPrefab.AddImage(tab, library.Button(ButtonColor.Grey), Color.White, sliced: true);
        Button button = tab.AddComponent<Button>();
        SceneObject label = HudPrefab.Rect(tab.Transform, "Text", new Vector2(0.5f, 0.5f), new Vector2(0f, 4f), new Vector2(width - 30f, 80f));
        Text text = HudPrefab.AddText(label, "", 48, Color.White);
        text.Bold = true;
        HudPrefab.Localize(text, TabTerms[kind]);
        return button;
    }

    /// <summary>
    /// One row: the current stage's icon and the next one's, the level, the bonus, the pips, and on the right the
    /// money button, the advertisement button or the done mark; "Lock" covers the row until the tool is found.
    /// </summary>
    private static void Row(Transform list, int index, SpriteLibrary library, HudSprites sprites)
    {
        // Offsets run down from the list's top to the row's middle: row 0 is at -90, row 2 at -2 ×
        // 192 - 90 = -474.
        SceneObject row = HudPrefab.Rect(list, "Item" + index, new Vector2(0.5f, 1f), new Vector2(0f, -index * (RowHeight + RowGap) - RowHeight * 0.5f), new Vector2(940f, RowHeight));
        HudPrefab.AddImage(row, library.Panel, RowColor, sliced: true).RaycastTarget = false;

        Frame(row.Transform, "Icon", new Vector2(24f, 0f), 148f, library);
        SceneObject next = Frame(row.Transform, "NextIcon", new Vector2(194f, -22f), 100f, library);
        next.GetComponent<Image>()!.Color = Color.White;

        SceneObject level = LeftText(row.Transform, "Level", new Vector2(336f, 44f), new Vector2(300f, 60f), 48, HudPrefab.InkColor);
        level.GetComponent<Text>()!.Value = "Lv.1";
        LeftText(row.Transform, "Addition", new Vector2(336f, -4f), new Vector2(310f, 52f), 40, Color.Hex("#3E8E3A"));

        // The strip is 3 × 52 = 156 units wide; the pips inside it are placed at 22, 74 and 126,
        // each 44 wide, which leaves 8 units between neighbours.
        SceneObject pips = HudPrefab.Rect(row.Transform, "Progress", new Vector2(0f, 0.5f), new Vector2(336f, -52f), new Vector2(Pips * 52f, 44f));
        ((RectTransform)pips.Transform).Pivot = new Vector2(0f, 0.5f);
        for (int i = 0; i < Pips; i++)
        {
            SceneObject pip = HudPrefab.Rect(pips.Transform, "Pip" + i, new Vector2(0f, 0.5f), new Vector2(22f + i * 52f, 0f), new Vector2(44f, 44f));
            HudPrefab.AddImage(pip, library.PipEmpty, Color.White).RaycastTarget = false;
        }

        // The money and advertisement buttons share this place and size, so only one should be
        // active at a time; a new row starts with the money button.
        var buttonAt = new Vector2(-26f, 0f);
        var buttonSize = new Vector2(250f, 110f);
        SceneObject money = RightRect(row.Transform, "MoneyBtn", buttonAt, buttonSize);
        HudPrefab.AddImage(money, library.Button(ButtonColor.Green), Color.White, sliced: true);
        money.AddComponent<Button>();
        SceneObject coin = HudPrefab.Rect(money.Transform, "Coin", new Vector2(0f, 0.5f), new Vector2(52f, 4f), new Vector2(72f, 72f));
        HudPrefab.AddImage(coin, library.Money, Color.White).RaycastTarget = false;
        SceneObject cost = HudPrefab.Rect(money.Transform, "Cost", new Vector2(0.5f, 0.5f), new Vector2(36f, 4f), new Vector2(150f, 80f));
        HudPrefab.AddText(cost, "0", 50, Color.White).Bold = true;

        SceneObject ad = RightRect(row.Transform, "AdBtn", buttonAt, buttonSize);
        HudPrefab.AddImage(ad, library.Button(ButtonColor.Purple), Color.White, sliced: true);
        ad.AddComponent<Button>();
        SceneObject video = HudPrefab.Rect(ad.Transform, "Video", new Vector2(0.5f, 0.5f), new Vector2(0f, 4f), new Vector2(86f, 86f));
        HudPrefab.AddImage(video, sprites.Video, Color.White).RaycastTarget = false;
        SceneObject adLoad = HudPrefab.Rect(ad.Transform, "AdLoad", new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(80f, 40f));
        HudPrefab.AddImage(adLoad, sprites.Loading, Color.White).RaycastTarget = false;
        adLoad.SetActive(false);
        ad.SetActive(false);

        // At -90 with a width of 124 its middle falls at -152, practically the middle of the
        // buttons (-151), so it takes their place when shown.
        SceneObject done = RightRect(row.Transform, "Done", new Vector2(-90f, 0f), new Vector2(124f, 124f));
        HudPrefab.AddImage(done, sprites.Top, Color.White).RaycastTarget = false;
        done.SetActive(false);

        // Last, so it lies over the buttons and keeps taps off them.
        SceneObject locked = HudPrefab.Rect(row.Transform, "Lock", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(940f, RowHeight));
        // Unlike the row's decorative images, this one keeps its RaycastTarget setting, because
        // the cover has to catch the taps itself.
        HudPrefab.AddImage(locked, library.Panel, LockColor, sliced: true);
        SceneObject padlock = HudPrefab.Rect(locked.Transform, "Padlock", new Vector2(1f, 0.5f), new Vector2(-150f, 0f), new Vector2(120f, 120f));
        HudPrefab.AddImage(padlock, sprites.Padlock, Color.White).RaycastTarget = false;
        locked.SetActive(false);

        // Added once the row's children all exist, the hidden ones included, so FindParts runs on
        // a complete row.
        row.AddComponent<ShopItem>().FindParts();
    }

    /// <summary>
    /// A dark square with an empty picture inside at 84% of its size. The left-middle pivot makes
    /// leftAt the square's left edge: the 148-unit icon at 24 ends at 172, clear of the next one at
    /// 194.
    /// </summary>
    private static SceneObject Frame(Transform row, string name, Vector2 leftAt, float size, SpriteLibrary library)
    {
        SceneObject frame = HudPrefab.Rect(row, name, new Vector2(0f, 0.5f), leftAt, new Vector2(size, size));
        ((RectTransform)frame.Transform).Pivot = new Vector2(0f, 0.5f);
        HudPrefab.AddImage(frame, library.PanelDark, Color.White, sliced: true).RaycastTarget = false;
        SceneObject image = HudPrefab.Rect(frame.Transform, "Image", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size * 0.84f, size * 0.84f));
        Image icon = HudPrefab.AddImage(image, null, Color.White);
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        return frame;
    }

    /// <summary>
    /// Anchor and pivot both sit at the left middle, so texts of different widths given the same x
    /// line up on their left edges.
    /// </summary>
    private static SceneObject LeftText(Transform row, string name, Vector2 leftAt, Vector2 size, int fontSize, Color color)
    {
        SceneObject o = HudPrefab.Rect(row, name, new Vector2(0f, 0.5f), leftAt, size);
        ((RectTransform)o.Transform).Pivot = new Vector2(0f, 0.5f);
        Text text = HudPrefab.AddText(o, "", fontSize, color);
        text.Alignment = TextAnchor.MiddleLeft;
        text.Bold = true;
        return o;
    }

    /// <summary>
    /// The mirror of LeftText: rightAt is measured from the row's right edge to the part's own
    /// right edge, so a negative x moves it inwards. At -26, a 250-unit button covers -276 to -26.
    /// </summary>
    private static SceneObject RightRect(Transform row, string name, Vector2 rightAt, Vector2 size)
    {
        SceneObject o = HudPrefab.Rect(row, name, new Vector2(1f, 0.5f), rightAt, size);
        ((RectTransform)o.Transform).Pivot = new Vector2(1f, 0.5f);
        return o;
    }
}

/// <summary>The shop panel's tabs: one list shown at a time, scrolled by the panel's scroll view.</summary>
public sealed class ShopTabs : Component
{
    public ScrollView? scroll;
    public Sprite? selected, idle;
    /// <summary>
    /// Paired with tabs by index: entry i here is the list that button i shows.
    /// </summary>
    public readonly List<SceneObject> lists = new();
    public readonly List<Button> tabs = new();
    public int current;

    protected override void OnCreate()
    {
        for (int i = 0; i < tabs.Count; i++)
        {
            // A copy made per pass. The lambda would otherwise capture the loop variable itself,
            // and each tab would select the value it holds after the loop.
            int kind = i;
            tabs[i].OnClick.AddListener(() => Select(kind));
        }
    }

    /// <summary>
    /// A kind at or beyond the number of lists hides them all and leaves the scroll view's content
    /// as it was.
    /// </summary>
    public void Select(int kind)
    {
        current = kind;
        for (int i = 0; i < lists.Count; i++)
        {
            lists[i].SetActive(i == kind);
            // A list without a matching button, or a button without an image, is still switched;
            // only the repainting is skipped.
            if (tabs.Count > i && tabs[i].GetComponent<Image>() is { } face) face.Sprite = i == kind ? selected : idle;
        }
        if (scroll != null && kind < lists.Count && lists[kind].Transform is RectTransform list)
        {
            scroll.Content = list;
            // Returns the list to its top each time it is chosen, keeping its x. Zero means the
            // top because Build hangs the list from the upper edge.
            list.AnchoredPosition = new Vector2(list.AnchoredPosition.X, 0f);
        }
    }
}
