namespace HarvestIsles.Platform.Hosting;

/// <summary>Size of the drawing surface in pixels (the window, or the headless host's virtual screen).</summary>
public static class Screen
{
    public static int Width { get; internal set; } = 540;

    public static int Height { get; internal set; } = 960;

    /// <summary>Where the drawing surface starts inside the window (bars beside a portrait game in a wide window).</summary>
    public static int OffsetX { get; private set; }

    public static int OffsetY { get; private set; }

    /// <summary>The game keeps its portrait shape: nothing wider than 9 : 16 of the height.</summary>
    public const float WidestAspect = 9f / 16f;

    /// <summary>Set by hosts; the headless host lets tests pick a size.</summary>
    public static void SetSize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        OffsetX = OffsetY = 0;
    }

    /// <summary>
    /// Fits the game into a window of the given size: a window wider than portrait gets a centred portrait
    /// surface with bars on both sides, so the interface and the camera keep the layout they were made for;
    /// a portrait window (however tall) is used whole.
    /// </summary>
    public static void FitWindow(int windowWidth, int windowHeight)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        int widest = Math.Max(1, (int)MathF.Round(windowHeight * WidestAspect));
        if (windowWidth <= widest)
        {
            SetSize(windowWidth, windowHeight);
            return;
        }
        Width = widest;
        Height = windowHeight;
        OffsetX = (windowWidth - widest) / 2;
        OffsetY = 0;
    }
}
