using System.Diagnostics;
using HarvestIsles.Platform.Storage;

namespace HarvestIsles.Platform.Tests.Storage;

/// <summary>
/// The test assembly doubles as a small program so storage tests can run a second process on a save:
/// <c>dotnet exec HarvestIsles.Platform.Tests.dll store-writer DIR</c> or <c>store-open DIR</c>.
/// </summary>
public static class StoreChildProcess
{
    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == "store-writer") return WriteForever(args[1]);
        if (args.Length == 2 && args[0] == "store-open") return OpenAndClose(args[1]);
        Console.Error.WriteLine("usage: store-writer DIR | store-open DIR");
        return 2;
    }

    /// <summary>Starts this assembly as a child process with stdout and stderr captured.</summary>
    internal static Process Start(string mode, string directory)
    {
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var start = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(typeof(StoreChildProcess).Assembly.Location);
        start.ArgumentList.Add(mode);
        start.ArgumentList.Add(directory);
        return Process.Start(start)!;
    }

    // Counts on from the stored counter: the integer slot, then the same number in the text slot, until killed.
    private static int WriteForever(string directory)
    {
        using KeyValueStore store = KeyValueStore.Open(directory);
        int first = store.GetInt("Counter") + 1;
        for (int i = first; ; i++)
        {
            store.SetInt("Counter", i);
            store.SetString("CounterText", i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (i == first) Console.Out.WriteLine("writing");
        }
    }

    private static int OpenAndClose(string directory)
    {
        try
        {
            using KeyValueStore store = KeyValueStore.Open(directory);
            return 0;
        }
        catch (SaveOpenException e)
        {
            Console.Error.WriteLine(e.Message);
            return e.ExitCode;
        }
    }
}
