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
        state.SetPointer(Pointer.Position, Pointer.IsDown);
        state.Stick = Stick;
    }
}

/// <summary>A scripted finger: Down, then any Drags, then Up; each takes effect at the next frame.</summary>
public sealed class ScriptedPointer
{
    public Vector2 Position { get; private set; }

    public bool IsDown { get; private set; }

    public void Down(float x, float y)
    {
        Position = new Vector2(x, y);
        IsDown = true;
    }

    public void Drag(float x, float y) => Position = new Vector2(x, y);

    public void Up() => IsDown = false;

    public void MoveTo(float x, float y) => Position = new Vector2(x, y);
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
