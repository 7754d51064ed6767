/*
 * Drives the touch joystick with a scripted pointer and checks the knob's state, its offsets, its
 * picture and the player's reaction. Each test starts the game first, because the knob is taken
 * from the live player. Pointer calls take effect as Host.Step runs frames, so the number of steps
 * between an input and an assert matters as much as the input itself.
 */
using System.Numerics;
using HarvestIsles.Actors;

namespace HarvestIsles.Tests.Player;

public sealed class JoystickTests : PlayerFixture
{
    /// <summary>
    /// Looked up through the player on each use, so it can only be read after StartGame.
    /// </summary>
    private DragController Knob => Player.touch!;

    /// <summary>
    /// X is positive to the right and Y is positive upward, the reverse of the window's y.
    /// </summary>
    private Vector2 KnobOffset => new(Knob.horizontal, Knob.vertical);

    [Fact]
    public void The_joystick_jumps_under_the_finger_and_keeps_the_knob_on_its_circle()
    {
        StartGame();
        DragController knob = Knob;
        Host.Pointer.Down(TouchPoint.X, TouchPoint.Y);
        Host.Step();
        Assert.Equal(ConfigEnum.Down, knob.downType);
        DragBgController area = Gm.playerDrag!.GetComponent<DragBgController>()!;
        // Interface space has y up; the window's y runs down.
        Assert.Equal(new Vector2(TouchPoint.X, 960f - TouchPoint.Y), area.nowPos);
        Assert.Equal(0.7f, knob.GetComponent<Platform.UI.Image>()!.Color.A, 3);

        // Far beyond the rim: the knob stops on the circle, in the finger's direction.
        Host.Pointer.Drag(TouchPoint.X + 400f, TouchPoint.Y);
        Host.Step(2);
        Assert.Equal(ConfigEnum.Move, knob.downType);
        Vector2 knobOnScreen = new Vector2(knob.Transform.Position.X, knob.Transform.Position.Y) - area.nowPos;
        Assert.Equal(knob.maxRadius, knobOnScreen.Length(), 2);
        Assert.Equal(0f, knobOnScreen.Y, 2);
        Assert.True(KnobOffset.X > 0f && MathF.Abs(KnobOffset.Y) < 1e-3f);

        // Back exactly over the centre: no direction at all, so the player neither turns nor walks.
        Host.Pointer.Drag(TouchPoint.X, TouchPoint.Y);
        // The offsets are read at each frame's update, so the walk sees them one frame later.
        Host.Step();
        var before = Player.Transform.Position;
        Host.Step(3);
        Assert.Equal(Vector2.Zero, KnobOffset);
        Assert.Equal(before, Player.Transform.Position);
        // A centred knob is not a release: the run cue stays while the position stands still.
        Assert.Equal(RoleAnimStates.Run, Player.cueRoleAnimStates);

        Host.Pointer.Up();
        Host.Step();
        Assert.Equal(ConfigEnum.Default, knob.downType);
        // On release the ring goes back to its resting place and the knob's alpha drops from 0.7
        // to 0.
        Assert.Equal(knob.moveBackPos, new Vector2(area.remoteBg!.Transform.Position.X, area.remoteBg.Transform.Position.Y));
        Assert.Equal(0f, knob.GetComponent<Platform.UI.Image>()!.Color.A, 3);
    }

    [Fact]
    public void A_drag_that_starts_and_ends_between_two_frames_still_moves_the_knob()
    {
        StartGame();
        Host.Step(2);
        Host.Pointer.Down(TouchPoint.X, TouchPoint.Y);
        Host.Pointer.Drag(TouchPoint.X + 200f, TouchPoint.Y);
        Host.Pointer.Up();
        Host.Step();
        // Down, drag and up all arrived before this one step, yet they come out one per frame:
        // Down here, the offset on the next step, Default on the third.
        Assert.Equal(ConfigEnum.Down, Knob.downType);
        Host.Step();
        Assert.True(KnobOffset.X > 0.9f, $"the knob did not follow the drag: {KnobOffset}");
        Host.Step();
        Assert.Equal(ConfigEnum.Default, Knob.downType);
    }

    [Fact]
    public void Taking_the_joystick_away_mid_drag_ends_the_gesture_and_the_offsets_read_zero()
    {
        StartGame();
        Host.Pointer.Down(TouchPoint.X, TouchPoint.Y);
        Host.Step();
        Host.Pointer.Drag(TouchPoint.X, TouchPoint.Y - 60f);
        Host.Step(10);
        Assert.True(Knob.vertical > 0f);

        Gm.StopPlayerTouch();
        // No step lies between the call and this assert, so StopPlayerTouch must set Up by itself;
        // the frames after it bring the state to Default.
        Assert.Equal(ConfigEnum.Up, Knob.downType);
        Host.Step(3);
        Assert.False(Gm.playerDrag!.ActiveSelf);
        Assert.Equal(Vector2.Zero, KnobOffset);
        Assert.Equal(ConfigEnum.Default, Knob.downType);
        Assert.True(Player.isStopping);
        Gm.StartPlayerTouch();
        // The scripted finger was still down while the joystick was away, so its late lift must
        // not bring an offset back.
        Host.Pointer.Up();
        Host.Step();
        Assert.Equal(Vector2.Zero, KnobOffset);
    }
}
