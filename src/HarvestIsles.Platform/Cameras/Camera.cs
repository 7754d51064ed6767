using System.Numerics;
using HarvestIsles.Platform.Hosting;
using HarvestIsles.Platform.Physics;
using HarvestIsles.Platform.Scene;

namespace HarvestIsles.Platform.Cameras;

/// <summary>
/// A perspective camera looking along its object's forward axis (+Z) with +Y up and +X to the right of the
/// picture. Screen points are window pixels with the origin at the top left and y growing downward, the same as
/// the pointer positions of the input.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    private CameraWorld? _world;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float Near { get; set; } = 0.3f;

    public float Far { get; set; } = 1000f;

    /// <summary>Drawing order when several cameras draw (lower first).</summary>
    public float Depth { get; set; }

    /// <summary>The main camera of the running host: the first enabled camera tagged "MainCamera", else the first enabled one.</summary>
    public static Camera? Main => GameHost.Current?.Services.Get<CameraWorld>().Main;

    /// <summary>Width over height of the screen.</summary>
    public static float Aspect => Screen.Height > 0 ? (float)Screen.Width / Screen.Height : 1f;

    public Vector3 Position => Transform.Position;

    public Vector3 Forward => Transform.Forward;

    public Vector3 Up => Transform.Up;

    /// <summary>The ray from the camera through a screen pixel.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        float tan = MathF.Tan(FieldOfView * 0.5f * MathF.PI / 180f);
        float x = (screen.X / Screen.Width * 2f - 1f) * tan * Aspect;
        float y = (1f - screen.Y / Screen.Height * 2f) * tan;
        Vector3 local = new(x, y, 1f);
        Vector3 dir = Vector3.Transform(local, Transform.Rotation);
        return new Ray(Transform.Position, dir);
    }

    /// <summary>
    /// Where a world point appears: pixels from the top left, and Z the distance in front of the camera (negative
    /// for points behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        Vector3 local = Vector3.Transform(world - Transform.Position, Quaternion.Conjugate(Transform.Rotation));
        float tan = MathF.Tan(FieldOfView * 0.5f * MathF.PI / 180f);
        float z = local.Z;
        float depth = MathF.Abs(z) < 1e-6f ? 1e-6f : z;
        float nx = local.X / (depth * tan * Aspect);
        float ny = local.Y / (depth * tan);
        return new Vector3((nx + 1f) * 0.5f * Screen.Width, (1f - ny) * 0.5f * Screen.Height, z);
    }

    /// <summary>View matrix of the left-handed world (+Z ahead, +X right), matching <see cref="WorldToScreenPoint"/>.</summary>
    public Matrix4x4 ViewMatrix => Matrix4x4.CreateLookAtLeftHanded(Transform.Position, Transform.Position + Transform.Forward, Transform.Up);

    /// <summary>Perspective projection for the current screen shape.</summary>
    public Matrix4x4 ProjectionMatrix => Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(
        FieldOfView * MathF.PI / 180f, Aspect, MathF.Max(0.01f, Near), MathF.Max(Near + 0.01f, Far));

    protected internal override void OnEnable()
    {
        _world = GameHost.Current?.Services.Get<CameraWorld>();
        _world?.Add(this);
    }

    protected internal override void OnDisable() => _world?.Remove(this);

    protected internal override void OnCloned(Component source) => _world = null;
}
