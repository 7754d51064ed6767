using HarvestIsles.Platform.Scene;
using HarvestIsles.UI;

namespace HarvestIsles.AutoPlay;

/// <summary>When the goals button shows its tip, taps it, collects every reward that is ready, and closes the panel.</summary>
public sealed class ClaimTargetActivity : IAutoActivity
{
    /// <summary>Time for the panel to pop open or shut before the next tap.</summary>
    public const float PanelSeconds = 0.7f;

    private enum Step { Open, Receive, Close, Done }

    /// <summary>After a tap that did not open the panel (something over the button), the pilot tries again only after this.</summary>
    public const float RetrySeconds = 10f;

    private Step _step;
    private float _since;
    private float _retryAt = float.NegativeInfinity;

    public void Reset()
    {
        _step = Step.Done;
        _retryAt = float.NegativeInfinity;
    }

    public bool Wants(AutoPlayContext c)
    {
        TargetManager? targets = TargetManager.Instance;
        if (c.Now < _retryAt || targets?.tip is not { ActiveInHierarchy: true } || targets.isOpenDetail || c.Gm.isSwitchScene || c.Player.IsRoutineRunning) return false;
        _step = Step.Open;
        _since = c.Now;
        return true;
    }

    bool IAutoActivity.Step(AutoPlayContext c)
    {
        TargetManager? targets = TargetManager.Instance;
        if (targets == null) return false;
        switch (_step)
        {
            case Step.Open:
                if (targets.targetBtn == null) return false;
                if (c.Finger.Tap(targets.targetBtn.Transform)) Next(c, Step.Receive);
                return true;
            case Step.Receive:
                if (c.Now - _since < PanelSeconds) return true;
                if (!targets.isOpenDetail)
                {
                    _retryAt = c.Now + RetrySeconds;
                    return false;
                }
                if (targets.Current is not { isDone: true })
                {
                    Next(c, Step.Close);
                    return true;
                }
                Transform? receive = targets.doneBtn?.Transform.Find("Receive");
                if (receive == null) return false;
                if (c.Finger.Tap(receive)) _since = c.Now;
                return true;
            case Step.Close:
                if (!targets.isOpenDetail)
                {
                    Next(c, Step.Done);
                    return true;
                }
                Transform? close = targets.content?.Transform.Find("Close");
                if (close == null) return false;
                if (c.Finger.Tap(close)) Next(c, Step.Done);
                return true;
            default:
                return c.Now - _since < PanelSeconds;
        }
    }

    private void Next(AutoPlayContext c, Step step)
    {
        _step = step;
        _since = c.Now;
    }
}
