using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace HarvestIsles.Platform.Input;

/// <summary>
/// The window's own mouse events, as they happen, into a <see cref="PointerQueue"/>. raylib keeps only the state of
/// the buttons at the end of each frame's event poll, so a click shorter than a frame (a touchpad tap, a quick or
/// synthetic click) never shows. The window library behind raylib reports every press, release and move through
/// callbacks; raylib does not export them, but its library file lists them, so on Linux they are found there,
/// checked against two functions it does export and against raylib's own callbacks before anything is changed, and
/// chained in front of raylib's, which keep working as before. Where any of that does not hold (another system,
/// another build of the library), nothing is changed and the pointer is read once a frame.
/// </summary>
public static unsafe class WindowPointerEvents
{
    private static readonly string[] Wanted =
    {
        "InitWindow", "GetWindowHandle", "glfwGetCurrentContext", "glfwSetMouseButtonCallback", "glfwSetCursorPosCallback",
        "MouseButtonCallback", "MouseCursorPosCallback",
    };

    // The window library calls plain functions, which cannot carry an object: the queue they feed is kept here.
    private static PointerQueue? _queue;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _raylibButton;
    private static delegate* unmanaged[Cdecl]<nint, double, double, void> _raylibCursor;

    /// <summary>True once the window's events feed a queue.</summary>
    public static bool Attached => _queue != null;

    /// <summary>
    /// Chains the callbacks in front of raylib's for the window raylib has open, feeding <paramref name="queue"/>;
    /// false (and <paramref name="reason"/>) when that cannot be done safely, with nothing changed.
    /// </summary>
    public static bool TryAttach(PointerQueue queue, out string reason)
    {
        if (_queue != null)
        {
            _queue = queue;
            reason = "";
            return true;
        }
        (nint start, ulong[]? at, reason) = (Interlocked.Exchange(ref _locating, null) ?? Task.FromResult(Locate())).GetAwaiter().GetResult();
        if (at == null) return false;
        try
        {
            var currentContext = (delegate* unmanaged[Cdecl]<nint>)(start + (nint)at[2]);
            var setButton = (delegate* unmanaged[Cdecl]<nint, nint, nint>)(start + (nint)at[3]);
            var setCursor = (delegate* unmanaged[Cdecl]<nint, nint, nint>)(start + (nint)at[4]);
            nint window = currentContext();
            if (window == 0)
            {
                reason = "no window is open";
                return false;
            }
            nint button = setButton(window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnButton);
            if (button != start + (nint)at[5])
            {
                // Not raylib's: put it back as it was.
                setButton(window, button);
                reason = "the window's button callback is not raylib's";
                return false;
            }
            _raylibButton = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)button;
            nint cursor = setCursor(window, (nint)(delegate* unmanaged[Cdecl]<nint, double, double, void>)&OnCursor);
            if (cursor != start + (nint)at[6])
            {
                setCursor(window, cursor);
                setButton(window, button);
                reason = "the window's cursor callback is not raylib's";
                return false;
            }
            _raylibCursor = (delegate* unmanaged[Cdecl]<nint, double, double, void>)cursor;
            _queue = queue;
            reason = "";
            return true;
        }
        catch (Exception e)
        {
            reason = e.Message;
            return false;
        }
    }

    private static Task<(nint Start, ulong[]? At, string Reason)>? _locating;

    /// <summary>
    /// Starts reading raylib's library file for the callbacks on a worker: that needs no window, so it can run while
    /// the window comes up, and <see cref="TryAttach"/> on the first frame only checks and chains them.
    /// </summary>
    public static void LocateAhead() => _locating ??= Task.Run(Locate);

    /// <summary>Where the library was loaded and where its file puts the <see cref="Wanted"/> functions, or why they cannot be used.</summary>
    private static (nint Start, ulong[]? At, string Reason) Locate()
    {
        if (!OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture != Architecture.X64)
        {
            return (0, null, "only the Linux x64 build of raylib is known to list its window callbacks");
        }
        try
        {
            nint library = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            nint initWindow = NativeLibrary.GetExport(library, "InitWindow");
            nint windowHandle = NativeLibrary.GetExport(library, "GetWindowHandle");
            string? path = MappedFile(initWindow);
            if (path == null) return (0, null, "the raylib library file was not found among the process's mappings");
            ulong[]? at = ElfSymbols.Find(path, Wanted);
            if (at == null) return (0, null, $"{path} does not list the window library's callbacks");
            nint start = initWindow - (nint)at[0];
            // The file must be the very library loaded: its table places both exports where the loader put them.
            if (start + (nint)at[1] != windowHandle) return (0, null, $"{path} does not match the raylib library loaded");
            return (start, at, "");
        }
        catch (Exception e)
        {
            return (0, null, e.Message);
        }
    }

    /// <summary>The file mapped at <paramref name="address"/> in this process.</summary>
    private static string? MappedFile(nint address)
    {
        foreach (string line in File.ReadLines("/proc/self/maps"))
        {
            // "start-end perms offset dev inode path"
            int dash = line.IndexOf('-'), space = line.IndexOf(' ');
            if (dash <= 0 || space <= dash) continue;
            if (!ulong.TryParse(line.AsSpan(0, dash), System.Globalization.NumberStyles.HexNumber, null, out ulong lo)) continue;
            if (!ulong.TryParse(line.AsSpan(dash + 1, space - dash - 1), System.Globalization.NumberStyles.HexNumber, null, out ulong hi)) continue;
            if ((ulong)address < lo || (ulong)address >= hi) continue;
            int slash = line.IndexOf('/');
            return slash >= 0 ? line[slash..] : null;
        }
        return null;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        // raylib first, so the position read below is the one it has just taken in.
        _raylibButton(window, button, action, mods);
        if (button != (int)MouseButton.Left || _queue is not { } queue) return;
        Vector2 at = Raylib.GetMousePosition();
        if (action == 1) queue.Press(at);
        else if (action == 0) queue.Release(at);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnCursor(nint window, double x, double y)
    {
        _raylibCursor(window, x, y);
        _queue?.Move(Raylib.GetMousePosition());
    }
}
