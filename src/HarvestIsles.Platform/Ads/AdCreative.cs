namespace HarvestIsles.Platform.Ads;

/// <summary>A made-up product the local network advertises; the card draws it from these few shapes and colours.</summary>
public sealed record AdCreative(string Brand, string Headline, string Tagline, string CallToAction, uint Background, uint Accent, AdArtwork Artwork);

/// <summary>The product picture, drawn from simple shapes by the card.</summary>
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
        new AdCreative("Mango Splash", "Sunshine in a bottle!", "Fresh island mango juice, no sugar added.", "Try it today", 0xFFF4D35Eu, 0xFFEE6C4Du, AdArtwork.Juice),
        new AdCreative("Gull Ferries", "Every island, every hour", "Sail the chain with the fastest little boats afloat.", "Book a trip", 0xFF8ED1FCu, 0xFF0B6E99u, AdArtwork.Boat),
        new AdCreative("Dune Runners", "Run on sand like it's air", "Light shoes for long beach days.", "Shop now", 0xFFF7C59Fu, 0xFFD1495Bu, AdArtwork.Sneaker),
        new AdCreative("Firefly Lamps", "Light up your harbour", "Solar lanterns that glow all night long.", "Get yours", 0xFF2B2D42u, 0xFFFFD166u, AdArtwork.Lantern),
    };
}
