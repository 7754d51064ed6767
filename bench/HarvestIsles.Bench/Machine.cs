/*
 * Reads Linux's /proc files to describe the host beside the bench figures, falling back to .NET's
 * own values or null where they can't be read, so a run elsewhere still prints.
 */
using System.Globalization;

namespace HarvestIsles.Bench;

/// <summary>What the figures were measured on: cores, memory, processor and how busy the machine was.</summary>
internal static class Machine
{
    public static string Describe()
    {
        string cpu = FirstValue("/proc/cpuinfo", "model name") ?? System.Runtime.InteropServices.RuntimeInformation.ProcessArchitecture.ToString();
        // MemTotal is in kB, so dividing twice by 1024 gives GiB: "16384000 kB" becomes 15.6. The
        // fallback is the memory available to the GC, which a container limit can lower.
        string memory = FirstValue("/proc/meminfo", "MemTotal") is string kb && long.TryParse(kb.Split(' ')[0], out long k)
            ? $"{k / 1024.0 / 1024.0:0.0} GiB"
            : $"{GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (double)(1L << 30):0.0} GiB";
        return $"{Environment.ProcessorCount} cores ({cpu}), {memory} memory, {System.Runtime.InteropServices.RuntimeInformation.OSDescription}, .NET {Environment.Version}";
    }

    /// <summary>The 1-minute load average, or null off Linux; software rendering shares the cores with everything else.</summary>
    public static double? LoadAverage()
    {
        try
        {
            string first = File.ReadAllText("/proc/loadavg").Split(' ')[0];
            // The kernel writes a decimal point whatever the user's culture.
            return double.Parse(first, CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            return null;
        }
    }

    private static string? FirstValue(string file, string key)
    {
        try
        {
            foreach (string line in File.ReadLines(file))
            {
                int colon = line.IndexOf(':');
                // Keys are padded before the colon, hence the trim; the first match ends the read,
                // though cpuinfo repeats the model name per processor.
                if (colon > 0 && line[..colon].Trim() == key) return line[(colon + 1)..].Trim();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        // A missing key and an unreadable file both give null, which triggers the caller's
        // fallback.
        return null;
    }
}
