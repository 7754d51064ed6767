using System.Numerics;
using HarvestIsles.Platform.Cameras;
using HarvestIsles.Platform.Hosting;
using HarvestIsles.Platform.Scene;

namespace HarvestIsles.Buildings;

/// <summary>
/// On a site's plate: when the site stands near the top of the view, the plate slides down toward its pad so it
/// shows below the HUD's counters instead of under them; elsewhere it floats at its own height.
/// </summary>
public class PlateClearOfHud : Component
{
    /// <summary>Share of the screen's height, from the top, that the counters and the level bar cover.</summary>
    public const float HudBand = 0.15f;

    /// <summary>The lowest the plate goes above its pad.</summary>
    public const float MinHeight = 0.9f;

    /// <summary>Height of the plate above its pad when nothing is in the way.</summary>
    public float height = 2.6f;

    /// <summary>Half the plate's height in world units, so its top edge is what is kept clear.</summary>
    public float halfPlate = 0.6f;

    protected override void OnLateUpdate()
    {
        Camera? cam = Camera.Main;
        Transform? site = Transform.Parent;
        if (cam == null || site == null || Screen.Height <= 0) return;
        float band = Screen.Height * HudBand;
        Vector3 foot = site.Position;
        float high = cam.WorldToScreenPoint(foot + new Vector3(0f, height + halfPlate, 0f)).Y;
        float h = height;
        if (high < band)
        {
            float low = cam.WorldToScreenPoint(foot + new Vector3(0f, MinHeight + halfPlate, 0f)).Y;
            // Screen height falls almost linearly with height over a few units: slide to where the top meets the band.
            h = low <= band || low - high < 1f ? MinHeight : height - (height - MinHeight) * (band - high) / (low - high);
        }
        // Moved only when it must, so a plate standing still leaves its canvas laid out as it was.
        if (Transform.LocalPosition.Y != h) Transform.LocalPosition = new Vector3(0f, h, 0f);
    }
}
