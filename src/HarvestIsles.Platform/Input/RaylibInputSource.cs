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

    public void Poll(InputState state)
    {
        foreach (Key k in Watched) state.SetKey(k, Raylib.IsKeyDown((KeyboardKey)(int)k));
        bool touching = Raylib.GetTouchPointCount() > 0;
        // Window pixels to the game's surface, which may sit between bars in a wide window.
        Vector2 pos = (touching ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition()) - new Vector2(Hosting.Screen.OffsetX, Hosting.Screen.OffsetY);
        bool held = touching || Raylib.IsMouseButtonDown(MouseButton.Left);
        state.SetPointer(pos, held);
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
