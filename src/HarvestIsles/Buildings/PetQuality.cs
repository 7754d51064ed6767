namespace HarvestIsles.Buildings;

/// <summary>Which of the pet panel's two lists a pet is in, and which colour list it takes its colour from.</summary>
public enum PetQuality
{
    Epic = 0,
    Common = 1,
}
