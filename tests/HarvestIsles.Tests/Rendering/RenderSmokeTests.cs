using System.Diagnostics;
using HarvestIsles.Platform.Storage;
using Raylib_cs;

namespace HarvestIsles.Tests.Rendering;

/// <summary>
/// Starts the real game in a window on a virtual display, lets it draw the home island after the loading screen and
/// checks the saved picture: a world of sea, sand and grass, not a blank or one-colour frame.
/// </summary>
public partial class RenderSmokeTests
{
    [Fact]
    public void TheGameDrawsTheHomeIslandWithSeaSandAndGrass()
    {
        string dir = Path.Combine(Path.GetTempPath(), "hi-render-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string shot = Path.Combine(dir, "home.png");
        // A returning player's save, so the world is seen without the guide's dimmed welcome over it.
        using (KeyValueStore save = KeyValueStore.Open(dir)) World.GameSceneFixture.ReturningPlayer(save);
        using VirtualDisplay display = VirtualDisplay.Start();
        try
        {
            (int code, string output) = RunGame(display.Name, "--screenshot", shot, "--after", "4", "--data-dir", dir);
            Assert.True(code == 0, $"the game exited with {code}:\n{output}");
            Assert.True(File.Exists(shot), $"no picture was saved:\n{output}");

            PixelCounts counts = PixelCounts.Of(shot);
            Assert.True(counts.Distinct > 200, $"the picture has only {counts.Distinct} colours");
            Assert.True(counts.SeaShare > 0.02, $"too little sea: {counts.SeaShare:P1}");
            Assert.True(counts.SandShare > 0.003, $"too little sand: {counts.SandShare:P1}");
            Assert.True(counts.GrassShare > 0.05, $"too little grass: {counts.GrassShare:P1}");
            Assert.True(counts.CoinPixelsAtTop > 200, $"the HUD's coin is not in the picture ({counts.CoinPixelsAtTop} gold pixels at the top left)");
            // The wallet's figure beside the coin: white glyphs on the dark pill, their quads see-through round
            // them (a glyph atlas sampled the wrong way shows as black or grey boxes).
            Assert.True(counts.WalletWhite > 60 && counts.WalletBlack == 0, $"the wallet's figure is not white text ({counts.WalletWhite} white, {counts.WalletBlack} black pixels)");

            // In a real window the pointer is driven by the window's own events, chained in front of raylib's.
            if (OperatingSystem.IsLinux() && System.Runtime.InteropServices.RuntimeInformation.ProcessArchitecture == System.Runtime.InteropServices.Architecture.X64)
            {
                string log = File.ReadAllText(Path.Combine(dir, "harvest-isles.log"));
                Assert.Contains("input: the pointer's presses and moves come from the window's own events", log);
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void AScreenshotIntoAMissingFolderFailsWithAMessage()
    {
        string dir = Path.Combine(Path.GetTempPath(), "hi-render-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        using VirtualDisplay display = VirtualDisplay.Start();
        try
        {
            (int code, string output) = RunGame(display.Name, "--screenshot", Path.Combine(dir, "no", "such", "x.png"), "--after", "0.2", "--data-dir", dir);
            Assert.NotEqual(0, code);
            Assert.Contains("screenshot was not saved", output);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static (int Code, string Output) RunGame(string display, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "HarvestIsles.dll"));
        foreach (string a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        // Software GL on machines without a GPU.
        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        using Process p = Process.Start(psi)!;
        Task<string> stdout = p.StandardOutput.ReadToEndAsync();
        Task<string> stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(90)))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            return (-1, "timed out\n" + stdout.Result + stderr.Result);
        }
        p.WaitForExit();
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>Shares of the picture in the sea's, the sand's and the grass's colour ranges.</summary>
    private sealed record PixelCounts(int Distinct, double SeaShare, double SandShare, double GrassShare, int CoinPixelsAtTop, int WalletWhite, int WalletBlack)
    {
        public static unsafe PixelCounts Of(string path)
        {
            Image img = Raylib.LoadImage(path);
            Assert.True(img.Width > 0 && img.Height > 0, $"{path} is not a readable picture");
            try
            {
                Color* px = Raylib.LoadImageColors(img);
                int n = img.Width * img.Height, sea = 0, sand = 0, grass = 0, coin = 0, white = 0, black = 0;
                int top = img.Width * (img.Height / 10);
                var distinct = new HashSet<int>();
                for (int i = 0; i < n; i++)
                {
                    Color c = px[i];
                    int r = c.R, g = c.G, b = c.B;
                    distinct.Add(r << 16 | g << 8 | b);
                    // The wallet's gold coin sits in the top-left corner of the HUD.
                    if (i < top && i % img.Width < img.Width / 4 && r > 230 && g > 170 && b < 110) coin++;
                    // The wallet's figure, right of the coin (the picture is 540 x 960).
                    int x = i % img.Width, y = i / img.Width;
                    if (x >= 70 && x < 180 && y >= 30 && y < 64)
                    {
                        if (r > 235 && g > 235 && b > 235) white++;
                        if (r < 20 && g < 20 && b < 20) black++;
                    }
                    if (b > 150 && g > 110 && r < 120 && b >= g - 30) sea++;
                    else if (r > 190 && g > 160 && b > 90 && b < 190 && r > g && g > b + 25) sand++;
                    else if (g > 120 && g > r + 30 && g > b + 50) grass++;
                }
                Raylib.UnloadImageColors(px);
                return new PixelCounts(distinct.Count, sea / (double)n, sand / (double)n, grass / (double)n, coin, white, black);
            }
            finally
            {
                Raylib.UnloadImage(img);
            }
        }
    }

    /// <summary>The display the test was given, or a private Xvfb display for the length of the test.</summary>
    private sealed class VirtualDisplay : IDisposable
    {
        private readonly Process? xvfb;

        private VirtualDisplay(string name, Process? xvfb)
        {
            Name = name;
            this.xvfb = xvfb;
        }

        public string Name { get; }

        public static VirtualDisplay Start()
        {
            string? given = Environment.GetEnvironmentVariable("DISPLAY");
            if (!string.IsNullOrEmpty(given)) return new VirtualDisplay(given, null);
            string? server = new[] { "/usr/bin/Xvfb", "/usr/local/bin/Xvfb" }.FirstOrDefault(File.Exists);
            Assert.True(server != null, "no display: set DISPLAY or install Xvfb (.ci/run installs it)");
            for (int n = 150 + Environment.ProcessId % 300; ; n++)
            {
                if (File.Exists($"/tmp/.X11-unix/X{n}") || File.Exists($"/tmp/.X{n}-lock")) continue;
                var p = Process.Start(new ProcessStartInfo(server!, $":{n} -screen 0 540x960x24 -nolisten tcp")
                { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true })!;
                for (int i = 0; i < 50 && !File.Exists($"/tmp/.X11-unix/X{n}"); i++) Thread.Sleep(100);
                return new VirtualDisplay($":{n}", p);
            }
        }

        public void Dispose()
        {
            if (xvfb == null) return;
            try
            {
                xvfb.Kill();
                xvfb.WaitForExit(3000);
            }
            catch (InvalidOperationException)
            {
            }
            xvfb.Dispose();
        }
    }
}
