using System.Numerics;
using HarvestIsles.Platform.Hosting;
using HarvestIsles.Platform.Input;
using HarvestIsles.Platform.Timing;

namespace HarvestIsles;

/// <summary>
/// Plays by itself for benchmarks, demos and screenshots: drags the joystick in a direction for a while
/// (walking), lets go and stands (harvesting what is in reach), then turns to the next direction.
/// </summary>
public sealed class AutoPilot
{
    public const float WalkSeconds = 1.5f;
    public const float StandSeconds = 4f;
    private static readonly Vector2[] Directions =
    {
        new(0, -1), new(1, 0), new(0, 1), new(-1, 0), new(0.7f, -0.7f), new(-0.7f, 0.7f), new(0.7f, 0.7f), new(-0.7f, -0.7f),
    };

    /// <summary>The finger at <paramref name="time"/> seconds into the run: where it is and whether it touches.</summary>
    public static (Vector2 Position, bool Down) FingerAt(float time)
    {
        const float cycle = WalkSeconds + StandSeconds;
        int n = (int)(time / cycle);
        float inCycle = time - n * cycle;
        Vector2 dir = Directions[n % Directions.Length];
        var centre = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.75f);
        float reach = MathF.Min(inCycle / 0.2f, 1f) * Screen.Height * 0.08f;
        return (centre + dir * reach, inCycle < WalkSeconds);
    }

    /// <summary>Moves a scripted finger for the current frame.</summary>
    public static void Drive(ScriptedPointer pointer)
    {
        (Vector2 pos, bool down) = FingerAt(GameTime.UnscaledTime);
        if (down && !pointer.IsDown) pointer.Down(pos.X, pos.Y);
        else if (down) pointer.Drag(pos.X, pos.Y);
        else if (pointer.IsDown) pointer.Up();
    }

    /// <summary>Window input with the finger replaced by the pilot's; keys still work.</summary>
    public sealed class Source(IInputSource inner) : IInputSource
    {
        public void Poll(InputState state)
        {
            inner.Poll(state);
            (Vector2 pos, bool down) = FingerAt(GameTime.UnscaledTime);
            state.SetPointer(pos, down);
        }
    }
}
