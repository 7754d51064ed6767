using System.Numerics;

namespace HarvestIsles.Platform.Input;

/// <summary>Where a host's input comes from: the window's devices or a test script.</summary>
public interface IInputSource
{
    /// <summary>Fills <paramref name="state"/> with this frame's keys, pointer and stick.</summary>
    void Poll(InputState state);
}

/// <summary>
/// Input as seen by one frame. Pointer positions are in window pixels, origin top-left, y down.
/// </summary>
public sealed class InputState
{
    private const int KeyCount = 512;
    private readonly bool[] _held = new bool[KeyCount];
    private readonly bool[] _wasHeld = new bool[KeyCount];

    public Vector2 PointerPosition { get; private set; }

    public Vector2 PointerDelta { get; private set; }

    public bool PointerHeld { get; private set; }

    public bool PointerPressed { get; private set; }

    public bool PointerReleased { get; private set; }

    /// <summary>Gamepad left stick, x right, y up, each in [-1, 1].</summary>
    public Vector2 Stick { get; set; }

    /// <summary>Keys this frame (held), set by the source before <see cref="EndPoll"/>.</summary>
    public bool GetKey(Key key) => Index(key) is int i && _held[i];

    public bool GetKeyDown(Key key) => Index(key) is int i && _held[i] && !_wasHeld[i];

    public bool GetKeyUp(Key key) => Index(key) is int i && !_held[i] && _wasHeld[i];

    internal void BeginPoll()
    {
        Array.Copy(_held, _wasHeld, KeyCount);
    }

    /// <summary>Sources set the held state of every key they know each frame.</summary>
    public void SetKey(Key key, bool held)
    {
        if (Index(key) is int i) _held[i] = held;
    }

    private bool _pointerWasHeld;

    /// <summary>Sources report the pointer each frame; presses and releases are derived here.</summary>
    public void SetPointer(Vector2 position, bool held)
    {
        PointerDelta = held && _pointerWasHeld ? position - PointerPosition : Vector2.Zero;
        PointerPosition = position;
        PointerPressed = held && !_pointerWasHeld;
        PointerReleased = !held && _pointerWasHeld;
        PointerHeld = held;
        _pointerWasHeld = held;
    }

    internal void Clear()
    {
        Array.Clear(_held);
        Array.Clear(_wasHeld);
        PointerPosition = PointerDelta = Stick = Vector2.Zero;
        PointerHeld = PointerPressed = PointerReleased = _pointerWasHeld = false;
    }

    private static int? Index(Key key) => (int)key is > 0 and < KeyCount ? (int)key : null;
}
