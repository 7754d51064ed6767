using HarvestIsles.Core;

namespace HarvestIsles.Buildings;

/// <summary>One pet of the pet house: when it can be had, whether it is owned and chosen, and its row.</summary>
public class PetInfo
{
    public string id = "";
    public PetType petType;
    public PetQuality quality;
    public AdditionType additionType;
    public int defaultAddition;
    public int unlockLevel = 1;
    public bool isUnlock;
    public bool isGet;
    public bool isUse;
    public int uiIndex;
    public int iconIndex;
}
