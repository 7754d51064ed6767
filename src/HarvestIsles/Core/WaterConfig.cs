using HarvestIsles.Platform.Cameras;
using HarvestIsles.Platform.Rendering;
using HarvestIsles.Platform.Scene;

namespace HarvestIsles.Core;

/// <summary>
/// On the main camera: picks the water's look. With depth textures the water shades its shallows from
/// the scene depth ("DEPTH_ON"); without, it falls back to the plain look ("DEPTH_OFF").
/// </summary>
public class WaterConfig : Component
{
    public Camera? camera;

    protected override void OnStart()
    {
        camera ??= GetComponent<Camera>();
        if (ShaderKeywords.SupportsDepthTextures)
        {
            ShaderKeywords.Enable(ShaderKeywords.DepthOn);
            ShaderKeywords.Disable(ShaderKeywords.DepthOff);
        }
        else
        {
            ShaderKeywords.Enable(ShaderKeywords.DepthOff);
            ShaderKeywords.Disable(ShaderKeywords.DepthOn);
        }
    }
}
