using HarvestIsles.Buildings;
using HarvestIsles.Core;
using HarvestIsles.Platform.Scene;

namespace HarvestIsles.AutoPlay;

/// <summary>
/// With a mission step reached and the board built, walks to the board, collects every reached step in its
/// panel (scrolling the list for rows below the fold) and closes the panel.
/// </summary>
public sealed class ClaimMissionActivity : IAutoActivity
{
    public const float PanelSeconds = 0.8f;
    public const float GiveUpSeconds = 25f;

    /// <summary>How far in front of a counter the pilot steps out to walk in again (outside its trigger).</summary>
    public const float OutDistance = 4.6f;

    private enum Step { Walk, Wait, Out, Collect, Swipe, Close }

    private Step _step;
    private float _since;
    private float _started;
    private readonly ListSwipe _swipe = new();

    /// <summary>A visit that collected nothing (the panel did not open, or its rows could not be reached) is tried again only after this.</summary>
    public const float RetrySeconds = 30f;

    private float _retryAt = float.NegativeInfinity;

    public void Reset()
    {
        _step = Step.Walk;
        _retryAt = float.NegativeInfinity;
    }

    public bool Wants(AutoPlayContext c)
    {
        if (c.Now < _retryAt) return false;
        if (Mission.Instance is not { States: BuildingStates.Show } board || c.OnCombatIsland || c.Gm.isSwitchScene || !board.AnyReady()) return false;
        _step = Step.Walk;
        _started = c.Now;
        return true;
    }

    bool IAutoActivity.Step(AutoPlayContext c)
    {
        Mission? board = Mission.Instance;
        if (board == null) return false;
        if (c.Now - _started > GiveUpSeconds)
        {
            // Whatever is left uncollected, the panel is shut: it holds the joystick while it is open.
            _retryAt = c.Now + RetrySeconds;
            if (!board.isOpenDetail || c.Now - _started > GiveUpSeconds + PanelSeconds * 4f) return false;
            _step = Step.Close;
        }
        switch (_step)
        {
            case Step.Walk:
                if (board.isOpenDetail || c.WalkTo(board.Transform.Position + board.Transform.Forward * 1.6f, AutoPlayContext.ArriveMargin)) Next(c, Step.Wait);
                return true;
            case Step.Wait:
                if (!board.isOpenDetail)
                {
                    // Already standing at the board: the panel opens only on the way in.
                    if (c.Now - _since >= PanelSeconds * 2f) Next(c, Step.Out);
                    return true;
                }
                if (c.Now - _since >= PanelSeconds) Next(c, Step.Collect);
                return true;
            case Step.Out:
                if (c.WalkTo(board.Transform.Position + board.Transform.Forward * OutDistance, 0.5f)) Next(c, Step.Walk);
                return true;
            case Step.Collect:
                if (!board.isOpenDetail) return false;
                if (c.Now - _since < 0.25f) return true;
                Transform? receive = ReadyButton(board, out bool visible);
                if (receive == null)
                {
                    Next(c, Step.Close);
                    return true;
                }
                if (!visible && board.content?.Transform.Parent is { } list)
                {
                    _swipe.Begin(list, receive);
                    Next(c, Step.Swipe);
                    return true;
                }
                if (c.Finger.Tap(receive)) _since = c.Now;
                return true;
            case Step.Swipe:
                if (!_swipe.Step(c)) Next(c, Step.Collect);
                return true;
            default:
                if (!board.isOpenDetail) return false;
                Transform? close = ClosePanelActivity.MissionClose(board);
                if (close == null) return false;
                c.Finger.Tap(close);
                return true;
        }
    }

    /// <summary>The first row's "Receive" that is shown, and whether its centre lies inside the list's view.</summary>
    private static Transform? ReadyButton(Mission board, out bool visible)
    {
        visible = false;
        Transform? list = board.content?.Transform;
        if (list == null) return null;
        for (int i = 0; i < list.ChildCount; i++)
        {
            Transform? receive = list.GetChild(i).Find("Receive");
            if (receive == null || !receive.SceneObject.ActiveInHierarchy) continue;
            visible = ListSwipe.Shows(list.Parent, receive);
            return receive;
        }
        return null;
    }

    private void Next(AutoPlayContext c, Step step)
    {
        _step = step;
        _since = c.Now;
    }
}
