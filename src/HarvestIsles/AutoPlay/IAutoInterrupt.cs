namespace HarvestIsles.AutoPlay;

/// <summary>
/// An activity that answers something put in front of the player (a guide line, a reward panel): the planner
/// asks it every frame, and when it wants to act it takes over from whatever activity runs.
/// </summary>
public interface IAutoInterrupt : IAutoActivity
{
}
