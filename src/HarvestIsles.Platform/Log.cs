namespace HarvestIsles.Platform;

/// <summary>The one debug log: console, and a file once the game names one.</summary>
public static class Log
{
    private static readonly object Gate = new();
    private static StreamWriter? _file;

    /// <summary>When false, lines go to the file only (tests and benchmarks keep the console quiet).</summary>
    public static bool ToConsole { get; set; } = true;

    /// <summary>Lines written since start, newest last; tests read them.</summary>
    public static int LineCount { get; private set; }

    public static string? LastLine { get; private set; }

    /// <summary>Errors written since start; the headless summary reports them.</summary>
    public static int ErrorCount { get; private set; }

    public static event Action<string>? LineWritten;

    public static void SetFile(string? path)
    {
        lock (Gate)
        {
            _file?.Dispose();
            _file = null;
            if (path == null) return;
            try
            {
                _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"log: cannot write {path}: {e.Message}");
            }
        }
    }

    public static void Info(string message) => Write("info", message);

    public static void Warn(string message) => Write("warn", message);

    public static void Error(string message) => Write("error", message);

    private static void Write(string level, string message)
    {
        string line = $"{DateTime.Now:HH:mm:ss.fff} {level}: {message}";
        lock (Gate)
        {
            LineCount++;
            if (level == "error") ErrorCount++;
            LastLine = message;
            if (ToConsole)
            {
                (level == "info" ? Console.Out : Console.Error).WriteLine(line);
            }
            _file?.WriteLine(line);
        }
        LineWritten?.Invoke(message);
    }
}
