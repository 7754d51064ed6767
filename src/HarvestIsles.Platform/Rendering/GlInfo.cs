using System.Runtime.InteropServices;
using Raylib_cs;

namespace HarvestIsles.Platform.Rendering;

/// <summary>
/// The few GL facts and calls raylib does not surface: which rasteriser draws (a software one cannot afford
/// multisampling), a clear of every buffer at once, through the GL entry points raylib has already loaded.
/// </summary>
internal static unsafe class GlInfo
{
    private const uint GlRenderer = 0x1F01;
    private const uint GlMultisample = 0x809D;

    /// <summary>The GL_RENDERER string of the current context, or null where it cannot be read.</summary>
    public static string? Renderer()
    {
        if (Entry("glad_glGetString") is not { } p) return null;
        byte* s = ((delegate* unmanaged<uint, byte*>)p)(GlRenderer);
        return s == null ? null : Marshal.PtrToStringUTF8((IntPtr)s);
    }

    /// <summary>True for the rasterisers that run on the CPU (Mesa's llvmpipe and softpipe, SwiftShader, Windows' GDI).</summary>
    public static bool IsSoftware(string? renderer) =>
        renderer != null && (renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("SwiftShader", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("Software Rasterizer", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("GDI Generic", StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// Before a window exists: true where GL can only run on the CPU — Mesa told to (LIBGL_ALWAYS_SOFTWARE,
    /// GALLIUM_DRIVER), or a Linux machine with no GPU device at all (servers, CI, containers).
    /// </summary>
    public static bool SoftwareRenderingExpected()
    {
        string? forced = Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE");
        if (!string.IsNullOrEmpty(forced) && forced != "0" && !forced.Equals("false", StringComparison.OrdinalIgnoreCase)) return true;
        string? gallium = Environment.GetEnvironmentVariable("GALLIUM_DRIVER");
        if (gallium is "llvmpipe" or "softpipe" or "swr") return true;
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            bool renderNode = Directory.Exists("/dev/dri") && Directory.EnumerateFileSystemEntries("/dev/dri", "renderD*").Any();
            return !renderNode && !File.Exists("/dev/nvidia0");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Turns multisampled rasterisation off; false where the entry point is not reachable.</summary>
    public static bool DisableMultisample()
    {
        if (Entry("glad_glDisable") is not { } p) return false;
        ((delegate* unmanaged<uint, void>)p)(GlMultisample);
        return true;
    }

    private const uint GlDepthBufferBit = 0x100, GlStencilBufferBit = 0x400, GlColorBufferBit = 0x4000;
    private static delegate* unmanaged<uint, void> clear;
    private static bool clearLooked;

    /// <summary>
    /// Clears colour, depth and stencil at once. The window's depth buffer shares its words with the stencil, so
    /// a depth-only clear (raylib's) has to keep the stencil bits of every pixel: software GL then reads, masks
    /// and writes each word instead of filling it. Falls back to raylib's clear where the entry is not reachable.
    /// </summary>
    public static void ClearAll(Raylib_cs.Color color)
    {
        if (!clearLooked)
        {
            clearLooked = true;
            if (Entry("glad_glClear") is { } p) clear = (delegate* unmanaged<uint, void>)p;
        }
        if (clear == null)
        {
            Raylib.ClearBackground(color);
            return;
        }
        Rlgl.ClearColor(color.R, color.G, color.B, color.A);
        clear(GlColorBufferBit | GlDepthBufferBit | GlStencilBufferBit);
    }

    /// <summary>A GL function raylib has loaded, read from the pointer its library exports under <paramref name="pointerName"/>; null where there is none.</summary>
    internal static IntPtr? Entry(string pointerName)
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out IntPtr lib)) return null;
        if (!NativeLibrary.TryGetExport(lib, pointerName, out IntPtr slot)) return null;
        IntPtr fn = *(IntPtr*)slot;
        return fn == IntPtr.Zero ? null : fn;
    }
}
