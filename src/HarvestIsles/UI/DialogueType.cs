namespace HarvestIsles.UI;

/// <summary>The guide's lines; each is the term "npc_" + its name (first letter lower case).</summary>
public enum DialogueType
{
    First = 0,
    Ax = 1,
    Sword = 2,
    Bow = 3,
    ClearLevel = 4,
    NewIsland = 5,
    Pet = 6,
    Conversion = 7,
    Shop = 8,
}
