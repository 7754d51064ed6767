namespace HarvestIsles.UI;

/// <summary>One line the guide says only once, and whether it has been said.</summary>
public class NpcDialogueInfo
{
    /// <summary>The designer's label.</summary>
    public string name = "";

    public DialogueType dialogueType;

    public bool isDone;
}
