/*
 * Fills the goals panel and wires it to a TargetManager, and holds the button builder that the
 * mission, pet and sell builders share. BuildTargets needs the panel and the target button that
 * Build created, so it runs after it. It lays out the parts, creates the manager on an object of
 * its own, and gives it the content, the button with its mark, the goal table and one icon per
 * target type. Texts and icons start with neutral values and no clicks are attached here.
 */
using System.Numerics;
using HarvestIsles.Content;
using HarvestIsles.Core;
using HarvestIsles.Platform.Rendering;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.UI;

namespace HarvestIsles.UI;

public static partial class HudPrefab
{
    /// <summary>
    /// The goals panel's content and its <see cref="TargetManager"/>: the goal's icon and text, its progress bar
    /// with "3/10", the reward, and either "Continue" (still open) or "Receive" beside the rewarded-ad button.
    /// </summary>
    public static TargetManager BuildTargets(Hud hud, SpriteLibrary library, HudSprites sprites, TargetTable table)
    {
        // DetailPanel leaves this sheet at scale 0, so what is added here stays unseen until the
        // panel pops up.
        Transform content = hud.Menu.targetDetail!.Transform.Find("Content")!;

        SceneObject describe = Rect(content, "Describe", new Vector2(0.5f, 1f), new Vector2(0f, -270f), new Vector2(800f, 200f));
        AddImage(describe, library.PanelDark, Color.White, sliced: true).RaycastTarget = false;
        SceneObject icon = Rect(describe.Transform, "Icon", new Vector2(0f, 0.5f), new Vector2(30f, 0f), new Vector2(150f, 150f));
        Image iconImage = AddImage(icon, sprites.Flag, Color.White);
        iconImage.PreserveAspect = true;
        iconImage.RaycastTarget = false;
        SceneObject text = Rect(describe.Transform, "Text", new Vector2(0f, 0.5f), new Vector2(210f, 0f), new Vector2(560f, 170f));
        ((RectTransform)text.Transform).Pivot = new Vector2(0f, 0.5f);
        Text describeText = AddText(text, "", 54, Color.White);
        describeText.Bold = true;
        describeText.Wrap = true;
        describeText.Alignment = TextAnchor.MiddleLeft;

        SceneObject back = Rect(content, "ProgressBack", new Vector2(0.5f, 1f), new Vector2(0f, -470f), new Vector2(720f, 80f));
        AddImage(back, sprites.BarBack, Color.White, sliced: true).RaycastTarget = false;
        SceneObject bar = Rect(content, "Progress", new Vector2(0.5f, 1f), new Vector2(0f, -470f), new Vector2(700f, 60f));
        FilledImage(bar, sprites.BarFill, ProgressColor);
        // Made a child of the bar, so it moves with it; as a later child it is drawn over the
        // fill.
        ShadowedLabel(bar.Transform, "TextShadow", "Text", Vector2.Zero, new Vector2(700f, 60f), 46, "0/1");

        SceneObject rewardRow = Rect(content, "Reward", new Vector2(0.5f, 1f), new Vector2(0f, -590f), new Vector2(400f, 120f));
        SceneObject rewardIcon = Rect(rewardRow.Transform, "Icon", new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(110f, 110f));
        AddImage(rewardIcon, library.Money, Color.White).PreserveAspect = true;
        SceneObject rewardText = Rect(rewardRow.Transform, "Text", new Vector2(0f, 0.5f), new Vector2(170f, 0f), new Vector2(220f, 110f));
        ((RectTransform)rewardText.Transform).Pivot = new Vector2(0f, 0.5f);
        // The ink colour passed in is overwritten: RewardNumber turns the digits gold and puts ink
        // around them.
        Text rewardLabel = RewardNumber(AddText(rewardText, "0", 64, InkColor));
        rewardLabel.Bold = true;
        rewardLabel.Alignment = TextAnchor.MiddleLeft;

        // Occupies the same spot as DoneBtn, so the two are alternatives: this one starts visible
        // for an open goal.
        SceneObject continueBtn = TextButton(content, "ContinueBtn", library.Button(ButtonColor.Blue), "btn_continue", new Vector2(0f, 110f), new Vector2(460f, 140f));
        // A holder without an image, so its two buttons can be shown or hidden together. Centred
        // at -210 and 210 and 380 wide, they span -400 to -20 and 20 to 400, a gap of 40 inside
        // the 820 width.
        SceneObject doneBtn = Rect(content, "DoneBtn", new Vector2(0.5f, 0f), new Vector2(0f, 110f), new Vector2(820f, 140f));
        TextButton(doneBtn.Transform, "Receive", library.Button(ButtonColor.Green), "btn_receive", new Vector2(-210f, 0f), new Vector2(380f, 140f));
        SceneObject adBtn = TextButton(doneBtn.Transform, "AdBtn", library.Button(ButtonColor.Yellow), "btn_watchAd", new Vector2(210f, 0f), new Vector2(380f, 140f));
        SceneObject adLoad = Rect(adBtn.Transform, "AdLoad", new Vector2(0.5f, 0f), new Vector2(0f, 6f), new Vector2(84f, 42f));
        AddImage(adLoad, sprites.Loading, Color.White).RaycastTarget = false;
        adLoad.SetActive(false);
        doneBtn.SetActive(false);

        // Lives on its own parentless object instead of on the panel.
        TargetManager targets = new SceneObject("TargetManager").AddComponent<TargetManager>();
        targets.content = content.SceneObject;
        // The mark BuildButtons placed on the target button; renaming it there breaks this lookup.
        targets.tip = hud.TargetBtn.Transform.Find("Tip")!.SceneObject;
        targets.targetBtn = hud.TargetBtn;
        targets.table = table;
        // The array index is the numeric value of TargetType, so the manager can look an icon up
        // by casting. The array's length decides how many types get one.
        for (int i = 0; i < targets.typeIcons.Length; i++) targets.typeIcons[i] = TargetIcon((TargetType)i, library, sprites);
        return targets;
    }

