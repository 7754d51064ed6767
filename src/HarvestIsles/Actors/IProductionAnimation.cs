namespace HarvestIsles.Actors;

/// <summary>A building whose worker animation asks, at the end of each pass, whether to keep playing.</summary>
public interface IProductionAnimation
{
    void CheckIsPlaying();
}
