using HarvestIsles.World;

namespace HarvestIsles.UI;

/// <summary>Designer values of the daily reward, the island map and the guide's one-shot lines.</summary>
public sealed class PanelsData
{
    public int signInCards = 3;
    public MapLayout map = new();

    public static PanelsData Read(DataReader r)
    {
        var data = new PanelsData { signInCards = r["signIn"]["cards"].Int(1, 5) };
        DataReader m = r["map"];
        data.map = new MapLayout
        {
            Columns = m["columns"].Int(1, 6),
            Rows = m["rows"].Int(1, 10),
            MaxPages = m["maxPages"].Int(1, 100),
            PageHeight = m["pageHeight"].Float(200f, 4000f),
        };
        return data;
    }

    /// <summary>The guide's one-shot lines, none said yet.</summary>
    public static List<NpcDialogueInfo> ReadGuide(DataReader r)
    {
        var lines = new List<NpcDialogueInfo>();
        foreach (DataReader item in r["dialogues"].Items())
        {
            lines.Add(new NpcDialogueInfo { name = item["name"].String(), dialogueType = item["dialogueType"].Enum<DialogueType>() });
        }
        return lines;
    }
}