    /// <summary>
    /// Equipment goals show the first sprite of their equipment's set, and gathering goals show the
    /// goods. A type without a case gets the flag, so adding a target type without extending this
    /// list raises no error.
    /// </summary>
    private static Sprite? TargetIcon(TargetType type, SpriteLibrary library, HudSprites sprites) => type switch
    {
        TargetType.Ax => library.Equipment(EquipmentType.Ax)[0],
        TargetType.Pick => library.Equipment(EquipmentType.Pick)[0],
        TargetType.Shovel => library.Equipment(EquipmentType.Shovel)[0],
        TargetType.Sickle => library.Equipment(EquipmentType.Sickle)[0],
        TargetType.Sword => library.Equipment(EquipmentType.Sword)[0],
        TargetType.Bow => library.Equipment(EquipmentType.Bow)[0],
        TargetType.Bag => library.Equipment(EquipmentType.Bag)[0],
        TargetType.Shoe => library.Equipment(EquipmentType.Shoe)[0],
        TargetType.Level => library.Island,
        TargetType.Tree => library.Wood,
        TargetType.Ore => library.Ore,
        TargetType.Corn => library.Corn,
        TargetType.Fruit => library.Fruit,
        _ => sprites.Flag,
    };

    /// <summary>A nine-slice button anchored to the bottom centre with a bold localized label.</summary>
    private static SceneObject TextButton(Transform parent, string name, Sprite face, string term, Vector2 pos, Vector2 size)
    {
        // Callers that want another corner anchor the result again afterwards, keeping the same
        // size.
        SceneObject btn = Rect(parent, name, new Vector2(0.5f, 0f), pos, size);
        // Keeps its raycast target on, unlike the label, because the button needs it to receive
        // taps.
        AddImage(btn, face, Color.White, sliced: true);
        btn.AddComponent<Button>();
        // The label is 40 narrower and 30 lower than the button and raised by 6: a 460 by 140
        // button leaves 420 by 110. Longer translations shrink from 52 down to 26 to fit.
        SceneObject label = Rect(btn.Transform, "Text", new Vector2(0.5f, 0.5f), new Vector2(0f, 6f), size - new Vector2(40f, 30f));
        Text text = AddText(label, "", 52, Color.White);
        text.Bold = true;
        Localize(text, term);
        return btn;
    }
}
