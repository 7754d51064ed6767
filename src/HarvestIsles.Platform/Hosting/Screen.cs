namespace HarvestIsles.Platform.Hosting;

/// <summary>Size of the drawing surface in pixels: the whole window, or the headless host's virtual screen.</summary>
public static class Screen
{
    /// <summary>
    /// The smallest window the game lets itself be shrunk to: below it the interface's smallest labels would
    /// drop under about 14 pixels.
    /// </summary>
    public const int MinWidth = 400;

    public const int MinHeight = 600;

    public static int Width { get; internal set; } = 540;

    public static int Height { get; internal set; } = 960;

    /// <summary>Set by hosts every frame (a window may be resized); the headless host lets tests pick a size.</summary>
    public static void SetSize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}
