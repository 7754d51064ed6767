namespace HarvestIsles.Buildings;

/// <summary>One mission: steps with rising targets counted on one running total, each with its reward.</summary>
public class MissionInfo
{
    public string name = "";
    public MissionType type;
    public List<MissionReward> reward = new();
    public List<int> requests = new();

    /// <summary>Running total; never reset between steps.</summary>
    public int completion;
    public int curLevel;
    public bool isDone;
    public int uiIndex;

    /// <summary>The current step's target, or the last one once every step is collected.</summary>
    public int CurrentRequest => requests.Count == 0 ? 0 : requests[isDone ? requests.Count - 1 : Math.Min(curLevel, requests.Count - 1)];
}
