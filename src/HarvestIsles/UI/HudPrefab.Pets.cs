/*
 * Builds the contents of the pet panel: two titled sections inside its scroll list, and the
 * template for the rows that go into them. PetLists runs after Build has made the panel, stacks
 * the sections through PetSection with a shared running offset, and returns the two empty
 * containers. PetRow is independent of that and returns a row whose parts are reached by name. Row
 * counts and pitch come from the caller, so the heights reserved here fit only if the rows are
 * placed with that same pitch.
 */
using System.Numerics;
using HarvestIsles.Content;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.UI;

namespace HarvestIsles.UI;

public static partial class HudPrefab
{
    /// <summary>
    /// The row's own size; the pitch given to PetLists has to be at least this height or
    /// neighbouring rows overlap.
    /// </summary>
    public static readonly Vector2 PetRowSize = new(940f, 180f);

    /// <summary>
    /// Height taken by each section's title, even when the section has no rows.
    /// </summary>
    public const float PetTitleHeight = 90f;

    /// <summary>
    /// The pet panel's two lists under its scroll list: a title and a list each ("CommonContent" first, then
    /// "EpicContent"), sized for <paramref name="epic"/> and <paramref name="common"/> rows of <paramref name="pitch"/>.
    /// </summary>
    public static (SceneObject Epic, SceneObject Common) PetLists(Hud hud, int epic, int common, float pitch)
    {
        // Follows the tree ListPanel builds. Each call adds two new sections to this list, so a
        // second call would duplicate them.
        Transform list = hud.Menu.petDetail!.Transform.Find("Content/ScrollView/List")!;
        float y = 0f;
        // The common pets come first: they are the ones a player meets early.
        SceneObject commonList = PetSection(list, "Common", "pet_common", ref y, common * pitch);
        SceneObject epicList = PetSection(list, "Epic", "pet_epic", ref y, epic * pitch);
        var rect = (RectTransform)list;
        // The offset has gone negative by the total height, so its negation is the list's height.
        // With 4 common and 2 epic rows at a pitch of 190, y goes 0, -90, -850, -940, -1320,
        // giving 1320. The width part is kept because the list stretches with its parent.
        rect.SizeDelta = new Vector2(rect.SizeDelta.X, -y);
        // Epic comes first in the tuple although it is built second.
        return (epicList, commonList);
    }

    /// <summary>
    /// Places a title at y and a container below it, moving y down past both so the next section
    /// continues from there. Both stretch across the list, hence the zero widths.
    /// </summary>
    private static SceneObject PetSection(Transform list, string name, string term, ref float y, float height)
    {
        SceneObject title = SceneObject.Create<RectTransform>(name + "Title", list);
        ((RectTransform)title.Transform).SetLayout(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(0f, PetTitleHeight));
        Text text = AddText(title, "", 56, InkColor);
        text.Bold = true;
        Localize(text, term);
        y -= PetTitleHeight;
        SceneObject content = SceneObject.Create<RectTransform>(name + "Content", list);
        ((RectTransform)content.Transform).SetLayout(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(0f, height));
        y -= height;
        return content;
    }

    /// <summary>
    /// One pet row (a template): "Icon/Image" (the face), "Addition", "LockIcon" and "Lock" with "Lock/Text", and at
    /// the right one of "Select", "Selected" or "AdBtn" (with "AdBtn/AdLoad").
    /// </summary>
    public static SceneObject PetRow(SpriteLibrary library, HudSprites sprites)
    {
        SceneObject row = SceneObject.CreateTemplate<RectTransform>("PetItem");
        ((RectTransform)row.Transform).SetLayout(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, PetRowSize);
        AddImage(row, library.Panel, Color.Hex("#F3E6CC"), sliced: true).RaycastTarget = false;

        SceneObject icon = Rect(row.Transform, "Icon", new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(150f, 150f));
        AddImage(icon, sprites.RoundButton, Color.Hex("#BFD9F2")).RaycastTarget = false;
        // Centred in the 150 disc, the face leaves a rim of 13 on each side.
        SceneObject face = Rect(icon.Transform, "Image", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(124f, 124f));
        AddImage(face, library.Pet(PetColor.Ginger), Color.White).PreserveAspect = true;

        SceneObject addition = Rect(row.Transform, "Addition", new Vector2(0f, 0.5f), new Vector2(200f, 30f), new Vector2(440f, 70f));
        Text additionText = AddText(addition, "", 46, InkColor);
        additionText.Bold = true;
        additionText.Alignment = TextAnchor.MiddleLeft;

        // A child of the row created after the icon, so it draws over the face. It spans 110 to
        // 180 across while the disc ends at 174, which puts it on the disc's lower right corner.
        SceneObject lockIcon = Rect(row.Transform, "LockIcon", new Vector2(0f, 0.5f), new Vector2(110f, -40f), new Vector2(70f, 70f));
        AddImage(lockIcon, library.Padlock, Color.White).RaycastTarget = false;
        // An empty holder around the label, so the whole unlock line can be switched with one
        // object. It sits at the padlock's height, below the addition text.
        SceneObject lockRow = Rect(row.Transform, "Lock", new Vector2(0f, 0.5f), new Vector2(200f, -40f), new Vector2(300f, 60f));
        SceneObject lockLabel = Rect(lockRow.Transform, "Text", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(300f, 60f));
        Text lockText = AddText(lockLabel, "", 42, Color.Hex("#8A6A50"));
        lockText.Alignment = TextAnchor.MiddleLeft;

        Vector2 at = new(-24f, 0f), size = new(230f, 120f);
        // Built at the bottom centre by TextButton and then anchored to the right edge, as is
        // AdBtn below.
        SceneObject select = TextButton(row.Transform, "Select", library.Button(ButtonColor.Green), "pet_select", Vector2.Zero, size);
        ((RectTransform)select.Transform).Anchor(new Vector2(1f, 0.5f), at, size);
        // A plain picture without a Button, so tapping it does nothing. Select, Selected and AdBtn
        // overlap and all start active, so whoever fills a row has to leave just one showing.
        SceneObject selected = Rect(row.Transform, "Selected", new Vector2(1f, 0.5f), at, size);
        AddImage(selected, library.Button(ButtonColor.Grey), Color.White, sliced: true).RaycastTarget = false;
        SceneObject selectedLabel = Rect(selected.Transform, "Text", new Vector2(0.5f, 0.5f), new Vector2(0f, 6f), size - new Vector2(30f, 30f));
        Text selectedText = AddText(selectedLabel, "", 46, Color.White);
        selectedText.Bold = true;
        Localize(selectedText, "pet_seleted");
        SceneObject ad = TextButton(row.Transform, "AdBtn", library.Button(ButtonColor.Yellow), "text_get", Vector2.Zero, size);
        ((RectTransform)ad.Transform).Anchor(new Vector2(1f, 0.5f), at, size);
        SceneObject video = Rect(ad.Transform, "Video", new Vector2(0f, 0.5f), new Vector2(8f, 4f), new Vector2(60f, 60f));
        AddImage(video, sprites.Video, Color.White).RaycastTarget = false;
        SceneObject adLoad = Rect(ad.Transform, "AdLoad", new Vector2(0.5f, 0f), new Vector2(0f, 4f), new Vector2(80f, 40f));
        AddImage(adLoad, sprites.Loading, Color.White).RaycastTarget = false;
        adLoad.SetActive(false);
        return row;
    }
}
