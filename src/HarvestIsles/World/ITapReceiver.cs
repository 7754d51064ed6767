namespace HarvestIsles.World;

/// <summary>
/// What answers a tap on layer 8: the game manager casts the tap ray and calls this on the parent of the
/// collider it hit (the reward box's controller implements it).
/// </summary>
public interface ITapReceiver
{
    void OnReceive();
}
