using HarvestIsles.Platform.Rendering;
using Raylib_cs;

namespace HarvestIsles.Platform.UI;

/// <summary>
/// A texture of coverage bytes that samples as white with the coverage as alpha, the way raylib's default shader
/// wants text. Held as one channel whose sampling is swizzled to (1, 1, 1, coverage), so it costs the driver half
/// of the grey-alpha texture raylib would make (software GL keeps every texel in memory); where the swizzle cannot
/// be set it is uploaded as grey-alpha, which looks the same.
/// </summary>
public static unsafe class CoverageTexture
{
    private const int Texture2D = 0x0DE1;
    private const int SwizzleR = 0x8E42, SwizzleG = 0x8E43, SwizzleB = 0x8E44, SwizzleA = 0x8E45;
    private const int Red = 0x1903, One = 1;

    /// <summary>Uploads <paramref name="coverage"/> (<paramref name="width"/> by <paramref name="height"/> bytes), sampled bilinearly.</summary>
    public static Texture2D Upload(byte[] coverage, int width, int height)
    {
        var texParameter = TexParameter();
        if (texParameter == null)
        {
            var greyAlpha = new byte[coverage.Length * 2];
            for (int i = 0; i < coverage.Length; i++)
            {
                greyAlpha[2 * i] = 255;
                greyAlpha[2 * i + 1] = coverage[i];
            }
            return UiFont.SmoothTexture(greyAlpha, width, height, PixelFormat.UncompressedGrayAlpha);
        }
        Texture2D texture = UiFont.SmoothTexture(coverage, width, height, PixelFormat.UncompressedGrayscale);
        // raylib samples a grey texture as (g, g, g, 1); text wants (1, 1, 1, g).
        Rlgl.EnableTexture(texture.Id);
        texParameter(Texture2D, SwizzleR, One);
        texParameter(Texture2D, SwizzleG, One);
        texParameter(Texture2D, SwizzleB, One);
        texParameter(Texture2D, SwizzleA, Red);
        Rlgl.DisableTexture();
        return texture;
    }

    /// <summary>
    /// The GL function raylib itself calls to set texture parameters (its library exports the entry points it
    /// loaded), when the context has texture swizzles (GL 3.3 and up); null otherwise.
    /// </summary>
    private static delegate* unmanaged<int, int, int, void> TexParameter()
    {
        if (Rlgl.GetVersion() is not (GlVersion.OpenGl33 or GlVersion.OpenGl43)) return null;
        return GlInfo.Entry("glad_glTexParameteri") is { } fn ? (delegate* unmanaged<int, int, int, void>)fn : null;
    }
}
