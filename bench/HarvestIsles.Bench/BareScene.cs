using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace HarvestIsles.Bench;

/// <summary>
/// The yardstick for the window's frame rate: a plain raylib window of the game's size that issues as many
/// mesh draw calls a frame as the game does (small cubes with raylib's own shader), uncapped. Run in a child
/// process of the bench (<c>--bare-scene DRAWS SECONDS</c>), as the game is.
/// </summary>
internal static unsafe class BareScene
{
    public const string Flag = "--bare-scene";

    public static int Run(int draws, double seconds)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(540, 960, "bare raylib scene");
        Raylib.SetTargetFPS(0);
        Raylib_cs.Mesh cube = Raylib.GenMeshCube(0.6f, 0.6f, 0.6f);
        Material material = Raylib.LoadMaterialDefault();
        var camera = new Camera3D(new Vector3(0, 18, -16), new Vector3(0, 0, 2), Vector3.UnitY, 40f, CameraProjection.Perspective);
        int side = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(draws)));
        var clock = Stopwatch.StartNew();
        int frames = 0;
        double measureFrom = -1;
        while (!Raylib.WindowShouldClose())
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.SkyBlue);
            Raylib.BeginMode3D(camera);
            for (int i = 0; i < draws; i++)
            {
                float x = (i % side - side / 2f) * 1.2f, z = (i / side - side / 2f) * 1.2f;
                material.Maps[(int)MaterialMapIndex.Albedo].Color = new Color((byte)(80 + i * 37 % 160), (byte)(120 + i * 11 % 120), (byte)90, (byte)255);
                Raylib.DrawMesh(cube, material, Matrix4x4.Transpose(Matrix4x4.CreateTranslation(x, 0, z)));
            }
            Raylib.EndMode3D();
            Raylib.EndDrawing();
            double now = clock.Elapsed.TotalSeconds;
            // The same 2 s warm-up as the game's report.
            if (measureFrom < 0)
            {
                if (now >= 2) measureFrom = now;
                continue;
            }
            frames++;
            if (now - measureFrom >= seconds) break;
        }
        double elapsed = clock.Elapsed.TotalSeconds - measureFrom;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bare scene fps {frames / elapsed:0.0} over {elapsed:0.0} s, {draws} mesh draws a frame"));
        Raylib.UnloadMesh(cube);
        Raylib.CloseWindow();
        return 0;
    }
}
