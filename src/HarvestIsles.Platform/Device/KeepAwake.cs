using System.Diagnostics;
using System.Runtime.InteropServices;
using HarvestIsles.Platform.Hosting;

namespace HarvestIsles.Platform.Device;

/// <summary>
/// Keeps a desktop's screen from blanking while the game is played, the desktop form of a phone's "never
/// sleep": the execution state on Windows, a caffeinate that ends with the game on macOS, and a periodic
/// xdg-screensaver reset on Linux. Only a window host asks for it; headless runs and tests leave the
/// machine alone.
/// </summary>
internal static partial class KeepAwake
{
    private const uint EsContinuous = 0x80000000;
    private const uint EsSystemRequired = 0x00000001;
    private const uint EsDisplayRequired = 0x00000002;

    // Screen savers start after a minute at the earliest; resetting well inside that is enough.
    private static readonly TimeSpan ResetEvery = TimeSpan.FromSeconds(30);

    private static bool _on;
    private static Process? _caffeinate;
    private static Timer? _resetTimer;

    public static bool IsOn => _on;

    public static void Set(bool on)
    {
        if (on == _on) return;
        if (on && GameHost.Current is not WindowHost) return;
        _on = on;
        try
        {
            if (OperatingSystem.IsWindows()) SetThreadExecutionState(on ? EsContinuous | EsSystemRequired | EsDisplayRequired : EsContinuous);
            else if (OperatingSystem.IsMacOS()) SetMac(on);
            else SetLinux(on);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException or DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warn($"device: cannot keep the screen awake ({e.Message})");
        }
    }

    private static void SetMac(bool on)
    {
        if (on)
        {
            // -w ties it to our process, so it ends with the game even after a crash.
            var psi = new ProcessStartInfo("caffeinate") { UseShellExecute = false };
            foreach (string a in new[] { "-d", "-i", "-w", Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) }) psi.ArgumentList.Add(a);
            _caffeinate = Process.Start(psi);
        }
        else
        {
            if (_caffeinate is { HasExited: false }) _caffeinate.Kill();
            _caffeinate?.Dispose();
            _caffeinate = null;
        }
    }

    private static void SetLinux(bool on)
    {
        _resetTimer?.Dispose();
        _resetTimer = null;
        if (!on) return;
        string? tool = FindOnPath("xdg-screensaver");
        if (tool == null)
        {
            Log.Info("device: xdg-screensaver is not installed; the desktop's own screen saver settings apply");
            return;
        }
        _resetTimer = new Timer(_ => Reset(tool), null, TimeSpan.Zero, ResetEvery);
    }

    private static void Reset(string tool)
    {
        try
        {
            using Process? p = Process.Start(new ProcessStartInfo(tool, "reset") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true });
            p?.WaitForExit(5000);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // A desktop without a screen saver service: nothing to keep awake.
        }
    }

    private static string? FindOnPath(string name)
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    [LibraryImport("kernel32.dll")]
    private static partial uint SetThreadExecutionState(uint flags);
}
