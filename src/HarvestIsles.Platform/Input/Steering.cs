using System.Numerics;

namespace HarvestIsles.Platform.Input;

/// <summary>
/// Keyboard (arrows, WASD) and gamepad stick as one steering direction, x right and y up (forward on the
/// screen), length at most 1 — the same shape as the on-screen joystick's offset, so the joystick can take
/// it as if a finger were dragging.
/// </summary>
public static class Steering
{
    /// <summary>Stick deflection below this is treated as resting.</summary>
    public const float DeadZone = 0.2f;

    public static Vector2 Read(InputState input)
    {
        float x = 0f, y = 0f;
        if (input.GetKey(Key.Left) || input.GetKey(Key.A)) x -= 1f;
        if (input.GetKey(Key.Right) || input.GetKey(Key.D)) x += 1f;
        if (input.GetKey(Key.Up) || input.GetKey(Key.W)) y += 1f;
        if (input.GetKey(Key.Down) || input.GetKey(Key.S)) y -= 1f;
        var keys = new Vector2(x, y);
        if (keys != Vector2.Zero) return Vector2.Normalize(keys);
        Vector2 stick = input.Stick;
        float len = stick.Length();
        if (len < DeadZone) return Vector2.Zero;
        return len > 1f ? stick / len : stick;
    }

    public static bool IsSteering(InputState input) => Read(input) != Vector2.Zero;
}
