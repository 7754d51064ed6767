using System.Numerics;
using HarvestIsles.Platform.Cameras;
using HarvestIsles.Platform.Effects;
using HarvestIsles.Platform.Hosting;
using HarvestIsles.Platform.Timing;
using Raylib_cs;

namespace HarvestIsles.Platform.Rendering;

/// <summary>
/// Draws the running scene into the raylib window: gradient sky, lit meshes, the sea, shadow blobs,
/// see-through meshes, particles and trails, then the interface. Must be used on the window's thread
/// after the window has opened.
/// </summary>
public sealed class RaylibRenderer : IRenderer, IDisposable
{
    private readonly WorldPainter painter;
    private readonly UI.CanvasPainter canvases = new();
    private readonly Func<Vector3, Vector3> toWindow;
    // Sized for a busy island up front, so a frame with more see-through meshes than ever grows nothing.
    private readonly List<MeshRenderer> transparent = new(256);

    public RaylibRenderer(RenderSettings? settings = null)
    {
        Settings = settings ?? new RenderSettings();
        painter = new WorldPainter(Settings);
        toWindow = p => painter.WorldToScreen(p, out Vector2 s) ? new Vector3(s, 1f) : new Vector3(0f, 0f, -1f);
        canvases.BeginFontSearch();
    }

    public RenderSettings Settings { get; }

    /// <summary>The view used while the scene has no camera of its own.</summary>
    public CameraView DefaultView { get; set; } = CameraView.LookAt(new Vector3(0, 18, -16), new Vector3(0, 0, 2), 40f);

    /// <summary>Meshes drawn in the last frame (after culling), for benchmarks and tests.</summary>
    public int LastDrawnMeshes { get; private set; }

    /// <summary>Mesh draw calls of the last frame: meshes, shadow blobs and the sea (the interface not counted).</summary>
    public int LastDrawCalls { get; private set; }

    /// <summary>Draw calls the interface (world and screen canvases) added to the last frame.</summary>
    public int LastInterfaceDrawCalls { get; private set; }

    /// <summary>Vertices the last frame's mesh draws put through the vertex shaders.</summary>
    public int LastVertices { get; private set; }

    /// <summary>Where the last frame's camera was, for mapping world points to the window.</summary>
    public CameraView LastView => painter.Camera;

    private string? capturePath;

    /// <summary>Saves the next drawn frame (world and interface) as a PNG at <paramref name="path"/>.</summary>
    public void CaptureNextFrame(string path)
    {
        capturePath = path;
        CaptureDone = false;
        CaptureError = null;
    }

    /// <summary>True once the requested picture has been written (or failed: see <see cref="CaptureError"/>).</summary>
    public bool CaptureDone { get; private set; }

    public string? CaptureError { get; private set; }

    public void Draw(GameHost host)
    {
        int w = Screen.Width, h = Screen.Height;
        CameraView view = ResolveView();
        RenderWorld world = host.Services.Get<RenderWorld>();
        if (WorldIsEmpty(host, world))
        {
            // Nothing in the world (the loading screen, whose own picture covers the window): only the interface
            // is drawn, and the shaders and the sea are made on the next frame instead of holding up the first one.
            painter.BeginFrameWithoutWorld(w, h, view, prepare: _framesWithoutWorld++ > 0);
            canvases.DrawWorld(host, toWindow, view.Position);
            canvases.Draw(host);
            LastDrawnMeshes = LastDrawCalls = LastVertices = 0;
            if (capturePath != null) Capture();
            return;
        }
        painter.BeginFrame(w, h, view);

        int drawn = 0;
        transparent.Clear();
        SwapList<MeshRenderer> meshes = world.Meshes;
        for (int i = 0; i < meshes.Count; i++)
        {
            MeshRenderer r = meshes[i];
            Mesh? mesh = r.Mesh;
            if (mesh == null) continue;
            Matrix4x4 m = r.Transform.LocalToWorld;
            if (!Visible(mesh, m)) continue;
            if (r.Tint.A < 255)
            {
                transparent.Add(r);
                continue;
            }
            Color32 f = r.Flash;
            painter.DrawMesh(mesh, m, r.Tint, f.A == 0 ? Vector4.Zero : new Vector4(f.R / 255f, f.G / 255f, f.B / 255f, f.A / 255f));
            drawn++;
        }

        painter.ClearShores();
        SwapList<Shoreline> shores = world.Shores;
        for (int i = 0; i < shores.Count; i++)
        {
            Shoreline s = shores[i];
            Vector3 p = s.Transform.Position, sc = s.Transform.LossyScale;
            painter.AddShore(new Vector2(p.X, p.Z), s.RadiusX * MathF.Abs(sc.X), s.RadiusZ * MathF.Abs(sc.Z),
                s.WaterlineOffset * MathF.Abs(sc.X), s.Seed);
        }
        painter.DrawSea((float)GameTime.UnscaledTime, ShaderKeywords.WaterDepthLook);

        painter.BeginTransparent();
        painter.BeginShadows();
        for (int i = 0; i < meshes.Count; i++)
        {
            MeshRenderer r = meshes[i];
            if (!r.CastShadow) continue;
            Vector3 p = r.Transform.Position;
            float radius = r.ShadowRadius * MathF.Abs(r.Transform.LossyScale.X);
            if (!SphereVisible(p, radius)) continue;
            painter.Shadow(p, radius);
        }
        painter.EndShadows();
        for (int i = 0; i < transparent.Count; i++)
        {
            MeshRenderer r = transparent[i];
            painter.DrawMesh(r.Mesh!, r.Transform.LocalToWorld, r.Tint, Vector4.Zero);
            drawn++;
        }
        DrawEffects(host);
        painter.EndTransparent();
        painter.EndWorld();
        canvases.DrawWorld(host, toWindow, view.Position);
        canvases.Draw(host);
        LastDrawnMeshes = drawn;
        LastDrawCalls = painter.DrawCalls;
        LastVertices = painter.Vertices;
        LastInterfaceDrawCalls = canvases.TakeDrawCalls();
        if (capturePath != null) Capture();
    }

