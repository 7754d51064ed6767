using System.Numerics;
using System.Runtime.InteropServices;
using HarvestIsles.Platform.Input;
using Raylib_cs;

namespace HarvestIsles.Platform.Tests.Input;

/// <summary>What the window's pointer events rest on: the queue frames read, and finding the window callbacks in raylib's library.</summary>
public sealed class WindowPointerEventsTests
{
    private static bool LinuxX64 => OperatingSystem.IsLinux() && RuntimeInformation.ProcessArchitecture == Architecture.X64;

    [Fact]
    public void Events_between_two_frames_reach_the_frames_one_change_each_with_moves_merged()
    {
        var queue = new PointerQueue();
        // A click inside one frame, then a drag that starts and ends before the next.
        queue.Press(new Vector2(10, 10));
        queue.Release(new Vector2(10, 10));
        queue.Press(new Vector2(50, 50));
        queue.Move(new Vector2(60, 50));
        queue.Move(new Vector2(90, 50));
        queue.Release(new Vector2(90, 50));
        var frames = new List<(Vector2, bool)>();
        while (queue.HasPending) frames.Add(queue.Next());
        Assert.Equal(new[] { (new Vector2(10, 10), true), (new Vector2(10, 10), false), (new Vector2(50, 50), true), (new Vector2(90, 50), true), (new Vector2(90, 50), false) }, frames);
        // With nothing new, a frame sees the last state again.
        Assert.Equal((new Vector2(90, 50), false), queue.Next());
    }

    [Fact]
    public void The_shipped_raylib_lists_the_window_callbacks_where_its_exports_put_them()
    {
        if (!LinuxX64) return;
        nint library = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
        nint init = NativeLibrary.GetExport(library, "InitWindow"), handle = NativeLibrary.GetExport(library, "GetWindowHandle");
        string file = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        ulong[]? at = ElfSymbols.Find(file, new[] { "InitWindow", "GetWindowHandle", "glfwSetMouseButtonCallback", "MouseButtonCallback" });
        Assert.NotNull(at);
        Assert.Equal(init - (nint)at![0], handle - (nint)at[1]);
        Assert.Null(ElfSymbols.Find(file, new[] { "InitWindow", "NoSuchFunction" }));
        // Not a library, and a library cut short (its section headers come last): nothing found, nothing thrown.
        string other = Path.Combine(Path.GetTempPath(), $"notalibrary-{Guid.NewGuid():N}.so");
        try
        {
            File.WriteAllBytes(other, new byte[128]);
            Assert.Null(ElfSymbols.Find(other, new[] { "InitWindow" }));
            File.WriteAllBytes(other, File.ReadAllBytes(file)[..65536]);
            Assert.Null(ElfSymbols.Find(other, new[] { "InitWindow" }));
        }
        finally
        {
            File.Delete(other);
        }

        // Found and checked, but with no window open nothing is changed.
        Assert.False(WindowPointerEvents.TryAttach(new PointerQueue(), out string reason));
        Assert.Equal("no window is open", reason);
        Assert.False(WindowPointerEvents.Attached);
    }
}
