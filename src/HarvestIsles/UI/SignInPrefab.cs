/*
 * Builds the visual tree of the sign-in panel in code and attaches the manager that runs it. Build
 * works on a panel that already holds a "Content" child, hangs the tip, card list, ad button and
 * no-thanks link under it, and calls Card once per card. The manager is added last, when the whole
 * tree exists, and is returned with its content root and card sprite set. Nothing here handles a
 * tap or pays a reward; the buttons are created without listeners.
 */
using System.Numerics;
using HarvestIsles.Content;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.UI;
using static HarvestIsles.UI.HudPrefab;

namespace HarvestIsles.UI;

/// <summary>
/// Fills the daily-reward panel: a row of face-down cards under the title, the double-by-ad button (resting
/// at scale 0) and the no-thanks link (resting transparent and unusable) below them, and its manager.
/// </summary>
public static class SignInPrefab
{
    public static readonly Color CardColor = Color.Hex("#8E6CE0");

    public static SignInManager Build(SceneObject panel, int cards, SpriteLibrary library, HudSprites sprites)
    {
        // The "Content" child must exist before this call; without it the null surfaces only when
        // the first child is built.
        Transform content = panel.Transform.Find("Content")!;
        SceneObject subtitle = Rect(content, "Tip", new Vector2(0.5f, 1f), new Vector2(0f, -170f), new Vector2(820f, 70f));
        Localize(AddText(subtitle, "", 44, InkColor), "signIn_tip");

        SceneObject list = Rect(content, "List", new Vector2(0.5f, 0.5f), new Vector2(0f, 60f), new Vector2(880f, 400f));
        const float cardWidth = 250f, gap = 30f;
        // Centre x of the first card, so that the row is centred on the list. With 3 cards the row
        // is 3 × 250 + 2 × 30 = 810 wide, giving -405 + 125 = -280, and the cards sit at -280, 0
        // and 280. Four cards would need 1090, more than the list's 880.
        float left = -(cards * cardWidth + (cards - 1) * gap) * 0.5f + cardWidth * 0.5f;
        for (int i = 0; i < cards; i++) Card(list.Transform, i, left + i * (cardWidth + gap), cardWidth, library);

        SceneObject ad = Rect(content, "AdBtn", new Vector2(0.5f, 0f), new Vector2(0f, 250f), new Vector2(520f, 140f));
        AddImage(ad, library.Button(ButtonColor.Green), Color.White, sliced: true);
        ad.AddComponent<Button>();
        ad.Transform.LocalScale = new Vector3(0f, 0f, 1f);
        SceneObject video = Rect(ad.Transform, "Video", new Vector2(0f, 0.5f), new Vector2(80f, 4f), new Vector2(90f, 90f));
        // The icon lies over the button, so it is kept from catching taps meant for the button.
        AddImage(video, sprites.Video, Color.White).RaycastTarget = false;
        SceneObject label = Rect(ad.Transform, "Text", new Vector2(0.5f, 0.5f), new Vector2(40f, 4f), new Vector2(360f, 100f));
        Text doubleText = AddText(label, "", 52, Color.White);
        doubleText.Bold = true;
        Localize(doubleText, "signIn_double");
        SceneObject adLoad = Rect(ad.Transform, "AdLoad", new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(84f, 42f));
        AddImage(adLoad, sprites.Loading, Color.White).RaycastTarget = false;
        adLoad.SetActive(false);

        SceneObject noThanks = Rect(content, "NoThanks", new Vector2(0.5f, 0f), new Vector2(0f, 110f), new Vector2(600f, 90f));
        Text noThanksText = AddText(noThanks, "", 46, InkColor);
        Localize(noThanksText, "btn_noThanks");
        // Only the alpha is zeroed; the ink colour stays, so a fade-in needs to change nothing
        // else.
        noThanksText.Color = new Color(InkColor.R, InkColor.G, InkColor.B, 0f);
        // A label alone catches no taps; its button needs the label to be a target.
        noThanksText.RaycastTarget = true;
        // A transparent label still catches taps, so the button stays off until the link is shown.
        noThanks.AddComponent<Button>().Interactable = false;

        SignInManager manager = panel.AddComponent<SignInManager>();
        // These fields are set after AddComponent returns, so code that runs during the add cannot
        // rely on them.
        manager.content = content.SceneObject;
        manager.cardUnknown = library.Button(ButtonColor.Yellow);
        return manager;
    }

    /// <summary>A card: its face (a button), a "?" mark, and the hidden "Reward" with a coin and "Reward/Text".</summary>
    private static void Card(Transform list, int index, float x, float width, SpriteLibrary library)
    {
        // Names count from zero ("Card0"), and x is measured from the list's centre.
        SceneObject card = Rect(list, "Card" + index, new Vector2(0.5f, 0.5f), new Vector2(x, 0f), new Vector2(width, 360f));
        AddImage(card, library.Button(ButtonColor.Purple), Color.White, sliced: true);
        card.AddComponent<Button>();
        SceneObject mark = Rect(card.Transform, "Mark", new Vector2(0.5f, 0.5f), new Vector2(0f, 10f), new Vector2(200f, 220f));
        Text q = AddText(mark, "?", 170, Color.White);
        q.Bold = true;
        SceneObject reward = Rect(card.Transform, "Reward", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(width, 360f));
        SceneObject coin = Rect(reward.Transform, "Icon", new Vector2(0.5f, 0.5f), new Vector2(0f, 50f), new Vector2(150f, 150f));
        Image coinImage = AddImage(coin, library.Money, Color.White);
        coinImage.PreserveAspect = true;
        coinImage.RaycastTarget = false;
        SceneObject amount = Rect(reward.Transform, "Text", new Vector2(0.5f, 0.5f), new Vector2(0f, -90f), new Vector2(width - 20f, 90f));
        Text amountText = RewardNumber(AddText(amount, "x0", 64, InkColor));
        amountText.Bold = true;
        // Switching off the parent hides coin and amount together, so one SetActive call reveals
        // both.
        reward.SetActive(false);
    }
}
