using System.Numerics;

namespace HarvestIsles.Platform.Input;

/// <summary>
/// Pointer changes waiting for the frames to see them, oldest first, each frame taking one: a press and its
/// release between two frames still give one frame pressed and one released, and a drag that starts and ends
/// between two frames still gives a frame held where it moved to. Moves between two frames merge into the
/// newest, but never into a press, which must land where the finger came down.
/// </summary>
public sealed class PointerQueue
{
    private readonly record struct Change(Vector2 Position, bool Down, bool Press);

    private readonly List<Change> _pending = new(16);
    private int _head;
    private Change _seen;

    /// <summary>Where the pointer was last put.</summary>
    public Vector2 Position { get; private set; }

    /// <summary>Whether the pointer was last left down.</summary>
    public bool IsDown { get; private set; }

    /// <summary>True while some changes have not reached a frame yet.</summary>
    public bool HasPending => _head < _pending.Count;

    public void Press(Vector2 position) => Push(new Change(position, true, true));

    public void Release(Vector2 position) => Push(new Change(position, false, false));

    public void Move(Vector2 position) => Push(new Change(position, IsDown, false));

    /// <summary>The state the next frame sees: the oldest change no frame has seen, else the last one seen.</summary>
    public (Vector2 Position, bool Down) Next()
    {
        if (HasPending)
        {
            _seen = _pending[_head++];
            if (_head == _pending.Count)
            {
                _pending.Clear();
                _head = 0;
            }
        }
        return (_seen.Position, _seen.Down);
    }

    private void Push(Change change)
    {
        Position = change.Position;
        IsDown = change.Down;
        if (HasPending && !change.Press && _pending[^1] is { Press: false } tail && tail.Down == change.Down)
        {
            _pending[^1] = change;
            return;
        }
        _pending.Add(change);
    }
}
