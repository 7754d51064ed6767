namespace HarvestIsles.Buildings;

/// <summary>A dock's current request, stored as it is: the goods asked for and the money the ship pays for all of them.</summary>
public class ConversionInfo
{
    public List<ResourceRequirement> resourceRequirements;

    public int reward;

    public ConversionInfo()
    {
        resourceRequirements = new List<ResourceRequirement>();
    }
}
