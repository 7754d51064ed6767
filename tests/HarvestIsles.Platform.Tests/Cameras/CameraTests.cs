/*
 * Tests how a camera is driven by virtual cameras and how it maps between world and screen. Each
 * test builds its scene inside a fresh headless host, and camera positions only follow a change of
 * priority or target once the host has stepped. The brain on the main camera then picks the
 * virtual camera with the highest priority and moves the real camera to it. The projection test
 * places the camera by hand and needs no step.
 */
using System.Numerics;
using HarvestIsles.Platform.Cameras;
using HarvestIsles.Platform.Hosting;
using HarvestIsles.Platform.Physics;
using HarvestIsles.Platform.Scene;

namespace HarvestIsles.Platform.Tests.Cameras;

public sealed class CameraTests : IDisposable
{
    /// <summary>
    /// Portrait screen; the expected centre of (270, 480) in the projection test is half of this
    /// size.
    /// </summary>
    private readonly HeadlessHost _host = new(screenWidth: 540, screenHeight: 960);

    public void Dispose() => _host.Dispose();

    private static Camera MainCamera(out CameraBrain brain)
    {
        var o = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        Camera cam = o.AddComponent<Camera>();
        brain = o.AddComponent<CameraBrain>();
        return cam;
    }

    private static VirtualCamera Virtual(string name, int priority, Vector3 at)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        VirtualCamera v = o.AddComponent<VirtualCamera>();
        v.Priority = priority;
        return v;
    }

    [Fact]
    public void Brain_follows_the_higher_priority_with_a_short_blend()
    {
        Camera cam = MainCamera(out CameraBrain brain);
        VirtualCamera normal = Virtual("Normal", 10, new Vector3(0, 14, -14));
        VirtualCamera closeUp = Virtual("CloseUp", 9, new Vector3(0, 6, -11));
        // The first camera to go live is taken at once: after one step the position matches
        // exactly, with no blend from the starting pose.
        _host.Step();
        Assert.Same(normal, brain.Live);
        Assert.Equal(new Vector3(0, 14, -14), cam.Transform.Position);

        closeUp.Priority = 11; // a panel opens
        _host.Step();
        Assert.Same(closeUp, brain.Live);
        Assert.True(brain.IsBlending);
        Vector3 mid = cam.Transform.Position;
        Assert.True(mid.Y < 14f && mid.Y > 6f, $"half-way, not jumped: {mid}");
        // One step of the blend has already run, so a further full BlendTime is enough to finish
        // it.
        _host.RunFor(brain.BlendTime);
        Assert.False(brain.IsBlending);
        Assert.Equal(new Vector3(0, 6, -11), cam.Transform.Position);

        closeUp.Priority = 9; // the panel closes
        _host.RunFor(1f);
        Assert.Same(normal, brain.Live);
        Assert.Equal(new Vector3(0, 14, -14), cam.Transform.Position);
        Assert.Same(cam, Camera.Main);
    }

    [Fact]
    public void Follow_and_look_at_place_the_virtual_camera()
    {
        Camera cam = MainCamera(out _);
        var player = new SceneObject("player");
        player.Transform.Position = new Vector3(3, 0, 4);
        VirtualCamera v = Virtual("Follow", 10, Vector3.Zero);
        v.Follow = player.Transform;
        v.LookAt = player.Transform;
        v.FollowOffset = new Vector3(0, 10, -10);
        _host.Step();
        // Player position plus offset: (3, 0, 4) + (0, 10, -10) = (3, 10, -6).
        Assert.Equal(new Vector3(3, 10, -6), cam.Transform.Position);
        Vector3 toPlayer = Vector3.Normalize(new Vector3(0, -10, 10));
        // The dot product of two unit vectors is the cosine of their angle, so 0.999 allows about
        // 2.6 degrees of error.
        Assert.True(Vector3.Dot(cam.Transform.Forward, toPlayer) > 0.999f);
    }

    [Fact]
    public void Screen_points_and_rays_agree_and_the_picture_is_not_mirrored()
    {
        Camera cam = MainCamera(out _);
        cam.Transform.Position = new Vector3(0, 10, -10);
        cam.Transform.LookAt(Vector3.Zero);
        Vector3 centre = cam.WorldToScreenPoint(Vector3.Zero);
        Assert.Equal(270f, centre.X, 1);
        Assert.Equal(480f, centre.Y, 1);
        // Z is the depth in world units, not a 0 to 1 value: the camera is 10 up and 10 back, so
        // sqrt(100 + 100) = 14.14.
        Assert.Equal(MathF.Sqrt(200), centre.Z, 2);
        Assert.True(cam.WorldToScreenPoint(new Vector3(2, 0, 0)).X > 270f, "+X shows to the right");
        // Screen Y grows downward, so higher up means a smaller Y.
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, 5)).Y < 480f, "farther ahead shows higher up");

        // The matrices agree with the projection above.
        Vector4 clip = Vector4.Transform(new Vector4(2, 0, 0, 1), cam.ViewMatrix * cam.ProjectionMatrix);
        // Dividing by W gives -1 to 1 across the view, which is scaled here to 0 to 540 pixels.
        Assert.Equal(cam.WorldToScreenPoint(new Vector3(2, 0, 0)).X, (clip.X / clip.W * 0.5f + 0.5f) * 540f, 1);

        // A tap on a box under the pointer finds it through the physics world.
        var box = new SceneObject("RewardBox") { Layer = 8 };
        box.Transform.Position = new Vector3(3, 0, 2);
        box.AddComponent<SphereCollider>();
        Vector3 s = cam.WorldToScreenPoint(box.Transform.Position);
        Ray ray = cam.ScreenPointToRay(new Vector2(s.X, s.Y));
        // The mask has one bit per layer: 256 is 1 << 8, the box's layer. The call is written in
        // full because plain Physics names a namespace from here.
        Assert.True(HarvestIsles.Platform.Physics.Physics.Raycast(ray, 500f, 256, out RaycastHit hit));
        Assert.Same(box, hit.Collider.SceneObject);
    }
}
