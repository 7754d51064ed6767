using System.Numerics;

namespace HarvestIsles.Platform.Input;

/// <summary>Input for the headless host: tests press keys and move a finger by script.</summary>
public sealed class ScriptedInput : IInputSource
{
    public ScriptedInput()
    {
        Pointer = new ScriptedPointer();
        Keys = new ScriptedKeys();
    }

    public ScriptedPointer Pointer { get; }

    public ScriptedKeys Keys { get; }

    /// <summary>Gamepad stick the next frames report.</summary>
    public Vector2 Stick { get; set; }

    public void Poll(InputState state)
    {
        Keys.Apply(state);
        (Vector2 position, bool down) = Pointer.Next();
        state.SetPointer(position, down);
        state.Stick = Stick;
    }
}

/// <summary>
/// A scripted finger: Down, then any Drags, then Up; each takes effect at the next frame. Changes made
/// between two frames are not lost (see <see cref="PointerQueue"/>): a Down and an Up before the next step
/// still give one frame pressed and one released, so a quick tap is seen as a tap.
/// </summary>
public sealed class ScriptedPointer
{
    private readonly PointerQueue _queue = new();

    /// <summary>Where the script last put the finger.</summary>
    public Vector2 Position => _queue.Position;

    /// <summary>Whether the script last left the finger down.</summary>
    public bool IsDown => _queue.IsDown;

    /// <summary>True while some scripted changes have not reached a frame yet.</summary>
    public bool HasPending => _queue.HasPending;

    public void Down(float x, float y) => _queue.Press(new Vector2(x, y));

    public void Drag(float x, float y) => _queue.Move(new Vector2(x, y));

    public void Up() => _queue.Release(Position);

    public void MoveTo(float x, float y) => _queue.Move(new Vector2(x, y));

    /// <summary>A tap: down at the point for one frame, up the frame after.</summary>
    public void Tap(float x, float y)
    {
        Down(x, y);
        Up();
    }

    /// <summary>The state the next frame sees.</summary>
    internal (Vector2 Position, bool Down) Next() => _queue.Next();
}

/// <summary>Scripted keys: Press holds a key for one frame; Hold keeps it down until Release.</summary>
public sealed class ScriptedKeys
{
    private readonly HashSet<Key> _held = new();
    private readonly List<Key> _tapped = new();
    private readonly List<Key> _toLift = new();

    public void Press(Key key) => _tapped.Add(key);

    public void Hold(Key key) => _held.Add(key);

    public void Release(Key key)
    {
        _held.Remove(key);
        _toLift.Add(key);
    }

    internal void Apply(InputState state)
    {
        foreach (Key k in _toLift) state.SetKey(k, false);
        _toLift.Clear();
        foreach (Key k in _held) state.SetKey(k, true);
        foreach (Key k in _tapped)
        {
            state.SetKey(k, true);
            if (!_held.Contains(k)) _toLift.Add(k);
        }
        _tapped.Clear();
    }
}
