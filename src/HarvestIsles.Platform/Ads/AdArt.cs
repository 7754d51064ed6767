/*
 * Holds each ad picture as a fixed table of tinted, stretched and turned stamps, so no image files
 * are needed. Fill looks a table up through Of and hands its parts by index to the card, which
 * sets one image for each. Table order is drawing order: later parts cover earlier ones, so
 * backgrounds come first. The card makes MostParts images when it is built and hides those a
 * shorter picture leaves over.
 */
using System.Numerics;
using HarvestIsles.Platform.UI;

namespace HarvestIsles.Platform.Ads;

/// <summary>The product pictures of the made-up ads, built from circles, rounded bars and a triangle.</summary>
internal static class AdArt
{
    /// <summary>
    /// The card maps these to its sprites. Round is stretched, not sliced, so its corners scale
    /// with the part: a radius of 32 on the 96-pixel sprite becomes about 87 by 133 on a 260 by 400
    /// bar.
    /// </summary>
    public enum Stamp
    {
        Round,
        Circle,
        Triangle,
    }

    /// <summary>One shape of a picture: its stamp and colour, centre and size on the 620-unit picture, and turn in degrees.</summary>
    public readonly record struct Part(string Name, Stamp Sprite, Color Color, Vector2 Centre, Vector2 Size, float Degrees);

    /// <summary>
    /// Centres count from the middle of the picture, so x and y run from -310 to 310. Parts needing
    /// transparency or a name of their own call the constructor instead.
    /// </summary>
    private static Part P(Stamp sprite, string color, float x, float y, float w, float h, float degrees = 0f) =>
        new("Shape", sprite, Color.Hex(color), new Vector2(x, y), new Vector2(w, h), degrees);

    /// <summary>
    /// The tables must stay above MostParts: static initialisers run in textual order, and it reads
    /// their lengths.
    /// </summary>
    private static readonly Part[] Juice =
    {
        P(Stamp.Circle, "#FFF6D6", 0, 0, 600, 600),
        P(Stamp.Round, "#F26B38", -60, -60, 260, 400),
        P(Stamp.Round, "#F26B38", -60, 175, 110, 130),
        P(Stamp.Round, "#3E8E41", -60, 255, 140, 54),
        P(Stamp.Circle, "#FFFFFF", -60, -60, 190, 190),
        P(Stamp.Circle, "#FFB627", -60, -60, 150, 150),
        P(Stamp.Circle, "#FFB627", 170, -170, 210, 190, -20f),
        P(Stamp.Round, "#3E8E41", 210, -60, 90, 40, 35f),
        new("Shine", Stamp.Round, Color.White.WithAlpha(0.45f), new Vector2(-160, 20), new Vector2(24, 200), 0f),
    };

    /// <summary>
    /// Ten parts, so on a card with 13 images the last three are hidden.
    /// </summary>
    private static readonly Part[] Boat =
    {
        P(Stamp.Circle, "#FFF3B0", 170, 190, 170, 170),
        P(Stamp.Round, "#4FB3E8", 0, -225, 620, 150),
        P(Stamp.Round, "#7A3B2E", 0, -140, 440, 110),
        P(Stamp.Round, "#FFFFFF", 0, -118, 400, 20),
        P(Stamp.Round, "#5C3A21", -20, 60, 22, 380),
        P(Stamp.Triangle, "#FFFFFF", 95, 70, 200, 290),
        P(Stamp.Triangle, "#F4F1DE", -120, 40, 170, 230),
        P(Stamp.Round, "#D1495B", 5, 262, 70, 34),
        P(Stamp.Round, "#FFFFFF", -200, -250, 90, 16),
        P(Stamp.Round, "#FFFFFF", 190, -270, 120, 16),
    };

    /// <summary>
    /// The three white bars at 62 degrees step by 45 across and 20 down, which keeps them parallel
    /// and evenly spaced.
    /// </summary>
    private static readonly Part[] Sneaker =
    {
        P(Stamp.Circle, "#FFF1E6", 0, 0, 600, 600),
        P(Stamp.Round, "#FFFFFF", 10, -120, 500, 80),
        P(Stamp.Round, "#D1495B", -40, -20, 380, 200),
        P(Stamp.Circle, "#D1495B", 140, -60, 200, 150),
        P(Stamp.Round, "#D1495B", -150, 90, 130, 120),
        P(Stamp.Round, "#FFFFFF", -50, 62, 64, 16, 62f),
        P(Stamp.Round, "#FFFFFF", -5, 42, 64, 16, 62f),
        P(Stamp.Round, "#FFFFFF", 40, 22, 64, 16, 62f),
        P(Stamp.Round, "#FFD166", 120, -75, 120, 18),
        P(Stamp.Round, "#F7C59F", -260, -190, 90, 14),
        P(Stamp.Round, "#F7C59F", 250, -200, 120, 14),
    };

    /// <summary>
    /// The two glows overlap: under ordinary alpha blending the inner one covers 1 - 0.78 × 0.7,
    /// about 45%, against 22% outside it. With 13 parts this table sets MostParts.
    /// </summary>
    private static readonly Part[] Lantern =
    {
        new("Glow", Stamp.Circle, Color.Hex("#FFD166").WithAlpha(0.22f), new Vector2(0, -10), new Vector2(600, 600), 0f),
        new("Glow", Stamp.Circle, Color.Hex("#FFD166").WithAlpha(0.3f), new Vector2(0, -10), new Vector2(420, 420), 0f),
        P(Stamp.Circle, "#8D99AE", 0, 215, 130, 130),
        P(Stamp.Circle, "#2B2D42", 0, 215, 90, 90),
        P(Stamp.Round, "#8D99AE", 0, 150, 270, 56),
        P(Stamp.Round, "#FFE9A8", 0, -10, 220, 270),
        P(Stamp.Circle, "#FFFFFF", 0, -10, 110, 140),
        P(Stamp.Round, "#8D99AE", -100, -10, 22, 280),
        P(Stamp.Round, "#8D99AE", 100, -10, 22, 280),
        P(Stamp.Round, "#8D99AE", 0, -170, 280, 56),
        P(Stamp.Circle, "#FFD166", -220, 200, 24, 24),
        P(Stamp.Circle, "#FFD166", 230, 120, 18, 18),
        P(Stamp.Circle, "#FFD166", 200, -230, 22, 22),
    };

    /// <summary>The most shapes any picture has: what a card makes up front.</summary>
    public static readonly int MostParts = Math.Max(Math.Max(Juice.Length, Boat.Length), Math.Max(Sneaker.Length, Lantern.Length));

    /// <summary>
    /// Returns the shared table itself, so callers must not write to it. An unknown artwork gives
    /// an empty picture, not an exception.
    /// </summary>
    public static Part[] Of(AdArtwork artwork) => artwork switch
    {
        AdArtwork.Juice => Juice,
        AdArtwork.Boat => Boat,
        AdArtwork.Sneaker => Sneaker,
        AdArtwork.Lantern => Lantern,
        _ => Array.Empty<Part>(),
    };

    /// <summary>Lays the picture of <paramref name="artwork"/> into the card's parts, in drawing order; returns how many it used.</summary>
    public static int Fill(AdArtwork artwork, AdCardView card)
    {
        // The count returned is also the first unused index, from which the card starts hiding.
        Part[] parts = Of(artwork);
        for (int i = 0; i < parts.Length; i++) card.SetArtPart(i, parts[i]);
        return parts.Length;
    }
}
