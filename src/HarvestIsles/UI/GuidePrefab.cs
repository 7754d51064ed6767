/*
 * Assembles the guide's dialogue as a tree of scene objects and hands the finished parts to an Npc
 * component. PanelRoot supplies the root with its canvas disabled and the content is parked off
 * screen, so the overlay shows only once the canvas is enabled and the content moved up. Siblings
 * are created back to front, because later ones draw over earlier ones.
 */
using System.Numerics;
using HarvestIsles.Content;
using HarvestIsles.Platform.Localization;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.UI;
using static HarvestIsles.UI.HudPrefab;

namespace HarvestIsles.UI;

/// <summary>
/// The guide's overlay, above every panel: the dimmer "Bg", and a full-screen "Content" that rests below the
/// screen, holding the tap-anywhere "Close", the guide's portrait and the speech "Frame" with its "Text" and
/// bobbing "Arrow".
/// </summary>
public static class GuidePrefab
{
    /// <summary>How far below its open place the overlay waits.</summary>
    public const float RestY = -2200f;

    public static Npc Build(RectTransform panels, List<NpcDialogueInfo> lines, SpriteLibrary library, HudSprites sprites)
    {
        SceneObject root = PanelRoot(panels.SceneObject, "NpcDialogue");
        SceneObject content = SceneObject.Create<RectTransform>("Content", root.Transform);
        var contentRect = (RectTransform)content.Transform;
        contentRect.Stretch();
        contentRect.AnchoredPosition = new Vector2(0f, RestY);

        // Created before the frame so that it lies behind it. The frame, portrait, text and arrow
        // all ignore raycasts, so a tap on the speech still lands here.
        SceneObject close = SceneObject.Create<RectTransform>("Close", content.Transform);
        ((RectTransform)close.Transform).Stretch();
        // Zero alpha hides the image, yet it still gives the button a surface to be tapped.
        close.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0f);
        close.AddComponent<Button>();

        SceneObject frame = SceneObject.Create<RectTransform>("Frame", content.Transform);
        ((RectTransform)frame.Transform).SetLayout(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 300f), new Vector2(980f, 450f));
        AddImage(frame, library.Panel, Color.White, sliced: true).RaycastTarget = false;

        SceneObject guide = Rect(frame.Transform, "Guide", new Vector2(0f, 1f), Vector2.Zero, new Vector2(230f, 230f));
        var guideRect = (RectTransform)guide.Transform;
        guideRect.Pivot = new Vector2(0f, 0f);
        // With the pivot at the portrait's bottom left, it starts 30 in from the frame's left edge
        // and 40 below its top, so 190 of its 230 units stand above the frame.
        guideRect.AnchoredPosition = new Vector2(30f, -40f);
        Image face = AddImage(guide, library.Pet(PetColor.Ginger), Color.White);
        face.PreserveAspect = true;
        face.RaycastTarget = false;

        SceneObject textObj = SceneObject.Create<RectTransform>("Text", frame.Transform);
        ((RectTransform)textObj.Transform).Stretch(60f, 80f, 60f, 70f);
        Text text = AddText(textObj, "", 54, InkColor);
        text.Wrap = true;
        text.Alignment = TextAnchor.MiddleLeft;
        // Raises the floor AddText derives from the size (54 / 2 = 27), so long lines wrap and
        // shrink no further than 30.
        text.MinSize = 30;
        // No Term is set, unlike in Localize, because the line to speak changes from one dialogue
        // to the next.
        textObj.AddComponent<LocalizedText>().Target = text;

        SceneObject arrow = Rect(frame.Transform, "Arrow", new Vector2(1f, 0f), new Vector2(-80f, 40f), new Vector2(70f, 70f));
        arrow.Transform.LocalEulerAngles = new Vector3(0f, 0f, -90f);
        AddImage(arrow, sprites.ArrowRight, Color.White).RaycastTarget = false;

        Npc npc = root.AddComponent<Npc>();
        npc.canvas = root;
        npc.content = content;
        npc.npcDialogueList = lines;
        return npc;
    }
}
