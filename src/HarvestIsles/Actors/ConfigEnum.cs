namespace HarvestIsles.Actors;

/// <summary>Gesture state of the joystick, as the player controller reads it each physics step.</summary>
public enum ConfigEnum
{
    /// <summary>The player controller has consumed the last release.</summary>
    Default = 0,
    Down = 1,
    Up = 2,
    Move = 3,
}
