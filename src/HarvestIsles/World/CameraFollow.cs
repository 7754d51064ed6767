using System.Numerics;
using HarvestIsles.Platform.Cameras;
using HarvestIsles.Platform.Scene;

namespace HarvestIsles.World;

/// <summary>
/// On the main camera rig: keeps the rig at its designed height and angle, a fixed distance behind the player,
/// and brings in a close-up camera while a list panel is open.
/// </summary>
public class CameraFollow : Component
{
    /// <summary>How far the rig stays behind the player along −z, unless the designer says otherwise.</summary>
    public const float FollowDistance = 14f;

    /// <summary>The close-up sits this much lower than the rig and this far behind the player.</summary>
    public const float CloseUpDrop = 8f;

    public const float CloseUpDistance = 11f;

    /// <summary>Priorities either side of the normal view's (10), so the close-up wins only while entered.</summary>
    public const int CloseUpOnPriority = 11;

    public const int CloseUpOffPriority = 9;

    public Transform? player;
    public Vector3 defaultPos;
    public VirtualCamera? closeUpCamera;
    public float followDistance = FollowDistance;

    protected override void OnStart()
    {
        defaultPos = Transform.Position;
    }

    protected override void OnLateUpdate()
    {
        if (player == null) return;
        Vector3 p = player.Position;
        Transform.Position = new Vector3(p.X, defaultPos.Y, p.Z - followDistance);
    }

    public void CameraEnterCloseUp()
    {
        if (closeUpCamera == null) return;
        Vector3 p = player?.Position ?? Transform.Position;
        closeUpCamera.Transform.Position = new Vector3(p.X, defaultPos.Y - CloseUpDrop, p.Z - CloseUpDistance);
        closeUpCamera.Priority = CloseUpOnPriority;
    }

    public void CameraExitCloseUp()
    {
        if (closeUpCamera != null) closeUpCamera.Priority = CloseUpOffPriority;
    }
}
