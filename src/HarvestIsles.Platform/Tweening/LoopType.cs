namespace HarvestIsles.Platform.Tweening;

public enum LoopType
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart,
    /// <summary>Every second loop plays back to the start (there and back).</summary>
    Yoyo,
    /// <summary>Each loop continues from where the previous one ended.</summary>
    Incremental,
}
