namespace HarvestIsles.Platform.Input;

/// <summary>Keys the game reads; values match the window library's key codes so no table is needed.</summary>
public enum Key
{
    None = 0,
    Space = 32,
    A = 65,
    D = 68,
    S = 83,
    W = 87,
    Escape = 256,
    Enter = 257,
    Right = 262,
    Left = 263,
    Down = 264,
    Up = 265,
    F1 = 290,
    F5 = 294,
    F6 = 295,
    F12 = 301,
}
