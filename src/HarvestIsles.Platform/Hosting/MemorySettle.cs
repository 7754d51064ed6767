using System.Runtime.InteropServices;

namespace HarvestIsles.Platform.Hosting;

/// <summary>
/// Gives back what loading left behind. Start-up reads fonts, paints sprites and renders sounds into large
/// short-lived arrays; the collector frees them but keeps their space committed, and play allocates so little
/// that no later collection ever returns it. One full compacting collection that hands its free regions back to
/// the system, then the C heap's free pages (glibc only), at a few points behind the loading bar, keeps the
/// resident size near what the game really holds. Off unless the game turns it on: tests build scenes by the
/// hundred and need not pay a full collection each time.
/// </summary>
public static unsafe class MemorySettle
{
    public static bool Enabled { get; set; }

    /// <summary>How many times memory was settled in this process.</summary>
    public static int Count { get; private set; }

    private static delegate* unmanaged[Cdecl]<nuint, int> _mallocTrim;
    private static bool _looked;

    public static void Now()
    {
        if (!Enabled) return;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        TrimNativeHeap();
        Count++;
    }

    private static void TrimNativeHeap()
    {
        if (!_looked)
        {
            _looked = true;
            if (OperatingSystem.IsLinux() && NativeLibrary.TryLoad("libc.so.6", out nint libc) && NativeLibrary.TryGetExport(libc, "malloc_trim", out nint trim))
                _mallocTrim = (delegate* unmanaged[Cdecl]<nuint, int>)trim;
        }
        if (_mallocTrim != null) _mallocTrim(0);
    }
}
