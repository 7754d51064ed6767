/*
 * Compares the oriented box test for view culling with two references while a box is moved over a
 * wide patch of ground. On one side, if a sampled point of the box lands in clip space inside the
 * view, the box must be kept. On the other, the bounding sphere test sets the loosest result
 * allowed, and the box test must beat it at least once.
 */
using System.Numerics;
using HarvestIsles.Platform.Rendering;

namespace HarvestIsles.Platform.Tests.Rendering;

public class FrustumTests
{
    [Theory]
    [InlineData(0f, 1f, 4.5f, 0.15f, 4.5f)]   // a flat ground tile
    [InlineData(37f, 1f, 4.5f, 0.15f, 4.5f)]  // turned
    [InlineData(60f, 1.7f, 0.2f, 3f, 0.2f)]   // a tall thin part, scaled
    public void A_turned_box_is_kept_whenever_any_of_it_shows_and_dropped_more_often_than_its_sphere(float yaw, float scale, float hx, float hy, float hz)
    {
        // The game's usual view: high above, looking down at the island.
        var view = Matrix4x4.CreateLookAtLeftHanded(new Vector3(0, 18, -16), new Vector3(0, 0, 2), Vector3.UnitY);
        var projection = Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(40f * MathF.PI / 180f, 540f / 960f, 0.3f, 400f);
        // System.Numerics treats points as row vectors, so the transform applied first stands on
        // the left: view, then projection.
        Matrix4x4 viewProjection = view * projection;
        var planes = new Vector4[6];
        Frustum.Extract(viewProjection, planes);
        var half = new Vector3(hx, hy, hz);
        int droppedOnlyByBox = 0;
        for (float x = -40; x <= 40; x += 1.5f)
        {
            for (float z = -30; z <= 50; z += 1.5f)
            {
                // Scale, then turn, then move; with the move first, the box would swing round the
                // origin instead of turning in place.
                Matrix4x4 world = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationY(yaw * MathF.PI / 180f) * Matrix4x4.CreateTranslation(x, 0, z);
                bool box = Frustum.OrientedBoxVisible(planes, world, Vector3.Zero, half);
                // Checked one way only: the samples can miss a thin sliver, so a box kept with no
                // point showing is no error.
                if (!box && AnyPointShows(world, half, viewProjection)) Assert.Fail($"the box at ({x}, {z}) shows but was dropped");
                // The sphere round the whole box. For the flat tile its radius is about 6.37
                // although the tile is only 0.15 high either way, which leaves the box test plenty
                // to gain.
                bool sphere = Frustum.SphereVisible(planes, Vector3.Transform(Vector3.Zero, world), half.Length() * scale);
                if (sphere && !box) droppedOnlyByBox++;
                // Never kept where the looser sphere test drops it.
                Assert.False(box && !sphere, $"the box at ({x}, {z}) was kept though its sphere is out of view");
            }
        }
        // Without this, a box test that merely copied the sphere's answer would pass.
        Assert.True(droppedOnlyByBox > 0, "the box test never dropped more than the sphere test");
    }

    // A grid of points on and in the box, taken to clip space: does any land inside the view?
    private static bool AnyPointShows(in Matrix4x4 world, Vector3 half, in Matrix4x4 viewProjection)
    {
        const int steps = 6;
        for (int i = 0; i <= steps; i++)
            for (int j = 0; j <= steps; j++)
                for (int k = 0; k <= steps; k++)
                {
                    // Maps 0..6 to -1..1, so 0 is one face, 3 the middle and 6 the opposite face:
                    // 7 * 7 * 7 = 343 points.
                    var local = new Vector3(half.X * (2f * i / steps - 1), half.Y * (2f * j / steps - 1), half.Z * (2f * k / steps - 1));
                    Vector4 c = Vector4.Transform(new Vector4(Vector3.Transform(local, world), 1), viewProjection);
                    // Inside means X and Y within -W..W and Z within 0..W, the depth range of
                    // these projection matrices. W > 0 rules out points behind the eye.
                    if (c.W > 0 && MathF.Abs(c.X) <= c.W && MathF.Abs(c.Y) <= c.W && c.Z >= 0 && c.Z <= c.W) return true;
                }
        return false;
    }
}
