/*
 * Tests that the log outlives a disk that fills up. The log's static file opener is replaced by
 * one that hands out streams on a fake disk, which can be switched to full and back. A component
 * that throws in every update makes the frame loop log errors meanwhile. The lost lines are
 * counted, and the count is written out once writing works again.
 */
using HarvestIsles.Platform.Hosting;
using HarvestIsles.Platform.Scene;

namespace HarvestIsles.Platform.Tests;

public sealed class LogTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so these three hold the log's settings
    /// as they were before the test changed them.
    /// </summary>
    private readonly Func<string, Stream> _open = Log.OpenFile;
    private readonly TimeSpan _interval = Log.ReopenInterval;
    private readonly bool _console = Log.ToConsole;
    private readonly FullDisk _disk = new();

    public LogTests()
    {
        Log.ToConsole = false;
        // With no wait between attempts to reopen, the first line after space returns can already
        // be written.
        Log.ReopenInterval = TimeSpan.Zero;
        Log.OpenFile = _ => _disk.Open();
        Log.SetFile("game.log");
    }

    public void Dispose()
    {
        // The file is let go while the fake opener is still in place; only then do the saved
        // settings return.
        Log.SetFile(null);
        Log.OpenFile = _open;
        Log.ReopenInterval = _interval;
        Log.ToConsole = _console;
    }

    /// <summary>A log file on a disk whose space can run out and come back.</summary>
    private sealed class FullDisk
    {
        public readonly MemoryStream Written = new();
        public bool Full;

        public Stream Open()
        {
            if (Full) throw new IOException("No space left on device");
            // Each opening gives a new stream over the same memory, so text written before a
            // reopen is kept.
            return new Volume(this);
        }

        public string Text => System.Text.Encoding.UTF8.GetString(Written.ToArray());

        private sealed class Volume(FullDisk disk) : Stream
        {
            public override bool CanRead => false;
            public override bool CanSeek => false;
            public override bool CanWrite => true;
            public override long Length => disk.Written.Length;
            public override long Position { get => Length; set => throw new NotSupportedException(); }
            public override void Flush() { }
            public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
            public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
            public override void SetLength(long value) => throw new NotSupportedException();

            public override void Write(byte[] buffer, int offset, int count)
            {
                // Space is checked here as well as on opening, so a stream opened earlier also
                // starts to fail.
                if (disk.Full) throw new IOException("No space left on device");
                disk.Written.Write(buffer, offset, count);
            }
        }
    }

    private sealed class Failing : Component
    {
        public int Updates;

        protected internal override void OnUpdate()
        {
            // Counted before the throw, so the number shows how often the loop called the
            // component, not how often it succeeded.
            Updates++;
            throw new InvalidOperationException("broken step " + Updates);
        }
    }

    [Fact]
    public void A_full_disk_drops_log_lines_without_stopping_the_frame_loop_and_says_so_once_space_is_back()
    {
        Log.Info("before");
        _disk.Full = true;

        // Errors must stay inside the host here; rethrown, the first one would end the test.
        using var host = new HeadlessHost { RethrowComponentErrors = false };
        host.Scenes.Register("Main", _ => new SceneObject("broken").AddComponent<Failing>());
        host.Scenes.LoadScene("Main");
        host.Step(5);

        // Every failing step was caught and its line dropped; the loop went on.
        Failing broken = host.Scenes.ActiveScene.RootsSnapshot()[0].GetComponent<Failing>()!;
        Assert.Equal(5, broken.Updates);
        Assert.Equal(5, Log.DroppedLines);
        Log.Warn("still full");
        // Five lines from the failing steps and one from the warning.
        Assert.Equal(6, Log.DroppedLines);

        _disk.Full = false;
        Log.Info("space again");
        Log.Info("and more");

        string[] lines = _disk.Text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(4, lines.Length);
        // Only the end of each line is compared, which leaves whatever the log puts before the
        // level open.
        Assert.EndsWith("info: before", lines[0]);
        // The notice comes ahead of the line that found space again, and writing it sets the count
        // back to zero.
        Assert.EndsWith("warn: 6 log lines were lost while the log could not be written", lines[1]);
        Assert.EndsWith("info: space again", lines[2]);
        Assert.EndsWith("info: and more", lines[3]);
        Assert.Equal(0, Log.DroppedLines);
    }
}
