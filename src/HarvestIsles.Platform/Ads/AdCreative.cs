using HarvestIsles.Platform.UI;

namespace HarvestIsles.Platform.Ads;

/// <summary>
/// A made-up product the local network advertises; the card draws it from simple shapes and these colours. Its
/// texts are the terms "ad_" + <see cref="Id"/> + "_brand", "_headline", "_tagline" and "_cta" in the current
/// language, these English ones where the terms are missing.
/// </summary>
public sealed record AdCreative(string Id, string Brand, string Headline, string Tagline, string CallToAction, Color Background, Color Accent, Color Ink, AdArtwork Artwork)
{
    // The terms' keys, made once rather than at every showing.
    internal string BrandTerm { get; } = $"ad_{Id}_brand";
    internal string HeadlineTerm { get; } = $"ad_{Id}_headline";
    internal string TaglineTerm { get; } = $"ad_{Id}_tagline";
    internal string CallToActionTerm { get; } = $"ad_{Id}_cta";
}

/// <summary>The product picture, composed of shapes by the card.</summary>
public enum AdArtwork
{
    Juice,
    Boat,
    Sneaker,
    Lantern,
}

/// <summary>The products on rotation.</summary>
public static class AdCreatives
{
    public static readonly IReadOnlyList<AdCreative> All = new[]
    {
        new AdCreative("mango", "Mango Splash", "Sunshine in a bottle!", "Fresh island mango juice, squeezed this morning.", "Try it today",
            Color.Hex("#FFE08A"), Color.Hex("#F26B38"), Color.Hex("#5A2A0C"), AdArtwork.Juice),
        new AdCreative("ferries", "Gull Ferries", "Every island, every hour", "Hop along the whole chain on the fastest little boats afloat.", "Book a trip",
            Color.Hex("#BDE7FF"), Color.Hex("#0B6E99"), Color.Hex("#0A3550"), AdArtwork.Boat),
        new AdCreative("dunes", "Dune Runners", "Run on sand like it's air", "Light shoes for long beach days.", "Shop now",
            Color.Hex("#FFD9C2"), Color.Hex("#D1495B"), Color.Hex("#4A1620"), AdArtwork.Sneaker),
        new AdCreative("lamps", "Firefly Lamps", "Light up your harbour", "Solar lanterns that glow all night long.", "Get yours",
            Color.Hex("#2B2D42"), Color.Hex("#FFD166"), Color.Hex("#F4F1DE"), AdArtwork.Lantern),
    };
}
