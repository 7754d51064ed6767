namespace HarvestIsles.Buildings;

/// <summary>A pet's colour name in the table (carried for the designer; the look comes from the colour lists).</summary>
public enum PetType
{
    Black = 0,
    Green = 1,
    Beige = 2,
    Blue = 3,
    Pink = 4,
    Brown = 5,
    Khaki = 6,
    White = 7,
    Orange = 8,
}
