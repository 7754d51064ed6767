using System.Runtime.InteropServices;
using HarvestIsles.Core;
using HarvestIsles.Platform.Storage;
using Raylib_cs;

namespace HarvestIsles.Tests.Rendering;

/// <summary>
/// In a real window, a click whose press and release arrive together (as a touchpad tap or a synthetic click does)
/// still presses the button under it: the settings gear, clicked so, opens its panel.
/// </summary>
public partial class RenderSmokeTests
{
    [Fact]
    public async Task A_click_shorter_than_a_frame_opens_the_settings()
    {
        if (!OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture != Architecture.X64) return;
        string dir = Path.Combine(Path.GetTempPath(), "hi-click-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string shot = Path.Combine(dir, "settings.png");
        // A returning player: no welcome and no day's reward over the HUD.
        using (KeyValueStore save = KeyValueStore.Open(dir))
        {
            save.SetInt(Data.FirstGame, 5);
            save.SetString(Data.SignInTime, HarvestIsles.UI.SignInManager.FormatSignInTime(DateTime.UtcNow));
        }
        using VirtualDisplay display = VirtualDisplay.Start();
        try
        {
            Task<(int Code, string Output)> game = Task.Run(() => RunGame(display.Name, "--screenshot", shot, "--after", "8", "--data-dir", dir));
            nint x = XOpenDisplay(display.Name);
            Assert.True(x != 0, "cannot reach the display");
            // The game's window goes away when it has taken its picture, perhaps between finding it and clicking:
            // Xlib's own handler would end this whole test process over that BadWindow.
            IntPtr previous = IgnoreXErrors();
            try
            {
                // The gear at (489, 392) of the 540 × 960 window, clicked every half second while the game runs.
                while (!game.IsCompleted)
                {
                    await Task.Delay(500);
                    if (FindWindow(x, "HarvestIsles") is nint window and not 0) QuickClick(x, window, 489, 392);
                }
            }
            finally
            {
                XCloseDisplay(x);
                RestoreXErrors(previous);
            }
            (int code, string output) = await game;
            Assert.True(code == 0, $"the game exited with {code}:\n{output}");
            Image img = Raylib.LoadImage(shot);
            try
            {
                // The panel's cream face where the grass would be.
                Color c = Raylib.GetImageColor(img, 270, 300);
                Assert.True(c.R > 200 && c.G > 200 && c.B > 180, $"no settings panel at the centre (found {c.R}, {c.G}, {c.B})");
            }
            finally
            {
                Raylib.UnloadImage(img);
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    // ---- just enough of Xlib to find the game's window and hand it a press and a release together ----

    private const int MotionNotify = 6, ButtonPress = 4, ButtonRelease = 5;
    private const long PointerMotionMask = 1 << 6, ButtonPressMask = 1 << 2, ButtonReleaseMask = 1 << 3;

    private static unsafe void QuickClick(nint display, nint window, int x, int y)
    {
        Send(display, window, MotionNotify, PointerMotionMask, x, y, 0);
        Send(display, window, ButtonPress, ButtonPressMask, x, y, 1);
        Send(display, window, ButtonRelease, ButtonReleaseMask, x, y, 1);
        XFlush(display);
    }

    private static unsafe void Send(nint display, nint window, int type, long mask, int x, int y, int button)
    {
        // XButtonEvent / XMotionEvent, in the 192 bytes of an XEvent.
        byte* e = stackalloc byte[192];
        new Span<byte>(e, 192).Clear();
        *(int*)e = type;
        *(nint*)(e + 24) = display;
        *(nint*)(e + 32) = window;
        *(nint*)(e + 40) = XDefaultRootWindow(display);
        *(int*)(e + 64) = x;
        *(int*)(e + 68) = y;
        *(int*)(e + 72) = x;
        *(int*)(e + 76) = y;
        *(int*)(e + 80) = type == ButtonRelease ? 1 << 8 : 0;
        *(int*)(e + 84) = button;
        *(int*)(e + 88) = 1;
        XSendEvent(display, window, 1, (nint)mask, e);
    }

    private static unsafe nint? FindWindow(nint display, string title)
    {
        if (XQueryTree(display, XDefaultRootWindow(display), out _, out _, out nint* children, out uint count) == 0) return null;
        try
        {
            for (uint i = 0; i < count; i++)
            {
                if (XFetchName(display, children[i], out nint name) == 0 || name == 0) continue;
                string? found = Marshal.PtrToStringAnsi(name);
                XFree(name);
                if (found == title) return children[i];
            }
            return null;
        }
        finally
        {
            if (children != null) XFree((nint)children);
        }
    }

    private static unsafe IntPtr IgnoreXErrors() => (IntPtr)XSetErrorHandler(&IgnoreXError);

    private static unsafe void RestoreXErrors(IntPtr previous) => XSetErrorHandler((delegate* unmanaged<nint, nint, int>)previous);

    [UnmanagedCallersOnly]
    private static int IgnoreXError(nint display, nint error) => 0;

    [LibraryImport("libX11.so.6")]
    private static unsafe partial delegate* unmanaged<nint, nint, int> XSetErrorHandler(delegate* unmanaged<nint, nint, int> handler);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial nint XDefaultRootWindow(nint display);

    [LibraryImport("libX11.so.6")]
    private static unsafe partial int XQueryTree(nint display, nint window, out nint root, out nint parent, out nint* children, out uint count);

    [LibraryImport("libX11.so.6")]
    private static partial int XFetchName(nint display, nint window, out nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(nint data);

    [LibraryImport("libX11.so.6")]
    private static unsafe partial int XSendEvent(nint display, nint window, int propagate, nint mask, byte* e);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(nint display);
}
