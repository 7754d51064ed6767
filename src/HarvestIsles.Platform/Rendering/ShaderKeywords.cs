namespace HarvestIsles.Platform.Rendering;

/// <summary>
/// Global shader keywords, the switches scene components flip to choose a look (the water reads
/// "DEPTH_ON" / "DEPTH_OFF"). Global like the GPU state they stand for; <see cref="Reset"/> clears them.
/// </summary>
public static class ShaderKeywords
{
    public const string DepthOn = "DEPTH_ON";
    public const string DepthOff = "DEPTH_OFF";

    private static readonly HashSet<string> Enabled = new(StringComparer.Ordinal) { DepthOn };

    /// <summary>Every back end we draw with can give a camera a depth texture.</summary>
    public static bool SupportsDepthTextures => true;

    public static void Enable(string keyword)
    {
        lock (Enabled) Enabled.Add(keyword);
    }

    public static void Disable(string keyword)
    {
        lock (Enabled) Enabled.Remove(keyword);
    }

    public static bool IsEnabled(string keyword)
    {
        lock (Enabled) return Enabled.Contains(keyword);
    }

    /// <summary>The water's shore look: on unless a component switched "DEPTH_OFF" on or "DEPTH_ON" off.</summary>
    public static bool WaterDepthLook
    {
        get
        {
            lock (Enabled) return Enabled.Contains(DepthOn) && !Enabled.Contains(DepthOff);
        }
    }

    public static void Reset()
    {
        lock (Enabled)
        {
            Enabled.Clear();
            Enabled.Add(DepthOn);
        }
    }
}
