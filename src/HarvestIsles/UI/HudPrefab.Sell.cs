/*
 * Fills the sell panel's empty sheet with the offer, from the description at the top to the ad
 * button at the bottom. It needs the panel that Build made and is meant to run once, since each
 * call adds new objects. The caller gets the price label and the button directly, to set the
 * amount and attach the click.
 */
using System.Numerics;
using HarvestIsles.Content;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.UI;

namespace HarvestIsles.UI;

public static partial class HudPrefab
{
    /// <summary>The sell panel's offer: the describing line, "You get" with the coin and the price, and the ad button; returns the price label and the button.</summary>
    public static (Text Reward, Button AdBtn) SellContent(Hud hud, SpriteLibrary library)
    {
        Transform content = hud.Menu.sellDetail!.Transform.Find("Content")!;
        SceneObject describe = Rect(content, "Describe", new Vector2(0.5f, 1f), new Vector2(0f, -250f), new Vector2(780f, 200f));
        Text describeText = AddText(describe, "", 48, InkColor);
        describeText.Wrap = true;
        Localize(describeText, "sell_describe");

        SceneObject get = Rect(content, "Get", new Vector2(0.5f, 1f), new Vector2(0f, -450f), new Vector2(600f, 80f));
        Text getText = AddText(get, "", 50, InkColor);
        getText.Bold = true;
        Localize(getText, "sell_reward");

        // Ends 570 + 140 = 710 below the top. The button's top edge is 120 + 150 = 270 above the
        // bottom of the 980 high sheet, also 710 down, so growing either makes them overlap.
        SceneObject row = Rect(content, "Reward", new Vector2(0.5f, 1f), new Vector2(0f, -570f), new Vector2(480f, 140f));
        SceneObject coin = Rect(row.Transform, "Icon", new Vector2(0f, 0.5f), new Vector2(30f, 0f), new Vector2(130f, 130f));
        AddImage(coin, library.Money, Color.White).PreserveAspect = true;
        SceneObject price = Rect(row.Transform, "Text", new Vector2(0f, 0.5f), new Vector2(180f, 0f), new Vector2(290f, 120f));
        Text priceText = AddText(price, "0", 84, Color.Hex("#E08A00"));
        priceText.Bold = true;
        priceText.Alignment = TextAnchor.MiddleLeft;

        // The bottom centre is where TextButton anchors by itself, so no second anchoring is
        // needed here.
        SceneObject ad = TextButton(content, "AdBtn", library.Button(ButtonColor.Green), "btn_watchAd", new Vector2(0f, 120f), new Vector2(520f, 150f));
        // The video mark and the loading mark ignore raycasts, so taps on them reach the button
        // underneath.
        SceneObject video = Rect(ad.Transform, "Video", new Vector2(0f, 0.5f), new Vector2(16f, 4f), new Vector2(80f, 80f));
        AddImage(video, hud.Sprites.Video, Color.White).RaycastTarget = false;
        SceneObject adLoad = Rect(ad.Transform, "AdLoad", new Vector2(0.5f, 0f), new Vector2(0f, 6f), new Vector2(84f, 42f));
        AddImage(adLoad, hud.Sprites.Loading, Color.White).RaycastTarget = false;
        adLoad.SetActive(false);
        return (priceText, ad.GetComponent<Button>()!);
    }
}
