using System.Numerics;
using Raylib_cs;

namespace HarvestIsles.Platform.Input;

/// <summary>Keyboard, mouse (the primary pointer), touch and the first gamepad of the window.</summary>
public sealed class RaylibInputSource : IInputSource
{
    private static readonly Key[] Watched =
    {
        Key.Space, Key.A, Key.D, Key.S, Key.W, Key.Escape, Key.Enter, Key.Right, Key.Left, Key.Down, Key.Up,
        Key.F1, Key.F5, Key.F6, Key.F12,
    };

    private const int KeyCount = 512;

    // Keys pressed since the last frame, from raylib's queue of presses: one let go again within the frame is
    // still held for that frame, so a quick tap is not lost.
    private readonly bool[] _tapped = new bool[KeyCount];
    private readonly PointerQueue _pointer = new();
    private bool _triedEvents;

    /// <summary>Made before the window opens: the window's callbacks are looked for meanwhile.</summary>
    public RaylibInputSource() => WindowPointerEvents.LocateAhead();

    public void Poll(InputState state)
    {
        if (!_triedEvents)
        {
            // The window exists by the first frame; from then on its own events drive the pointer where they can.
            _triedEvents = true;
            Log.Info(WindowPointerEvents.TryAttach(_pointer, out string reason)
                ? "input: the pointer's presses and moves come from the window's own events"
                : $"input: the pointer is read once a frame, so a click shorter than a frame can be missed ({reason})");
        }
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            if (k > 0 && k < KeyCount) _tapped[k] = true;
        }
        foreach (Key k in Watched)
        {
            int i = (int)k;
            state.SetKey(k, Raylib.IsKeyDown((KeyboardKey)i) || _tapped[i]);
            _tapped[i] = false;
        }
        if (WindowPointerEvents.Attached)
        {
            (Vector2 at, bool down) = _pointer.Next();
            state.SetPointer(at, down);
        }
        else
        {
            bool touching = Raylib.GetTouchPointCount() > 0;
            Vector2 pos = touching ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
            state.SetPointer(pos, touching || Raylib.IsMouseButtonDown(MouseButton.Left));
        }
        Vector2 stick = Vector2.Zero;
        if (Raylib.IsGamepadAvailable(0))
        {
            stick = new Vector2(
                Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX),
                -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            if (stick.LengthSquared() < 0.04f) stick = Vector2.Zero;
        }
        state.Stick = stick;
    }
}
