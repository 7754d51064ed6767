using System.Numerics;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.UI;

namespace HarvestIsles.Platform.Ads;

/// <summary>The product pictures of the made-up ads, built from circles, rounded bars and a triangle.</summary>
internal static class AdArt
{
    public static void Draw(AdCreative ad, Transform art, AdCardSprites s)
    {
        switch (ad.Artwork)
        {
            case AdArtwork.Juice:
                Juice(ad, art, s);
                break;
            case AdArtwork.Boat:
                Boat(ad, art, s);
                break;
            case AdArtwork.Sneaker:
                Sneaker(ad, art, s);
                break;
            case AdArtwork.Lantern:
                Lantern(ad, art, s);
                break;
        }
    }

    private static void Part(Transform art, Sprite sprite, string color, float x, float y, float w, float h, float degrees = 0f) =>
        AdCardView.Shape(art, "Shape", sprite, Color.Hex(color), new Vector2(x, y), new Vector2(w, h), degrees);

    private static void Juice(AdCreative ad, Transform a, AdCardSprites s)
    {
        Part(a, s.Circle, "#FFF6D6", 0, 0, 600, 600);
        Part(a, s.Round, "#F26B38", -60, -60, 260, 400);
        Part(a, s.Round, "#F26B38", -60, 175, 110, 130);
        Part(a, s.Round, "#3E8E41", -60, 255, 140, 54);
        Part(a, s.Circle, "#FFFFFF", -60, -60, 190, 190);
        Part(a, s.Circle, "#FFB627", -60, -60, 150, 150);
        Part(a, s.Circle, "#FFB627", 170, -170, 210, 190, -20f);
        Part(a, s.Round, "#3E8E41", 210, -60, 90, 40, 35f);
        AdCardView.Shape(a, "Shine", s.Round, Color.White.WithAlpha(0.45f), new Vector2(-160, 20), new Vector2(24, 200));
    }

    private static void Boat(AdCreative ad, Transform a, AdCardSprites s)
    {
        Part(a, s.Circle, "#FFF3B0", 170, 190, 170, 170);
        Part(a, s.Round, "#4FB3E8", 0, -225, 620, 150);
        Part(a, s.Round, "#7A3B2E", 0, -140, 440, 110);
        Part(a, s.Round, "#FFFFFF", 0, -118, 400, 20);
        Part(a, s.Round, "#5C3A21", -20, 60, 22, 380);
        Part(a, s.Triangle, "#FFFFFF", 95, 70, 200, 290);
        Part(a, s.Triangle, "#F4F1DE", -120, 40, 170, 230);
        Part(a, s.Round, "#D1495B", 5, 262, 70, 34);
        Part(a, s.Round, "#FFFFFF", -200, -250, 90, 16);
        Part(a, s.Round, "#FFFFFF", 190, -270, 120, 16);
    }

    private static void Sneaker(AdCreative ad, Transform a, AdCardSprites s)
    {
        Part(a, s.Circle, "#FFF1E6", 0, 0, 600, 600);
        Part(a, s.Round, "#FFFFFF", 10, -120, 500, 80);
        Part(a, s.Round, "#D1495B", -40, -20, 380, 200);
        Part(a, s.Circle, "#D1495B", 140, -60, 200, 150);
        Part(a, s.Round, "#D1495B", -150, 90, 130, 120);
        Part(a, s.Round, "#FFFFFF", -50, 62, 64, 16, 62f);
        Part(a, s.Round, "#FFFFFF", -5, 42, 64, 16, 62f);
        Part(a, s.Round, "#FFFFFF", 40, 22, 64, 16, 62f);
        Part(a, s.Round, "#FFD166", 120, -75, 120, 18);
        Part(a, s.Round, "#F7C59F", -260, -190, 90, 14);
        Part(a, s.Round, "#F7C59F", 250, -200, 120, 14);
    }

    private static void Lantern(AdCreative ad, Transform a, AdCardSprites s)
    {
        AdCardView.Shape(a, "Glow", s.Circle, Color.Hex("#FFD166").WithAlpha(0.22f), new Vector2(0, -10), new Vector2(600, 600));
        AdCardView.Shape(a, "Glow", s.Circle, Color.Hex("#FFD166").WithAlpha(0.3f), new Vector2(0, -10), new Vector2(420, 420));
        Part(a, s.Circle, "#8D99AE", 0, 215, 130, 130);
        Part(a, s.Circle, "#2B2D42", 0, 215, 90, 90);
        Part(a, s.Round, "#8D99AE", 0, 150, 270, 56);
        Part(a, s.Round, "#FFE9A8", 0, -10, 220, 270);
        Part(a, s.Circle, "#FFFFFF", 0, -10, 110, 140);
        Part(a, s.Round, "#8D99AE", -100, -10, 22, 280);
        Part(a, s.Round, "#8D99AE", 100, -10, 22, 280);
        Part(a, s.Round, "#8D99AE", 0, -170, 280, 56);
        Part(a, s.Circle, "#FFD166", -220, 200, 24, 24);
        Part(a, s.Circle, "#FFD166", 230, 120, 18, 18);
        Part(a, s.Circle, "#FFD166", 200, -230, 22, 22);
    }
}
