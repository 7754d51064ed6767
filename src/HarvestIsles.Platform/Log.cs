using System.Diagnostics;

namespace HarvestIsles.Platform;

/// <summary>
/// The one debug log: console, and a file once the game names one. Writing a line never throws: a full
/// disk or a closed console drops the line and counts it, and the first line that gets through again says
/// how many were lost.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static readonly Stopwatch Clock = Stopwatch.StartNew();
    private static StreamWriter? _file;
    private static string? _path;
    private static long _droppedFileLines;
    private static long _droppedConsoleLines;
    private static TimeSpan _lastReopen;

    /// <summary>When false, lines go to the file only (tests and benchmarks keep the console quiet).</summary>
    public static bool ToConsole { get; set; } = true;

    /// <summary>Lines written since start, newest last; tests read them.</summary>
    public static int LineCount { get; private set; }

    public static string? LastLine { get; private set; }

    /// <summary>Errors written since start; the headless summary reports them.</summary>
    public static int ErrorCount { get; private set; }

    /// <summary>Warnings written since start (a check counts what a stretch of play warned about).</summary>
    public static int WarningCount { get; private set; }

    /// <summary>Lines the file lost since it last took one (the disk was full or the file went away).</summary>
    public static long DroppedLines
    {
        get { lock (Gate) return _droppedFileLines; }
    }

    public static event Action<string>? LineWritten;

    /// <summary>How the file is opened; tests put a stream here that can refuse writes like a full disk.</summary>
    internal static Func<string, Stream> OpenFile { get; set; } = DefaultOpen;

    /// <summary>Shortest wait between attempts to reopen a file that refused a line.</summary>
    internal static TimeSpan ReopenInterval { get; set; } = TimeSpan.FromSeconds(1);

    public static void SetFile(string? path)
    {
        lock (Gate)
        {
            CloseFile();
            _path = path;
            _droppedFileLines = 0;
            if (path == null) return;
            try
            {
                _file = Open(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _path = null;
                WriteConsole(Console.Error, $"log: cannot write {path}: {e.Message}");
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
            else if (level == "warn") WarningCount++;
            LastLine = message;
            if (ToConsole) WriteConsole(level == "info" ? Console.Out : Console.Error, line);
            WriteFile(line);
        }
        try
        {
            LineWritten?.Invoke(message);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // A listener that writes somewhere that is gone must not take the line's writer down with it.
        }
    }

    private static void WriteConsole(TextWriter writer, string line)
    {
        try
        {
            if (_droppedConsoleLines > 0)
            {
                writer.WriteLine($"{Stamp()} warn: {_droppedConsoleLines} log lines could not be shown");
                _droppedConsoleLines = 0;
            }
            writer.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            _droppedConsoleLines++;
        }
    }

    private static void WriteFile(string line)
    {
        if (_path == null) return;
        if (_file == null)
        {
            // A file that failed is tried again now and then, not on every line of a failing frame.
            TimeSpan now = Clock.Elapsed;
            if (now - _lastReopen < ReopenInterval)
            {
                _droppedFileLines++;
                return;
            }
            _lastReopen = now;
            try
            {
                _file = Open(_path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _droppedFileLines++;
                return;
            }
        }

        try
        {
            if (_droppedFileLines > 0)
            {
                _file.WriteLine($"{Stamp()} warn: {_droppedFileLines} log lines were lost while the log could not be written");
            }
            _file.WriteLine(line);
            _droppedFileLines = 0;
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException)
        {
            _droppedFileLines++;
            // Start from a fresh writer next time: a failed flush leaves the old one holding half a line.
            CloseFile();
            _lastReopen = Clock.Elapsed;
        }
    }

    private static StreamWriter Open(string path) => new(OpenFile(path)) { AutoFlush = true };

    private static Stream DefaultOpen(string path) => new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);

    private static void CloseFile()
    {
        StreamWriter? file = _file;
        _file = null;
        if (file == null) return;
        try
        {
            file.Dispose();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException)
        {
            // Its last bytes could not be written either; they are among the lines counted as lost.
        }
    }

    private static string Stamp() => DateTime.Now.ToString("HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture);
}
