/*
 * Builds the row template of the mission list, with text and progress placed from the top left and
 * the reward and buttons from the right edge. Only the row is returned, so whoever fills a copy
 * reaches the parts through the tree, which makes their names and nesting a contract. No click
 * listeners are attached and the texts for goal, progress and reward hold only starting values.
 */
using System.Numerics;
using HarvestIsles.Content;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.UI;

namespace HarvestIsles.UI;

public static partial class HudPrefab
{
    public static readonly Vector2 MissionRowSize = new(940f, 190f);

    /// <summary>
    /// One mission row (a template, kept inactive): "Describe", the bar "Progress" with "Progress/Text", the reward
    /// "Reward" with its "Reward/Icon", and in one place at the right either "Receive", "AdBtn" (with "AdBtn/AdLoad") or "Done".
    /// </summary>
    public static SceneObject MissionRow(SpriteLibrary library, HudSprites sprites)
    {
        // Anchor and pivot both sit at the top centre, so a row's y is simply minus its distance
        // from the top of the list.
        SceneObject row = SceneObject.CreateTemplate<RectTransform>("MissionItem");
        ((RectTransform)row.Transform).SetLayout(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, MissionRowSize);
        AddImage(row, library.Panel, Color.Hex("#F3E6CC"), sliced: true).RaycastTarget = false;

        SceneObject describe = Rect(row.Transform, "Describe", new Vector2(0f, 1f), new Vector2(36f, -20f), new Vector2(560f, 76f));
        Text text = AddText(describe, "", 50, InkColor);
        text.Bold = true;
        text.Alignment = TextAnchor.MiddleLeft;

        SceneObject back = Rect(row.Transform, "ProgressBack", new Vector2(0f, 1f), new Vector2(30f, -110f), new Vector2(500f, 58f));
        AddImage(back, sprites.BarBack, Color.White, sliced: true).RaycastTarget = false;
        // Starts 10 right of and 8 below its back and is 20 narrower and 16 lower, which leaves an
        // even rim of the back around the fill.
        SceneObject bar = Rect(row.Transform, "Progress", new Vector2(0f, 1f), new Vector2(40f, -118f), new Vector2(480f, 42f));
        FilledImage(bar, sprites.BarFill, ProgressColor);
        // The label stands a little taller than its bar so its numbers are as large as the HUD's other small labels.
        ShadowedLabel(bar.Transform, "TextShadow", "Text", Vector2.Zero, new Vector2(480f, 50f), 40, "0 / 1");

        // The right edge is 250 from the row's right side, while the buttons reach 24 + 210 = 234,
        // leaving a gap of 16.
        SceneObject reward = Rect(row.Transform, "Reward", new Vector2(1f, 0.5f), new Vector2(-250f, -2f), new Vector2(150f, 80f));
        // RewardNumber replaces the ink colour given here with gold and uses ink for the outline
        // instead.
        Text rewardText = RewardNumber(AddText(reward, "0", 50, InkColor));
        rewardText.Bold = true;
        rewardText.Alignment = TextAnchor.MiddleRight;
        // Hangs outside the number's box: from -80 it is 76 wide, so it ends 4 before the box
        // begins.
        SceneObject icon = Rect(reward.Transform, "Icon", new Vector2(0f, 0.5f), new Vector2(-80f, 0f), new Vector2(76f, 76f));
        AddImage(icon, library.Money, Color.White).PreserveAspect = true;

        // TextButton anchors to the bottom centre, so its position argument is left at zero and
        // the button is anchored again to the right edge. Both calls need the same size, since the
        // label was already fitted to the first one.
        Vector2 buttonPos = new(-24f, 0f), buttonSize = new(210f, 120f);
        ((RectTransform)TextButton(row.Transform, "Receive", library.Button(ButtonColor.Green), "btn_receive", Vector2.Zero, buttonSize).Transform).Anchor(new Vector2(1f, 0.5f), buttonPos, buttonSize);
        SceneObject ad = TextButton(row.Transform, "AdBtn", library.Button(ButtonColor.Yellow), "btn_free", Vector2.Zero, buttonSize);
        ((RectTransform)ad.Transform).Anchor(new Vector2(1f, 0.5f), buttonPos, buttonSize);
        SceneObject video = Rect(ad.Transform, "Video", new Vector2(0f, 0.5f), new Vector2(6f, 4f), new Vector2(60f, 60f));
        AddImage(video, sprites.Video, Color.White).RaycastTarget = false;
        SceneObject adLoad = Rect(ad.Transform, "AdLoad", new Vector2(0.5f, 0f), new Vector2(0f, 4f), new Vector2(80f, 40f));
        AddImage(adLoad, sprites.Loading, Color.White).RaycastTarget = false;
        adLoad.SetActive(false);

        // Shares its place with Receive and AdBtn but has no Button and ignores raycasts. It
        // starts hidden while the other two start active, so filling a row includes choosing which
        // one stays.
        SceneObject done = Rect(row.Transform, "Done", new Vector2(1f, 0.5f), buttonPos, buttonSize);
        AddImage(done, library.Button(ButtonColor.Grey), Color.White, sliced: true).RaycastTarget = false;
        SceneObject doneLabel = Rect(done.Transform, "Text", new Vector2(0.5f, 0.5f), new Vector2(0f, 6f), buttonSize - new Vector2(30f, 30f));
        Text doneText = AddText(doneLabel, "", 48, Color.White);
        doneText.Bold = true;
        Localize(doneText, "btn_done");
        done.SetActive(false);
        return row;
    }
}
