using System.Numerics;

namespace HarvestIsles.Platform.Animation;

/// <summary>
/// The pose a clip writes for one moment: a rotation per figure bone (relative to its rest pose) and an offset of
/// the body from its rest position. Samplers of clips that move other things (a banner, a sailor's boat) can reach
/// the animated object through <see cref="Animator"/>.
/// </summary>
public sealed class ClipPose
{
    private readonly Quaternion[] _rotations = new Quaternion[FigureBones.Count];

    public ClipPose() => Reset();

    /// <summary>The animator being sampled; null when a clip is sampled on its own (tests, previews).</summary>
    public Animator? Animator { get; internal set; }

    /// <summary>Offset of the "Body" bone from its rest position, in its parent's space.</summary>
    public Vector3 BodyOffset { get; set; }

    public Quaternion GetRotation(int bone) => _rotations[bone];

    public void SetRotation(int bone, Quaternion rotation) => _rotations[bone] = rotation;

    /// <summary>Rotation in degrees about the bone's X (pitch), Y (yaw) and Z (roll) axes, roll applied first.</summary>
    public void SetEuler(int bone, float pitch, float yaw = 0f, float roll = 0f) =>
        _rotations[bone] = Quaternion.CreateFromYawPitchRoll(yaw * Deg, pitch * Deg, roll * Deg);

    /// <summary>Swings a hanging limb forward (positive) or back (negative) by degrees, with an optional sideways raise.</summary>
    public void Swing(int limb, float forwardDegrees, float outwardDegrees = 0f, float twistDegrees = 0f)
    {
        // A limb hanging along -Y moves toward +Z under a negative turn about X; outward is away from the body's middle.
        float roll = limb == FigureBones.ArmLIndex || limb == FigureBones.LegLIndex ? -outwardDegrees : outwardDegrees;
        SetEuler(limb, -forwardDegrees, twistDegrees, roll);
    }

    /// <summary>Leans an upright bone (body, head) forward (positive) and turns it right (positive yaw).</summary>
    public void Lean(int bone, float forwardDegrees, float turnRightDegrees = 0f, float sideDegrees = 0f) =>
        SetEuler(bone, forwardDegrees, turnRightDegrees, sideDegrees);

    internal void Reset()
    {
        for (int i = 0; i < _rotations.Length; i++) _rotations[i] = Quaternion.Identity;
        BodyOffset = Vector3.Zero;
    }

    /// <summary>Blends this pose toward <paramref name="other"/> by weight (1 gives the other pose).</summary>
    internal void BlendToward(ClipPose other, float weight)
    {
        for (int i = 0; i < _rotations.Length; i++)
            _rotations[i] = Quaternion.Slerp(_rotations[i], other._rotations[i], weight);
        BodyOffset = Vector3.Lerp(BodyOffset, other.BodyOffset, weight);
    }

    internal void CopyFrom(ClipPose other)
    {
        other._rotations.CopyTo(_rotations, 0);
        BodyOffset = other.BodyOffset;
    }

    private const float Deg = MathF.PI / 180f;
}