    private int _framesWithoutWorld;

    private static bool WorldIsEmpty(GameHost host, RenderWorld world)
    {
        if (world.Meshes.Count > 0 || world.Shores.Count > 0 || Camera.Main != null) return false;
        EffectsWorld? effects = host.Services.Find<EffectsWorld>();
        return effects == null || (effects.Effects.Count == 0 && effects.Trails.Count == 0);
    }

    private void DrawEffects(GameHost host)
    {
        EffectsWorld? effects = host.Services.Find<EffectsWorld>();
        if (effects == null) return;
        IReadOnlyList<ParticleEffect> list = effects.Effects;
        IReadOnlyList<TrailRenderer> trails = effects.Trails;
        bool any = false;
        for (int i = 0; i < list.Count && !any; i++) any = list[i].ParticleCount > 0;
        for (int i = 0; i < trails.Count && !any; i++) any = trails[i].PointCount > 1;
        if (!any) return;
        painter.BeginBillboards();
        for (int i = 0; i < list.Count; i++)
        {
            ParticleEffect e = list[i];
            if (!e.IsActiveAndEnabled) continue;
            ReadOnlySpan<Particle> ps = e.Particles;
            for (int k = 0; k < ps.Length; k++)
            {
                ref readonly Particle p = ref ps[k];
                Vector3 at = e.WorldPosition(p);
                if (!SphereVisible(at, p.Size)) continue;
                painter.Billboard(at, p.Size, ToColor(p.Color), p.Rotation);
            }
        }
        for (int i = 0; i < trails.Count; i++)
        {
            TrailRenderer t = trails[i];
            if (!t.IsActiveAndEnabled) continue;
            int n = t.PointCount;
            for (int k = 0; k + 1 < n; k++)
            {
                painter.StripSegment(t.GetPoint(k).Position, t.GetPoint(k + 1).Position, t.WidthAt(k) * 0.5f, t.WidthAt(k + 1) * 0.5f,
                    ToColor(t.ColourAt(k)), ToColor(t.ColourAt(k + 1)));
            }
        }
        painter.EndBillboards();
    }

    private static Color32 ToColor(Vector4 c) => Color32.FromFloats(c.X, c.Y, c.Z, c.W);

    private void Capture()
    {
        string path = capturePath!;
        capturePath = null;
        try
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir != null && !Directory.Exists(dir)) throw new DirectoryNotFoundException($"folder {dir} does not exist");
            // The interface is still in raylib's batch until it is drawn out; without this the picture lacks it.
            Rlgl.DrawRenderBatchActive();
            Image img = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(img, path);
            Raylib.UnloadImage(img);
            if (!ok) throw new IOException($"could not write {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            CaptureError = e.Message;
        }
        CaptureDone = true;
    }

    private CameraView ResolveView()
    {
        // The picking maths of Camera uses the same vertical field of view, so taps land where things are drawn.
        if (Camera.Main is { } cam)
        {
            // A vibration shakes the drawn view only (the desktop's stand-in for the phone's buzz).
            Quaternion rotation = cam.Transform.Rotation;
            return new CameraView(cam.Position + Device.DeviceServices.ShakeOffset(rotation), rotation, cam.FieldOfView, cam.Near, cam.Far);
        }
        return DefaultView;
    }

    // The mesh's own box turned with it: flat ground tiles and long thin parts lie far inside the sphere round
    // their box, which would keep them drawn well after they have left the view.
    private bool Visible(Mesh mesh, in Matrix4x4 world) =>
        Frustum.OrientedBoxVisible(painter.FrustumPlanes, world, mesh.BoundsCenter, mesh.BoundsSize * 0.5f);

    private bool SphereVisible(Vector3 c, float r) => Frustum.SphereVisible(painter.FrustumPlanes, c, r);

    /// <summary>Draws the interface over the world; the game may add texts for its font before the first frame.</summary>
    public UI.CanvasPainter Interface => canvases;

    public void Dispose()
    {
        canvases.Dispose();
        painter.Dispose();
    }
}
