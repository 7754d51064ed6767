using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace HarvestIsles.Platform.Rendering;

/// <summary>A camera as the painter needs it: where it is, where it looks and how wide.</summary>
public readonly record struct CameraView(Vector3 Position, Quaternion Rotation, float FieldOfView, float Near, float Far)
{
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public static CameraView LookAt(Vector3 position, Vector3 target, float fieldOfView = 40f)
    {
        Vector3 f = Vector3.Normalize(target - position);
        // Left-handed look rotation: +Z forward, +Y up, +X right.
        Vector3 r = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, f));
        Vector3 u = Vector3.Cross(f, r);
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return new CameraView(position, Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m)), fieldOfView, 0.3f, 400f);
    }
}

/// <summary>
/// The raylib side of drawing: shaders, GPU meshes and the passes (sky, opaque meshes, shadow blobs, sea,
/// transparent meshes, particles). The world is left-handed (+X right, +Y up, +Z forward), so the view and
/// projection are left-handed and the front faces wind clockwise on screen.
/// </summary>
internal sealed unsafe class WorldPainter : IDisposable
{
    private const int MaxShores = 16;
    private const float SeaSize = 140f;
    private const int SeaCells = 96;
    // The sea is drawn in square pieces of this many cells, so the pieces out of view, under an island or
    // wholly in the fog cost nothing, and each piece works out only the shores near it.
    private const int SeaChunkCells = 12;
    private const int SeaChunks = SeaCells / SeaChunkCells;
    // Beyond this distance past a waterline the shallows and foam have faded to nothing.
    private const float ShoreReach = 6f;
    private readonly RenderSettings settings;
    private readonly List<Mesh> uploaded = new();
    private Shader lit, litFlat, sea;
    private LitProgram litProgram = null!, flatProgram = null!;
    // The program and vertex array the mesh and sea draws left bound; raylib's own drawing binds its own.
    private uint boundProgram;
    private Matrix4x4 viewProjection;
    // The whole sea grid's vertices, drawn through an index buffer that each frame takes the cells that can show.
    private Raylib_cs.Mesh seaGrid;
    // raylib keeps a mesh's index buffer at this place among its buffers.
    private const int SeaIndexBuffer = 6;
    // Each piece's cells in order, six indices a cell into the grid; this frame's cells; the shores near them.
    private readonly ushort[][] seaCellIndices = new ushort[SeaChunks * SeaChunks][];
    private readonly ushort[] seaSeen = new ushort[SeaCells * SeaCells * 6];
    private readonly int[] seaVertexStamp = new int[(SeaCells + 1) * (SeaCells + 1)];
    private readonly bool[] seaShoreWanted = new bool[MaxShores];
    private int seaStamp;
    private readonly float[] chunkShores = new float[MaxShores * 4];
    private readonly float[] chunkShapes = new float[MaxShores * 4];
    private readonly Vector4[] frustum = new Vector4[6];
    private Texture2D softDot, shadowDot;
    private byte shadowAlpha;
    private int shadowCount;
    private bool ready;
    private int seaTime, seaSun, seaSunColor, seaSky, seaDeep, seaShallow, seaFoam, seaCamera, seaFog, seaFogRange,
        seaWave, seaShores, seaShoreShapes, seaShoreCount, seaDepth, seaTimeFrag, seaMvp, seaModel;
    private readonly float[] shoreData = new float[MaxShores * 4];
    private readonly float[] shoreShapes = new float[MaxShores * 4];
    private int shoreCount;
    private CameraView camera;
    private Matrix4x4 view, projection;
    private int width, height;

    public WorldPainter(RenderSettings settings) => this.settings = settings;

    public Matrix4x4 View => view;
    public Matrix4x4 Projection => projection;
    public CameraView Camera => camera;
    public int Width => width;

    /// <summary>Mesh draw calls issued since the frame began (meshes, shadows, the sea).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Vertices sent through the vertex shaders since the frame began (each shared vertex once).</summary>
    public int Vertices { get; private set; }
    public int Height => height;
    public Texture2D SoftDot => softDot;

    /// <summary>The view's six planes for this frame (normals inwards).</summary>
    public Vector4[] FrustumPlanes => frustum;

