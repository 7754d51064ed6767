namespace HarvestIsles.Platform.Hosting;

/// <summary>Size of the drawing surface in pixels (the window, or the headless host's virtual screen).</summary>
public static class Screen
{
    public static int Width { get; internal set; } = 540;

    public static int Height { get; internal set; } = 960;

    /// <summary>Set by hosts; the headless host lets tests pick a size.</summary>
    public static void SetSize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}
