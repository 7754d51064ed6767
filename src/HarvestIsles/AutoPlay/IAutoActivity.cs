namespace HarvestIsles.AutoPlay;

/// <summary>
/// One thing the pilot can do (harvest, sell, pay a site, shop, sail, fight, claim a reward...). The planner
/// asks the activities in its order which one wants to act; the first that does runs until it says it is done.
/// Activities only look at what a player could see and act only through the finger (joystick drags and taps).
/// </summary>
public interface IAutoActivity
{
    /// <summary>True when this activity should take over now; asked only while no activity runs.</summary>
    bool Wants(AutoPlayContext c);

    /// <summary>One frame of the activity; false when it has finished (the finger is lifted for it).</summary>
    bool Step(AutoPlayContext c);

    /// <summary>A new game scene or another island: forget what was seen and chosen.</summary>
    void Reset();
}
