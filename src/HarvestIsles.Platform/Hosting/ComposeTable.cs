using System.Runtime.InteropServices;

namespace HarvestIsles.Platform.Hosting;

/// <summary>
/// On X11 the window library opens an input method as the window is made, and the input method reads the locale's
/// whole compose table (half a megabyte under a UTF-8 locale, a character at a time): tens of milliseconds of the
/// window's creation. The game reads keys, never typed text, so compose sequences have no use in it.
/// </summary>
public static partial class ComposeTable
{
    /// <summary>
    /// Points the compose table at an empty file, unless one was chosen already. Call first thing in the process,
    /// before other threads run (the C library's environment is not safe to change while others read it).
    /// </summary>
    public static void LeaveOut()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("XCOMPOSEFILE") != null) return;
        try
        {
            SetEnv("XCOMPOSEFILE", "/dev/null", 0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library than glibc: the table is read as before.
        }
    }

    [LibraryImport("libc.so.6", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
