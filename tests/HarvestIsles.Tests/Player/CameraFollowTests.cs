/*
 * Moves the player with a held key and checks where the camera ends up: behind the player in
 * normal play, lower and closer during the close-up, and back again afterwards. Positions are
 * compared only after the game has run long enough for the camera to settle.
 */
using System.Numerics;
using HarvestIsles.Platform.Cameras;
using HarvestIsles.World;

namespace HarvestIsles.Tests.Player;

public sealed class CameraFollowTests : PlayerFixture
{
    /// <summary>
    /// Allows 0.01 units, because the camera eases towards its place and may not hit it exactly.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 0.01f, $"expected {expected}, found {actual}");
    }

    [Fact]
    public void The_camera_keeps_its_height_and_distance_behind_the_player_and_the_close_up_comes_and_goes()
    {
        StartGame();
        Camera cam = Camera.Main!;
        CameraFollow follow = HarvestIsles.UI.MenuManager.Instance!.cameraFollow!;
        // Height and tilt are read before the player moves, as the values that following must not
        // change.
        float height = follow.defaultPos.Y;
        Quaternion tilt = cam.Transform.Rotation;

        Host.Keys.Hold(Platform.Input.Key.D);
        Host.RunFor(1f);
        Host.Keys.Release(Platform.Input.Key.D);
        // A few frames after the key is released let player and camera come to rest before the
        // position is read.
        Host.Step(3);
        Vector3 p = Player.Transform.Position;
        Assert.True(p.X > 2f);
        Near(new Vector3(p.X, height, p.Z - follow.followDistance), cam.Transform.Position);
        Assert.Equal(tilt, cam.Transform.Rotation);

        follow.CameraEnterCloseUp();
        Host.RunFor(1f);
        Near(new Vector3(p.X, height - 8f, p.Z - 11f), cam.Transform.Position);
        // The close-up looks at the player.
        Vector3 toPlayer = Vector3.Normalize(p - cam.Transform.Position);
        // Both vectors have length 1, so the dot product is the cosine of the angle between them;
        // above 0.99 means within about 8 degrees.
        Assert.True(Vector3.Dot(cam.Transform.Forward, toPlayer) > 0.99f);

        follow.CameraExitCloseUp();
        Host.RunFor(1f);
        Near(new Vector3(p.X, height, p.Z - follow.followDistance), cam.Transform.Position);
    }
}
