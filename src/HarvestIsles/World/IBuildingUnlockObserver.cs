namespace HarvestIsles.World;

/// <summary>Told when the island count may have changed (a main island was cleared); buildings and the sell ship re-check their unlock.</summary>
public interface IBuildingUnlockObserver
{
    void NotifyPlayerLevel();
}
