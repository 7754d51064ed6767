namespace HarvestIsles.Core;

/// <summary>
/// The HUD's counters as <see cref="LocalData"/> sees them. The HUD registers itself in
/// <see cref="LocalData.Hud"/>; with none registered (tests, the loading scene) refreshes do nothing.
/// </summary>
public interface ICounterDisplay
{
    void SetMoneyText();

    void SetIslandText();

    void SetWoodResourceText();

    void SetOreResourceText();

    void SetCornResourceText();

    void SetFruitResourceText();

    void SetBagText();
}