    public void EnsureReady()
    {
        if (ready) return;
        ready = true;
        lit = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.ColorFragment);
        litFlat = Raylib.LoadShaderFromMemory(Shaders.LitFlatVertex, Shaders.FlatFragment);
        sea = Raylib.LoadShaderFromMemory(Shaders.SeaVertex, Shaders.SeaFragment);
        litProgram = new LitProgram(lit);
        flatProgram = new LitProgram(litFlat);
        seaTime = Loc(sea, "time"); seaSun = Loc(sea, "sunDir"); seaSunColor = Loc(sea, "sunColor");
        seaSky = Loc(sea, "skyColor"); seaDeep = Loc(sea, "deepColor"); seaShallow = Loc(sea, "shallowColor");
        seaFoam = Loc(sea, "foamColor"); seaCamera = Loc(sea, "cameraPos"); seaFog = Loc(sea, "fogColor");
        seaFogRange = Loc(sea, "fogRange"); seaWave = Loc(sea, "waveHeight"); seaShores = Loc(sea, "shores"); seaShoreShapes = Loc(sea, "shoreShapes");
        seaShoreCount = Loc(sea, "shoreCount"); seaDepth = Loc(sea, "depthOn");
        seaTimeFrag = seaTime;
        seaMvp = Loc(sea, "mvp"); seaModel = Loc(sea, "matModel");
        BuildSeaChunks();
        softDot = RadialTexture(32, new RlColor(255, 255, 255, 255), SoftDotAlpha);
        shadowDot = RadialTexture(64, new RlColor(20, 30, 40, 255), ShadowAlpha);
    }

    private static int Loc(Shader s, string name) => Raylib.GetShaderLocation(s, name);

    // ---------------------------------------------------------------- frame

    public void BeginFrame(int w, int h, in CameraView cam)
    {
        EnsureReady();
        SetView(w, h, cam);
        GlInfo.ClearAll(ToRl(settings.SkyHorizon));
        // The gradient only where the sky can show: above the horizon (the sea and the fog cover the rest),
        // which spares software GL a blended full-window fill when the camera looks down at the islands.
        int skyBottom = SkyBottom(cam);
        if (skyBottom > 0) Raylib.DrawRectangleGradientV(0, 0, w, skyBottom, ToRl(settings.SkyTop), ToRl(settings.SkyHorizon));
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(0); // mirrored winding: cull the counter-clockwise faces
        Rlgl.EnableBackfaceCulling();
        // The meshes and the sea until the see-through pass are opaque: raylib leaves blending on, which under
        // software GL reads back and mixes every pixel they cover for the same colour.
        Rlgl.DisableColorBlend();
        SetLitUniforms();
        viewProjection = view * projection;
        Frustum.Extract(viewProjection, frustum);
        shoreCount = 0;
        DrawCalls = 0;
        Vertices = 0;
    }

    /// <summary>
    /// A frame without the world: the window cleared to the horizon's colour, the view kept for world canvases.
    /// The shaders and the sea are made (<see cref="EnsureReady"/>) only when <paramref name="prepare"/>.
    /// </summary>
    public void BeginFrameWithoutWorld(int w, int h, in CameraView cam, bool prepare)
    {
        if (prepare) EnsureReady();
        SetView(w, h, cam);
        GlInfo.ClearAll(ToRl(settings.SkyHorizon));
        Frustum.Extract(view * projection, frustum);
        shoreCount = 0;
        DrawCalls = 0;
        Vertices = 0;
    }

    private void SetView(int w, int h, in CameraView cam)
    {
        width = w;
        height = h;
        camera = cam;
        float aspect = h > 0 ? (float)w / h : 1f;
        Vector3 fwd = cam.Forward, up = cam.Up;
        view = Matrix4x4.CreateLookAtLeftHanded(cam.Position, cam.Position + fwd, up);
        projection = Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(cam.FieldOfView * MathF.PI / 180f, aspect,
            Math.Max(0.01f, cam.Near), Math.Max(cam.Near + 0.1f, cam.Far));
    }

    /// <summary>Window row just below the horizon (0 when the camera sees no sky, the full height when it looks up).</summary>
    private int SkyBottom(in CameraView cam)
    {
        Vector3 fwd = cam.Forward;
        var level = new Vector3(fwd.X, 0, fwd.Z);
        if (level.LengthSquared() < 1e-6f) return fwd.Y > 0 ? height : 0;
        Vector3 far = cam.Position + Vector3.Normalize(level) * 10000f;
        if (!WorldToScreen(far with { Y = 0 }, out Vector2 s)) return height;
        return Math.Clamp((int)MathF.Ceiling(s.Y) + 2, 0, height);
    }

    public void EndWorld()
    {
        ReleaseDrawState();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        Rlgl.EnableDepthMask();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    private void SetLitUniforms()
    {
        Vector3 sun = Vector3.Normalize(settings.SunDirection);
        Vector3 sunColor = Rgb(settings.SunColor) * settings.SunIntensity;
        Vector3 sky = Rgb(settings.SkyAmbient) * settings.AmbientIntensity;
        Vector3 ground = Rgb(settings.GroundAmbient) * settings.AmbientIntensity;
        Vector3 fog = Rgb(settings.SkyHorizon);
        var fogRange = new Vector2(settings.FogStart, settings.FogEnd);
        litProgram.SetScene(sun, sunColor, sky, ground, camera.Position, fog, fogRange);
        flatProgram.SetScene(sun, sunColor, sky, ground, camera.Position, fog, fogRange);
        Raylib.SetShaderValue(sea, seaSun, sun, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sea, seaSunColor, sunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sea, seaSky, sky * 1.6f, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sea, seaDeep, Rgb(settings.SeaDeep) * 1.25f, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sea, seaShallow, Rgb(settings.SeaShallow), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sea, seaFoam, Rgb(settings.SeaFoam), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sea, seaCamera, camera.Position, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sea, seaFog, fog, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sea, seaFogRange, fogRange, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(sea, seaWave, settings.WaveHeight, ShaderUniformDataType.Float);
        ReleaseDrawState();
    }

    // ---------------------------------------------------------------- meshes

    /// <summary>
    /// A lit mesh. Drawn straight through rlgl rather than raylib's DrawMesh, which binds and unbinds the program,
    /// a texture and the vertex array around every draw and uploads every matrix it knows; under software GL each
    /// of those is state to check again at the next draw. Here the program stays bound from one lit draw to the
    /// next and only the model's own uniforms change.
    /// </summary>
    public void DrawMesh(Mesh mesh, in Matrix4x4 world, Color32 tint, Vector4 flash)
    {
        if (mesh.VertexCount == 0) return;
        GpuMesh gpu = Upload(mesh);
        LitProgram program = gpu.Flat ? flatProgram : litProgram;
        if (boundProgram != program.Id)
        {
            Rlgl.EnableShader(program.Id);
            boundProgram = program.Id;
        }
        program.SetModel(world, viewProjection, tint, flash);
        Rlgl.EnableVertexArray(gpu.Handle.VaoId);
        if (gpu.Handle.Indices != null) Rlgl.DrawVertexArrayElements(0, gpu.Handle.TriangleCount * 3, null);
        else Rlgl.DrawVertexArray(0, gpu.Handle.VertexCount);
        DrawCalls++;
        Vertices += gpu.Handle.VertexCount;
    }

    /// <summary>Leaves GL as raylib's own drawing expects it after the mesh and sea draws.</summary>
    private void ReleaseDrawState()
    {
        if (boundProgram == 0) return;
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        boundProgram = 0;
    }

    /// <summary>Switches to blending without depth writes for shadows, transparent meshes and particles.</summary>
    public void BeginTransparent()
    {
        ReleaseDrawState();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.DisableDepthMask();
    }

    public void EndTransparent()
    {
        ReleaseDrawState();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// Starts the soft dark discs lying on the ground under figures and nodes: one textured quad each, all in
    /// one batch, where a disc mesh each cost a draw call apiece.
    /// </summary>
    public void BeginShadows()
    {
        ReleaseDrawState();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(shadowDot.Id);
        Rlgl.Begin(DrawMode.Quads);
        shadowAlpha = (byte)(Math.Clamp(settings.ShadowStrength, 0, 1) * 255);
        shadowCount = 0;
    }

    /// <summary>A shadow of <paramref name="radius"/> round <paramref name="groundPoint"/>, between <see cref="BeginShadows"/> and <see cref="EndShadows"/>.</summary>
    public void Shadow(Vector3 groundPoint, float radius)
    {
        if (radius <= 0) return;
        // Lifted a little so it does not flicker against the ground it lies on.
        float x = groundPoint.X, y = groundPoint.Y + 0.035f, z = groundPoint.Z;
        Rlgl.Color4ub(255, 255, 255, shadowAlpha);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(x - radius, y, z - radius);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(x - radius, y, z + radius);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(x + radius, y, z + radius);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(x + radius, y, z - radius);
        shadowCount++;
    }

    public void EndShadows()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        if (shadowCount == 0) return;
        DrawCalls++;
        Vertices += shadowCount * 4;
    }

    // ---------------------------------------------------------------- sea

    public void ClearShores() => shoreCount = 0;

    /// <summary>
    /// A shore on the sea plane: the wavy ellipse of the grass edge (<see cref="Shoreline.Outline"/> with
    /// <paramref name="seed"/>) and the waterline <paramref name="waterline"/> beyond it; the water brightens
    /// towards it when the depth look is on.
    /// </summary>
    public void AddShore(Vector2 centerXZ, float radiusX, float radiusZ, float waterline, int seed)
    {
        if (shoreCount >= MaxShores) return;
        int i = shoreCount++ * 4;
        shoreData[i] = centerXZ.X;
        shoreData[i + 1] = centerXZ.Y;
        shoreData[i + 2] = Math.Max(0.1f, radiusX);
        shoreData[i + 3] = Math.Max(0.1f, radiusZ);
        shoreShapes[i] = waterline;
        shoreShapes[i + 1] = seed;
    }

    public void DrawSea(float time, bool depthLook)
    {
        ReleaseDrawState();
        Raylib.SetShaderValue(sea, seaTime, time, ShaderUniformDataType.Float);
        int depth = depthLook ? 1 : 0;
        Raylib.SetShaderValue(sea, seaDepth, depth, ShaderUniformDataType.Int);
        // The grid follows the camera in whole cells so the waves do not swim with it.
        Vector3 c = camera.Position + camera.Forward * (camera.Position.Y * 1.2f);
        float cell = SeaSize / SeaCells;
        var at = new Vector3(MathF.Round(c.X / cell) * cell, settings.SeaLevel, MathF.Round(c.Z / cell) * cell);
        // Every piece is drawn with the same model matrix, so the program and its matrices are set once.
        Matrix4x4 model = Matrix4x4.CreateTranslation(at);
        Rlgl.EnableShader(sea.Id);
        boundProgram = sea.Id;
        Rlgl.SetUniformMatrix(seaMvp, Matrix4x4.Transpose(model * viewProjection));
        Rlgl.SetUniformMatrix(seaModel, Matrix4x4.Transpose(model));
        float chunk = cell * SeaChunkCells, wave = MathF.Abs(settings.WaveHeight) + 0.01f;
        float fogEnd = settings.FogEnd;
        int count = 0, vertices = 0;
        Array.Clear(seaShoreWanted);
        seaStamp++;
        for (int cz = 0; cz < SeaChunks; cz++)
        {
            for (int cx = 0; cx < SeaChunks; cx++)
            {
                var min = new Vector3(at.X - SeaSize / 2 + cx * chunk, at.Y - wave, at.Z - SeaSize / 2 + cz * chunk);
                var max = new Vector3(min.X + chunk, at.Y + wave, min.Z + chunk);
                if (!WaterCanShow(min, max, fogEnd)) continue;
                int before = count;
                count = SeenCells(cz * SeaChunks + cx, min, max, cell, fogEnd, count, ref vertices);
                if (count == before) continue;
                for (int i = 0; i < shoreCount; i++) seaShoreWanted[i] |= NearShore(i, min, max);
            }
        }
        if (count == 0) return;
        // One draw for all the water that can show. The shores near any of it go to every vertex, which changes
        // nothing where a shore is far: past the shallows a shore's distance shades nothing.
        int near = 0;
        for (int i = 0; i < shoreCount; i++)
        {
            if (!seaShoreWanted[i]) continue;
            Array.Copy(shoreData, i * 4, chunkShores, near * 4, 4);
            Array.Copy(shoreShapes, i * 4, chunkShapes, near * 4, 4);
            near++;
        }
        UploadShores(near);
        Rlgl.EnableVertexArray(seaGrid.VaoId);
        fixed (ushort* cells = seaSeen)
            Rlgl.UpdateVertexBufferElements(seaGrid.VboId[SeaIndexBuffer], cells, count * sizeof(ushort), 0);
        Rlgl.DrawVertexArrayElements(0, count, null);
        DrawCalls++;
        Vertices += vertices;
    }

    /// <summary>
    /// Adds the indices of the cells of sea piece <paramref name="piece"/> (its box <paramref name="min"/> to
    /// <paramref name="max"/>) that can show to <see cref="seaSeen"/> from <paramref name="at"/>, and returns where
    /// the list ends: a cell whose box is out of view, wholly in the fog or wholly under an island's grass is left
    /// out, for the same reasons as a whole piece. Most of a piece at the edge of the view is off screen, where
    /// every vertex would still go through the sea's costly vertex shader.
    /// </summary>
    private int SeenCells(int piece, Vector3 min, Vector3 max, float cell, float fogEnd, int at, ref int vertices)
    {
        ushort[] all = seaCellIndices[piece];
        // A little slack, so float rounding between these boxes and the grid's vertices never drops a cell at an edge.
        const float slack = 0.01f;
        for (int rz = 0; rz < SeaChunkCells; rz++)
        {
            float z0 = min.Z + rz * cell - slack, z1 = z0 + cell + 2 * slack;
            if (!Frustum.BoxVisible(frustum, new Vector3(min.X - slack, min.Y, z0), new Vector3(max.X + slack, max.Y, z1))) continue;
            for (int rx = 0; rx < SeaChunkCells; rx++)
            {
                var cmin = new Vector3(min.X + rx * cell - slack, min.Y, z0);
                var cmax = new Vector3(cmin.X + cell + 2 * slack, max.Y, z1);
                if (!WaterCanShow(cmin, cmax, fogEnd)) continue;
                int from = (rz * SeaChunkCells + rx) * 6;
                for (int j = 0; j < 6; j++)
                {
                    ushort v = all[from + j];
                    seaSeen[at++] = v;
                    if (seaVertexStamp[v] != seaStamp)
                    {
                        seaVertexStamp[v] = seaStamp;
                        vertices++;
                    }
                }
            }
        }
        return at;
    }

    /// <summary>
    /// Whether water in the box can be seen: in view, not wholly in the fog (there it has the sky's colour, which
    /// the window was cleared to) and not wholly under an island's grass.
    /// </summary>
    private bool WaterCanShow(Vector3 min, Vector3 max, float fogEnd)
    {
        if (!Frustum.BoxVisible(frustum, min, max) || DistanceToBox(camera.Position, min, max) >= fogEnd) return false;
        for (int i = 0; i < shoreCount; i++)
            if (UnderIsland(i, min, max)) return false;
        return true;
    }

    private void UploadShores(int count)
    {
        Raylib.SetShaderValue(sea, seaShoreCount, count, ShaderUniformDataType.Int);
        if (count == 0) return;
        fixed (float* p = chunkShores)
            Raylib.SetShaderValueV(sea, seaShores, p, ShaderUniformDataType.Vec4, count);
        fixed (float* p = chunkShapes)
            Raylib.SetShaderValueV(sea, seaShoreShapes, p, ShaderUniformDataType.Vec4, count);
    }

    private static float DistanceToBox(Vector3 p, Vector3 min, Vector3 max) => Vector3.Distance(p, Vector3.Clamp(p, min, max));

    // The grass edge never comes closer to the centre than 0.9 of the radii (the outline's wobble is under
    // a tenth), and the grass stands above the highest wave: water wholly inside that is never seen.
    private bool UnderIsland(int shore, Vector3 min, Vector3 max)
    {
        int i = shore * 4;
        float cx = shoreData[i], cz = shoreData[i + 1], rx = shoreData[i + 2] * 0.9f, rz = shoreData[i + 3] * 0.9f;
        return Inside(min.X, min.Z) && Inside(max.X, min.Z) && Inside(min.X, max.Z) && Inside(max.X, max.Z);

        bool Inside(float x, float z)
        {
            float qx = (x - cx) / rx, qz = (z - cz) / rz;
            return qx * qx + qz * qz < 1f;
        }
    }

    // Near enough to a shore for its shallows or foam to show: within reach of the box round its waterline.
    private bool NearShore(int shore, Vector3 min, Vector3 max)
    {
        int i = shore * 4;
        float reachX = shoreData[i + 2] * 1.1f + shoreShapes[i] + ShoreReach, reachZ = shoreData[i + 3] * 1.1f + shoreShapes[i] + ShoreReach;
        return min.X < shoreData[i] + reachX && max.X > shoreData[i] - reachX && min.Z < shoreData[i + 1] + reachZ && max.Z > shoreData[i + 1] - reachZ;
    }

    // ---------------------------------------------------------------- billboards and strips

    /// <summary>Starts a batch of camera-facing quads textured with the soft dot.</summary>
    public void BeginBillboards()
    {
        ReleaseDrawState();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        // Tested against the world but never written: a quad's see-through corners would otherwise hide the
        // particles behind it in a hard square.
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(softDot.Id);
        Rlgl.Begin(DrawMode.Quads);
    }

    public void Billboard(Vector3 center, float size, Color32 color, float rotationDegrees = 0)
    {
        float h = size * 0.5f;
        // Brought its size towards the eye (and shrunk to look as large as before), so a puff near the ground
        // is not cut off along a hard line where its quad would pass into the ground.
        Vector3 toEye = camera.Position - center;
        float distance = toEye.Length();
        if (distance > size * 2f)
        {
            center += toEye * (size / distance);
            h *= (distance - size) / distance;
        }
        Vector3 r = camera.Right, u = camera.Up;
        if (rotationDegrees != 0)
        {
            float a = rotationDegrees * MathF.PI / 180f, cs = MathF.Cos(a), sn = MathF.Sin(a);
            (r, u) = (r * cs + u * sn, u * cs - r * sn);
        }
        r *= h;
        u *= h;
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Vertex(center - r - u, 0, 1);
        Vertex(center + r - u, 1, 1);
        Vertex(center + r + u, 1, 0);
        Vertex(center - r + u, 0, 0);
    }

    /// <summary>One quad of a trail: a segment from a to b with the given half widths, facing the camera.</summary>
    public void StripSegment(Vector3 a, Vector3 b, float halfWidthA, float halfWidthB, Color32 colorA, Color32 colorB)
    {
        Vector3 seg = b - a;
        Vector3 toCam = camera.Position - (a + b) * 0.5f;
        Vector3 side = Vector3.Cross(seg, toCam);
        float len = side.Length();
        if (len < 1e-6f) return;
        side /= len;
        Rlgl.Color4ub(colorA.R, colorA.G, colorA.B, colorA.A);
        Vertex(a - side * halfWidthA, 0.5f, 0.5f);
        Vertex(a + side * halfWidthA, 0.5f, 0.5f);
        Rlgl.Color4ub(colorB.R, colorB.G, colorB.B, colorB.A);
        Vertex(b + side * halfWidthB, 0.5f, 0.5f);
        Vertex(b - side * halfWidthB, 0.5f, 0.5f);
    }

    public void EndBillboards()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Vertex(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>World point to window pixels (x right, y down); false when behind the camera.</summary>
    public bool WorldToScreen(Vector3 world, out Vector2 screen)
    {
        Vector4 clip = Vector4.Transform(new Vector4(world, 1), view * projection);
        if (clip.W <= 1e-5f)
        {
            screen = default;
            return false;
        }
        float x = clip.X / clip.W, y = clip.Y / clip.W;
        screen = new Vector2((x * 0.5f + 0.5f) * width, (0.5f - y * 0.5f) * height);
        return true;
    }

    // ---------------------------------------------------------------- GPU data

    private readonly VertexWelder welder = new();
    private readonly FaceIndexer faceIndexer = new();

    private GpuMesh Upload(Mesh mesh)
    {
        if (mesh.Gpu is { } existing) return existing;
        // Flat faces (everything the mesh builder makes) are indexed by position, their face data on one corner.
        if (FaceIndexer.FacesAreFlat(mesh) && faceIndexer.Index(mesh) <= VertexWelder.MaxVertices)
            return Keep(mesh, UploadIndexed(mesh, faceIndexer.Sources, faceIndexer.Indices), flat: true);
        int unique = welder.Weld(mesh);
        // Otherwise indexed where whole corners repeat (flat ground, decals, coplanar faces) and the indices fit
        // in 16 bits.
        if (unique < mesh.VertexCount * 0.9f && unique <= VertexWelder.MaxVertices)
            return Keep(mesh, UploadIndexed(mesh, welder.Sources, welder.Indices), flat: false);
        var rm = new Raylib_cs.Mesh(mesh.VertexCount, mesh.TriangleCount);
        rm.AllocVertices();
        rm.AllocNormals();
        rm.AllocColors();
        MemoryMarshal.AsBytes(mesh.Positions).CopyTo(new Span<byte>(rm.Vertices, mesh.VertexCount * 12));
        MemoryMarshal.AsBytes(mesh.Normals).CopyTo(new Span<byte>(rm.Normals, mesh.VertexCount * 12));
        MemoryMarshal.AsBytes(mesh.Colors).CopyTo(new Span<byte>(rm.Colors, mesh.VertexCount * 4));
        Raylib.UploadMesh(ref rm, false);
        DropCpuCopy(ref rm);
        return Keep(mesh, rm, flat: false);
    }

    /// <summary>Uploads the vertices <paramref name="sources"/> picks from <paramref name="mesh"/>, drawn by <paramref name="indices"/>.</summary>
    private static Raylib_cs.Mesh UploadIndexed(Mesh mesh, ReadOnlySpan<int> sources, ReadOnlySpan<int> indices)
    {
        ReadOnlySpan<Vector3> pos = mesh.Positions, nor = mesh.Normals;
        ReadOnlySpan<Color32> col = mesh.Colors;
        int count = sources.Length;
        var rm = new Raylib_cs.Mesh(count, mesh.TriangleCount);
        rm.AllocVertices();
        rm.AllocNormals();
        rm.AllocColors();
        rm.AllocIndices();
        var vp = new Span<Vector3>(rm.Vertices, count);
        var vn = new Span<Vector3>(rm.Normals, count);
        var vc = new Span<Color32>(rm.Colors, count);
        for (int u = 0; u < count; u++)
        {
            int i = sources[u];
            vp[u] = pos[i];
            vn[u] = nor[i];
            vc[u] = col[i];
        }
        var index = new Span<ushort>(rm.Indices, indices.Length);
        for (int i = 0; i < indices.Length; i++) index[i] = (ushort)indices[i];
        Raylib.UploadMesh(ref rm, false);
        DropCpuCopy(ref rm);
        return rm;
    }

    private GpuMesh Keep(Mesh mesh, Raylib_cs.Mesh rm, bool flat)
    {
        var gpu = new GpuMesh { Handle = rm, Flat = flat };
        mesh.Gpu = gpu;
        mesh.ReleaseData();
        uploaded.Add(mesh);
        return gpu;
    }

    public int UploadedMeshCount => uploaded.Count;

    /// <summary>
    /// Once uploaded, raylib's own copy of the vertex data is only memory: the buffers on the GPU side draw.
    /// The indices stay, since raylib draws indexed exactly when they are there (and they are small).
    /// </summary>
    private static void DropCpuCopy(ref Raylib_cs.Mesh rm)
    {
        Raylib.MemFree(rm.Vertices);
        Raylib.MemFree(rm.Normals);
        Raylib.MemFree(rm.Colors);
        rm.Vertices = null;
        rm.Normals = null;
        rm.Colors = null;
    }

    // A shadow's disc: a dark core that fades a little to six tenths of the radius, then out to nothing at the rim.
    private const float ShadowInner = 0.6f;

    private static float ShadowAlpha(float d) =>
        d < ShadowInner ? 1f - 40f / 255f * d / ShadowInner : 215f / 255f * Math.Clamp((1 - d) / (1 - ShadowInner), 0, 1);

    private static float SoftDotAlpha(float d) => MathF.Min(1, Math.Clamp(1 - d, 0, 1) * 2.2f);

    /// <summary>
    /// The sea grid, indexed: its vertex shader is the costliest part of a frame under software GL, and shared
    /// corners are shaded once instead of six times. Each triangle keeps its corner order, so the flat colour
    /// (taken from its last corner, and a function of that corner's position only) is the same as unshared. The
    /// cells are listed piece by piece, square pieces of <see cref="SeaChunkCells"/> cells, so that whole pieces
    /// out of view, under an island or in the fog are passed over at once.
    /// </summary>
    private void BuildSeaChunks()
    {
        const int side = SeaCells + 1;
        float step = SeaSize / SeaCells, o = -SeaSize / 2;
        var rm = new Raylib_cs.Mesh(side * side, SeaCells * SeaCells * 2);
        rm.AllocVertices();
        rm.AllocIndices();
        var p = new Span<Vector3>(rm.Vertices, side * side);
        for (int z = 0; z < side; z++)
            for (int x = 0; x < side; x++)
                p[z * side + x] = new Vector3(o + x * step, 0, o + z * step);
        var index = new Span<ushort>(rm.Indices, SeaCells * SeaCells * 6);
        int k = 0;
        for (int cz = 0; cz < SeaChunks; cz++)
        {
            for (int cx = 0; cx < SeaChunks; cx++)
            {
                int x0 = cx * SeaChunkCells, z0 = cz * SeaChunkCells, first = k;
                for (int z = z0; z < z0 + SeaChunkCells; z++)
                    for (int x = x0; x < x0 + SeaChunkCells; x++)
                    {
                        ushort a = (ushort)(z * side + x), b = (ushort)((z + 1) * side + x), c = (ushort)((z + 1) * side + x + 1), d = (ushort)(z * side + x + 1);
                        // a = (x0, z0), b = (x0, z1), c = (x1, z1), d = (x1, z0); the diagonal alternates over the
                        // whole grid so the facets form diamonds.
                        if (((x + z) & 1) == 0)
                        {
                            index[k++] = a; index[k++] = b; index[k++] = c;
                            index[k++] = a; index[k++] = c; index[k++] = d;
                        }
                        else
                        {
                            index[k++] = a; index[k++] = b; index[k++] = d;
                            index[k++] = d; index[k++] = b; index[k++] = c;
                        }
                    }
                seaCellIndices[cz * SeaChunks + cx] = index[first..k].ToArray();
            }
        }
        // Dynamic: each frame the index buffer takes the cells that can show.
        Raylib.UploadMesh(ref rm, true);
        DropCpuCopy(ref rm);
        seaGrid = rm;
    }

    /// <summary>
    /// A round texture of one colour whose alpha is <paramref name="alpha"/> of the distance from the middle (1 at
    /// the rim). The colour is the same everywhere, so filtering at the rim blends no other colour in.
    /// </summary>
    private static Texture2D RadialTexture(int size, RlColor color, Func<float, float> alpha)
    {
        Image img = Raylib.GenImageColor(size, size, color);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2 - 1, dy = (y + 0.5f) / size * 2 - 1;
                color.A = (byte)(alpha(MathF.Sqrt(dx * dx + dy * dy)) * 255);
                Raylib.ImageDrawPixel(ref img, x, y, color);
            }
        Texture2D t = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
        return t;
    }

    public static RlColor ToRl(Color32 c) => new(c.R, c.G, c.B, c.A);
    private static Vector3 Rgb(Color32 c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    public void Dispose()
    {
        if (!ready) return;
        foreach (Mesh m in uploaded)
        {
            if (m.Gpu is { } g)
            {
                Raylib.UnloadMesh(g.Handle);
                m.Gpu = null;
            }
        }
        uploaded.Clear();
        Raylib.UnloadMesh(seaGrid);
        Raylib.UnloadTexture(softDot);
        Raylib.UnloadTexture(shadowDot);
        Raylib.UnloadShader(lit);
        Raylib.UnloadShader(litFlat);
        Raylib.UnloadShader(sea);
        ready = false;
    }

    /// <summary>A lit shader's uniforms: the scene's once a frame, the model's at each draw (the flash only when it changes).</summary>
    private sealed class LitProgram
    {
        private readonly Shader shader;
        private readonly int mvp, model, normal, tint, flash, sun, sunColor, sky, ground, cameraPos, fog, fogRange;
        private Vector4 flashNow;

        public LitProgram(Shader shader)
        {
            this.shader = shader;
            mvp = Loc(shader, "mvp"); model = Loc(shader, "matModel"); normal = Loc(shader, "matNormal");
            tint = Loc(shader, "colDiffuse"); flash = Loc(shader, "flash");
            sun = Loc(shader, "sunDir"); sunColor = Loc(shader, "sunColor"); sky = Loc(shader, "skyColor");
            ground = Loc(shader, "groundColor"); cameraPos = Loc(shader, "cameraPos"); fog = Loc(shader, "fogColor");
            fogRange = Loc(shader, "fogRange");
        }

        public uint Id => shader.Id;

        public void SetScene(Vector3 sunDir, Vector3 sunRgb, Vector3 skyRgb, Vector3 groundRgb, Vector3 eye, Vector3 fogRgb, Vector2 fogFromTo)
        {
            Raylib.SetShaderValue(shader, sun, sunDir, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, sunColor, sunRgb, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, sky, skyRgb, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, ground, groundRgb, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, cameraPos, eye, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, fog, fogRgb, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, fogRange, fogFromTo, ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(shader, flash, Vector4.Zero, ShaderUniformDataType.Vec4);
            flashNow = Vector4.Zero;
        }

        /// <summary>The model's uniforms, with the program bound. rlgl takes matrices in raylib's column-vector order.</summary>
        public void SetModel(in Matrix4x4 world, in Matrix4x4 viewProjection, Color32 color, Vector4 flashColor)
        {
            Rlgl.SetUniformMatrix(mvp, Matrix4x4.Transpose(world * viewProjection));
            Rlgl.SetUniformMatrix(model, Matrix4x4.Transpose(world));
            // raylib's normal matrix, transpose(inverse(model)), is in these terms the inverse itself.
            Matrix4x4.Invert(world, out Matrix4x4 inverse);
            Rlgl.SetUniformMatrix(normal, inverse);
            Vector4 c = color.ToVector4();
            Rlgl.SetUniform(tint, &c, (int)ShaderUniformDataType.Vec4, 1);
            if (flashColor != flashNow)
            {
                flashNow = flashColor;
                Rlgl.SetUniform(flash, &flashColor, (int)ShaderUniformDataType.Vec4, 1);
            }
        }
    }
}
