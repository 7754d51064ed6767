namespace HarvestIsles.Core;

/// <summary>The game's fixed numbers.</summary>
public static class BaseUtils
{
    /// <summary>Seconds the site's ring fills before money starts to drain into a building.</summary>
    public const float UseMoneyCountDownTime = 0.5f;

    // Money per good, before LocalData.moneyMultiple.
    public const float WoodPrice = 1.0f;
    public const float OrePrice = 1.2f;
    public const float CornPrice = 1.4f;
    public const float FruitPrice = 1.6f;

    /// <summary>Seconds after a fight before the player counts as out of combat.</summary>
    public const float OutOfCombatTime = 5.0f;

    /// <summary>Seconds between pirate raids.</summary>
    public const float PirateAppearTime = 300.0f;

    // Uniform local scale of node models.
    public const float TreeScale = 0.8f;
    public const float OreScale = 0.65f;
    public const float CornScale = 0.65f;
    public const float FruitScale = 0.56f;
}
