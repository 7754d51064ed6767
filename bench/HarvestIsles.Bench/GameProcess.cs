using System.Diagnostics;
using System.Text.RegularExpressions;

namespace HarvestIsles.Bench;

/// <summary>Starts the built game as a child process, as a player would, and reads what it prints.</summary>
internal static partial class GameProcess
{
    public static string GameDll => Path.Combine(AppContext.BaseDirectory, "HarvestIsles.dll");

    /// <summary>How the run ended, what it printed, and its peak resident memory as last seen from outside (MB; 0 when unknown).</summary>
    public sealed record Outcome(int ExitCode, string Output, double WallMs, long PeakMb);

    /// <summary>The bench itself, for the parts that must run in a process of their own (the bare raylib scene).</summary>
    public static string BenchDll => Path.Combine(AppContext.BaseDirectory, "HarvestIsles.Bench.dll");

    public static Outcome Run(IEnumerable<string> args, TimeSpan timeout, IDictionary<string, string>? env = null, string? dll = null)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll ?? GameDll);
        foreach (string a in args) psi.ArgumentList.Add(a);
        if (env != null) foreach (KeyValuePair<string, string> kv in env) psi.Environment[kv.Key] = kv.Value;
        var clock = Stopwatch.StartNew();
        using Process p = Process.Start(psi)!;
        Task<string> stdout = p.StandardOutput.ReadToEndAsync();
        Task<string> stderr = p.StandardError.ReadToEndAsync();
        long peak = 0;
        // The peak resident size (VmHWM) only grows, so the last look before the exit is close to the true peak.
        while (!p.WaitForExit(200))
        {
            peak = Math.Max(peak, PeakResidentMb(p.Id));
            if (clock.Elapsed < timeout) continue;
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            break;
        }
        return new Outcome(p.HasExited ? p.ExitCode : -1, stdout.Result + stderr.Result, clock.Elapsed.TotalMilliseconds, peak);
    }

    private static long PeakResidentMb(int pid)
    {
        try
        {
            foreach (string line in File.ReadLines($"/proc/{pid}/status"))
            {
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal)) return long.Parse(line[6..].Trim().Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture) / 1024;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
        }
        return 0;
    }

    public static double? Number(string output, string pattern)
    {
        Match m = Regex.Match(output, pattern);
        return m.Success && double.TryParse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture, out double v) ? v : null;
    }

    /// <summary>A display for window runs: the one we were given, or a private virtual one.</summary>
    public static IDisposable? VirtualDisplay(out string? display)
    {
        display = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(display)) return null;
        if (!File.Exists("/usr/bin/Xvfb"))
        {
            display = null;
            return null;
        }
        int n = 90 + Environment.ProcessId % 100;
        var xvfb = Process.Start(new ProcessStartInfo("Xvfb", $":{n} -screen 0 540x960x24 -nolisten tcp") { UseShellExecute = false, RedirectStandardError = true })!;
        for (int i = 0; i < 50 && !File.Exists($"/tmp/.X11-unix/X{n}"); i++) Thread.Sleep(100);
        display = $":{n}";
        return new Stopper(xvfb);
    }

    private sealed class Stopper(Process p) : IDisposable
    {
        public void Dispose()
        {
            try { p.Kill(); p.WaitForExit(2000); } catch (InvalidOperationException) { }
            p.Dispose();
        }
    }
}
