/*
 * Checks that Steering.Read turns held keys and the stick into one direction of length one at
 * most. Each row sets both inputs on a headless host and runs one frame before reading.
 */
using System.Numerics;
using HarvestIsles.Platform.Hosting;
using HarvestIsles.Platform.Input;

namespace HarvestIsles.Platform.Tests.Input;

public sealed class SteeringTests
{
    [Theory]
    [InlineData(new[] { Key.W }, 0f, 0f, 0f, 1f)]
    [InlineData(new[] { Key.Down }, 0f, 0f, 0f, -1f)]
    [InlineData(new[] { Key.A, Key.Up }, 0f, 0f, -0.70710677f, 0.70710677f)]
    [InlineData(new[] { Key.Left, Key.Right }, 0f, 0f, 0f, 0f)]
    [InlineData(new Key[0], 0.1f, 0.1f, 0f, 0f)] // inside the dead zone
    [InlineData(new Key[0], 0.6f, 0f, 0.6f, 0f)]
    [InlineData(new Key[0], 1f, 1f, 0.70710677f, 0.70710677f)]
    [InlineData(new[] { Key.D }, 0f, 1f, 1f, 0f)] // keys win over the stick
    public void KeysAndStickGiveOneDirection(Key[] held, float sx, float sy, float x, float y)
    {
        using var host = new HeadlessHost();
        foreach (Key k in held) host.Keys.Hold(k);
        host.Stick = new Vector2(sx, sy);
        host.Step();
        Vector2 d = Steering.Read(host.Input);
        // Four decimals are enough for the diagonals: (1, 1) scaled to length one gives 1/√2,
        // about 0.7071, on each axis.
        Assert.Equal(x, d.X, 4);
        Assert.Equal(y, d.Y, 4);
    }
}
