using System.Numerics;
using HarvestIsles.Content;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.UI;
using static HarvestIsles.UI.HudPrefab;

namespace HarvestIsles.UI;

/// <summary>
/// The island map overlay: a sea-blue sheet that rests below the screen and slides up over everything, its
/// title and close cross, and a scroll view of pages; each page holds its level buttons in a winding path
/// from the bottom up (level 1 at the bottom left of the lowest page).
/// </summary>
public static class MapPrefab
{
    public static readonly Color SeaColor = Color.Hex("#5EC4E8");
    public static readonly Color PathColor = new(1f, 1f, 1f, 0.75f);

    private const float ButtonSize = 140f;
    private const float ColumnStep = 200f;
    private const float RowStep = 245f;
    private const float FirstRowY = 130f;
    private const float DotSize = 22f;

    /// <summary>How far below its open place the sheet waits.</summary>
    public const float RestY = -2400f;

    public static MapManager Build(RectTransform panels, MapLayout layout, SpriteLibrary library, HudSprites sprites, Button openMapBtn)
    {
        SceneObject root = PanelRoot(panels.SceneObject, "MapDetail");
        SceneObject content = SceneObject.Create<RectTransform>("Content", root.Transform);
        var contentRect = (RectTransform)content.Transform;
        contentRect.Stretch();
        contentRect.AnchoredPosition = new Vector2(0f, RestY);
        AddImage(content, library.White, SeaColor);
        Title(content.Transform, "map_title");
        content.Transform.Find("Title")!.SceneObject.GetComponent<Text>()!.Color = Color.White;

        SceneObject scrollObj = SceneObject.Create<RectTransform>("ScrollView", content.Transform);
        ((RectTransform)scrollObj.Transform).Stretch(0f, 40f, 0f, 170f);
        scrollObj.AddComponent<RectMask>();
        SceneObject list = SceneObject.Create<RectTransform>("List", scrollObj.Transform);
        ((RectTransform)list.Transform).SetLayout(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, layout.PageHeight));
        ScrollView scroll = scrollObj.AddComponent<ScrollView>();
        scroll.Content = (RectTransform)list.Transform;
        scroll.Enabled = false;

        SceneObject template = PageTemplate(layout, library, sprites);
        SceneObject.Instantiate(template, list.Transform);

        SceneObject close = Rect(content.Transform, "Close", new Vector2(1f, 1f), new Vector2(-30f, -30f), new Vector2(120f, 120f));
        ((RectTransform)close.Transform).Pivot = Vector2.One;
        ((RectTransform)close.Transform).AnchoredPosition = new Vector2(-30f, -30f);
        AddImage(close, library.Close, Color.White);
        Button closeBtn = close.AddComponent<Button>();

        MapManager map = root.AddComponent<MapManager>();
        map.canvas = root.GetComponent<Canvas>();
        map.content = contentRect;
        map.scrollView = scroll;
        map.list = list;
        map.mapPageTemplate = template;
        map.openMapBtn = openMapBtn;
        map.maxPages = layout.MaxPages;
        map.pageHeight = layout.PageHeight;
        map.levelBtnImages = new List<Sprite> { library.Button(ButtonColor.Grey), library.Button(ButtonColor.Green), library.Button(ButtonColor.Yellow) };
        closeBtn.OnClick.AddListener(map.CloseMapDetail);
        map.LayOutPages();
        return map;
    }

    /// <summary>A page: a dotted path under "Path" and the level buttons under "BtnList", in play order.</summary>
    private static SceneObject PageTemplate(MapLayout layout, SpriteLibrary library, HudSprites sprites)
    {
        SceneObject page = SceneObject.CreateTemplate<RectTransform>("MapPage");
        ((RectTransform)page.Transform).SetLayout(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, layout.PageHeight));
        SceneObject path = SceneObject.Create<RectTransform>("Path", page.Transform);
        ((RectTransform)path.Transform).Stretch();
        SceneObject buttons = SceneObject.Create<RectTransform>("BtnList", page.Transform);
        ((RectTransform)buttons.Transform).Stretch();

        Vector2 previous = default;
        int count = layout.Columns * layout.Rows;
        for (int i = 0; i < count; i++)
        {
            Vector2 at = ButtonPlace(i, layout.Columns);
            if (i > 0)
            {
                // Three dots lead from each level to the next, centre to centre.
                for (int d = 1; d <= 3; d++)
                {
                    Vector2 dot = Vector2.Lerp(previous, at, d / 4f) + new Vector2(0f, (ButtonSize - DotSize) * 0.5f);
                    SceneObject pip = Rect(path.Transform, "Dot", new Vector2(0.5f, 0f), dot, new Vector2(DotSize, DotSize));
                    AddImage(pip, library.PipFull, PathColor).RaycastTarget = false;
                }
            }
            previous = at;
            LevelButton(buttons.Transform, i, at, library, sprites);
        }
        return page;
    }

    /// <summary>Rows run from the bottom up, left to right and back again, so each level sits next to the one before.</summary>
    private static Vector2 ButtonPlace(int index, int columns)
    {
        int row = index / columns;
        int col = index % columns;
        if (row % 2 == 1) col = columns - 1 - col;
        float x = (col - (columns - 1) * 0.5f) * ColumnStep;
        // Every other column steps up a little, so the path winds instead of running in straight rows.
        float y = FirstRowY + row * RowStep + (col % 2 == 1 ? 40f : 0f);
        return new Vector2(x, y);
    }

    private static void LevelButton(Transform parent, int index, Vector2 at, SpriteLibrary library, HudSprites sprites)
    {
        SceneObject btn = Rect(parent, "Level" + (index + 1), new Vector2(0.5f, 0f), at, new Vector2(ButtonSize, ButtonSize));
        AddImage(btn, library.Button(ButtonColor.Grey), Color.White, sliced: true);
        btn.AddComponent<Button>();
        SceneObject num = Rect(btn.Transform, "Num", new Vector2(0.5f, 0.5f), new Vector2(0f, 6f), new Vector2(124f, 100f));
        Text label = AddText(num, "", 64, Color.White);
        label.Bold = true;
        SceneObject marker = Rect(btn.Transform, "Current", new Vector2(0.5f, 1f), new Vector2(20f, 92f), new Vector2(90f, 90f));
        AddImage(marker, sprites.Flag, Color.White).RaycastTarget = false;
        marker.SetActive(false);
    }
}

/// <summary>The map's page layout from the designer data.</summary>
public sealed class MapLayout
{
    public int Columns = 5;
    public int Rows = 7;
    public int MaxPages = 30;
    public float PageHeight = 1800f;
}
