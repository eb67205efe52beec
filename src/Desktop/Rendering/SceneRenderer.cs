using System.Numerics;
using Engine;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>
/// Draws the active scene: the sky gradient, every live mesh renderer through the lit shader
/// (opaque first, then transparent back to front), and the particles. The engine world is
/// left-handed; raylib is right-handed, so the projection mirrors x and front-face culling
/// takes the place of back-face culling.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private readonly LitShader _lit = new();
    private readonly SkyShader _skyShader = new();
    private readonly MeshCache _meshes = new();
    private readonly TextureCache _textures;
    private readonly ParticleDrawer _particles;
    private readonly InstanceBatch _batch = new();
    private readonly InstancedDrawer _drawer = new();
    private readonly uint _white = Rlgl.GetTextureIdDefault();
    private readonly List<TransparentDraw> _transparent = new();
    private readonly Vector4[] _planes = new Vector4[6];
    private float? _fogEnd;
    private readonly FrameSplit _split;
    private static readonly Engine.Material _fallbackMaterial = new("Default", Engine.Color.White);

    private struct TransparentDraw
    {
        public DrawKey Key;
        public InstanceData Instance;
        public float Distance;
    }

    // A cached delegate: sorting through an IComparer makes a new delegate on every call.
    private static readonly Comparison<TransparentDraw> _farFirst = (a, b) => b.Distance.CompareTo(a.Distance);

    public SceneRenderer(TextureCache textures, FrameSplit? split = null)
    {
        _textures = textures;
        _split = split ?? FrameSplit.Off;
        _particles = new ParticleDrawer(textures);
    }

    public int DrawnRenderers { get; private set; }
    public int CulledRenderers { get; private set; }
    public int MeshUploads => _meshes.Uploads;
    public int DrawnParticles => _particles.DrawnParticles;

    /// <summary>Triangles sent in the last frame (meshes only).</summary>
    public int DrawnTriangles { get; private set; }

    /// <summary>Instanced draw calls the meshes took in the last frame.</summary>
    public int DrawCalls => _drawer.DrawCalls;

    public void Draw(int width, int height)
    {
        var camera = Camera.Main;
        if (camera == null || width <= 0 || height <= 0)
        {
            DrawSky(width, height);
            _split.Mark(FrameSplit.Stage.Sky);
            _meshes.EndFrame();
            return;
        }

        var t = camera.Transform;
        Vector3 eye = t.Position;
        Vector3 forward = t.Forward;
        var rlCamera = new Camera3D(eye, eye + forward, t.Up, camera.FieldOfView, CameraProjection.Perspective);
        Raylib.BeginMode3D(rlCamera);
        float near = Math.Max(0.01f, camera.Near);
        float far = Math.Max(near + 0.01f, camera.Far);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        // Mirror x: the left-handed world shows +x on the right.
        Rlgl.Scalef(-1, 1, 1);
        Rlgl.MultMatrixf(Raymath.MatrixPerspective(camera.FieldOfView * MathUtil.Deg2Rad, (double)width / height, near, far));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.SetCullFace(0);

        var light = SetFrameUniforms(eye);
        ExtractPlanes(camera.ViewMatrix * Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(
            camera.FieldOfView * MathUtil.Deg2Rad, (float)width / height, near, far));

        DrawnRenderers = 0;
        CulledRenderers = 0;
        DrawnTriangles = 0;
        _batch.Clear();
        _transparent.Clear();
        var all = Renderer.All;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is MeshRenderer mr && mr.IsActiveAndEnabled && mr.Mesh is { } mesh)
                Collect(mr, mesh, eye);
        }
        _batch.PackGroups();
        // Back to front after the opaque ones; neighbours of one mesh still share a draw.
        _transparent.Sort(_farFirst);
        for (int i = 0; i < _transparent.Count; i++)
            _batch.AddInOrder(_transparent[i].Key, _transparent[i].Instance);
        _transparent.Clear();

        // Whatever rlgl still holds in its own batch goes first.
        Rlgl.DrawRenderBatchActive();
        _drawer.Upload(_batch.Packed);
        _lit.Begin();
        // In two halves, each handed to the rasteriser threads at once: they fill the first half's pixels
        // while this thread sets up the second half's triangles, and the second's while it goes on with the frame.
        int half = HalfByTriangles(_batch.Runs, _batch.GroupedRunCount);
        _drawer.Draw(_batch.Runs, 0, half, _lit, _white);
        GlQueue.Flush();
        _drawer.Draw(_batch.Runs, half, _batch.GroupedRunCount, _lit, _white);
        GlQueue.Flush();
        Rlgl.DisableShader();
        _split.Mark(FrameSplit.Stage.Opaque);
        DrawSkyBehind(camera.HorizonHeight((float)width / height));
        _split.Mark(FrameSplit.Stage.Sky);
        _lit.Begin();
        if (_batch.Runs.Count > _batch.GroupedRunCount)
        {
            Rlgl.DisableDepthMask();
            _drawer.Draw(_batch.Runs, _batch.GroupedRunCount, _batch.Runs.Count, _lit, _white);
            Rlgl.EnableDepthMask();
        }
        Rlgl.DisableShader();
        _split.Mark(FrameSplit.Stage.Transparent);
        _particles.Draw(eye, t.Right, t.Up, forward, light);
        _split.Mark(FrameSplit.Stage.Particles);

        Raylib.EndMode3D();
        Rlgl.SetCullFace(1);
        _meshes.EndFrame();
    }

    /// <summary>The first run of the second half of runs [0, <paramref name="count"/>), halves taken by triangles drawn.</summary>
    internal static int HalfByTriangles(IReadOnlyList<InstanceRun> runs, int count)
    {
        long total = 0;
        for (int r = 0; r < count; r++)
            total += Triangles(runs[r]);
        long sum = 0;
        for (int r = 0; r < count; r++)
        {
            sum += Triangles(runs[r]);
            if (2 * sum >= total)
                return r + 1;
        }
        return count;
    }

    private static long Triangles(InstanceRun run) => (long)run.Key.IndexCount / 3 * run.Count;

    private void DrawSky(int width, int height)
    {
        if (RenderSettings.SkyTexture is { } sky)
        {
            // Rows are stored from the bottom: the top of the window takes v = 1.
            var tex = _textures.Get(sky);
            Raylib.DrawTexturePro(tex, new Rectangle(0, tex.Height, tex.Width, -tex.Height), new Rectangle(0, 0, width, height),
                Vector2.Zero, 0f, Raylib_cs.Color.White);
            return;
        }
        Raylib.DrawRectangleGradientV(0, 0, width, height,
            ColorConvert.ToRaylib(RenderSettings.SkyTop), ColorConvert.ToRaylib(RenderSettings.SkyBottom));
    }

    /// <summary>
    /// What the frame is cleared to: with a camera and a plain gradient sky, the sky's bottom colour, which is
    /// what the sky shows below the horizon, so that band need not be drawn over every uncovered pixel.
    /// </summary>
    internal static Raylib_cs.Color ClearColour() =>
        FlatSkyBelowHorizon() ? ColorConvert.ToRaylib(RenderSettings.SkyBottom) : Raylib_cs.Color.Black;

    private static bool FlatSkyBelowHorizon() => Camera.Main != null && RenderSettings.SkyTexture is null;

    /// <summary>
    /// The sky after the opaque meshes, on the far plane: the depth test leaves only the pixels
    /// nothing covers, instead of filling the whole window and painting over most of it. The gradient
    /// starts at the horizon: below it the sky keeps its bottom colour, the fog's colour, so fogged
    /// distance meets the sky without a seam.
    /// </summary>
    private void DrawSkyBehind(float horizon)
    {
        Matrix4x4 view = Rlgl.GetMatrixModelview(), projection = Rlgl.GetMatrixProjection();
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.DisableBackfaceCulling();
        bool textured = RenderSettings.SkyTexture is not null;
        var top = textured ? Raylib_cs.Color.White : ColorConvert.ToRaylib(RenderSettings.SkyTop);
        var bottom = textured ? Raylib_cs.Color.White : ColorConvert.ToRaylib(RenderSettings.SkyBottom);
        if (textured) Rlgl.SetTexture(_textures.Get(RenderSettings.SkyTexture!).Id);
        else _skyShader.Begin();
        float h = horizon * 2f - 1f;
        // Clip space, so z = 1 is depth 1: where the cleared depth still holds, the sky shows.
        Rlgl.Begin(DrawMode.Quads);
        // Below the horizon the sky is its flat bottom colour, which the clear already left there.
        if (!FlatSkyBelowHorizon()) SkyBand(-1f, h, bottom, bottom, 0f, 0f);
        SkyBand(h, 1f, bottom, top, 0f, 1f);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        if (textured) Rlgl.SetTexture(0);
        else _skyShader.End();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixModelView(view);
        Rlgl.SetMatrixProjection(projection);
    }

    // One full-width band of the sky quad between two clip heights, with its colours and texture rows.
    private static void SkyBand(float y0, float y1, Raylib_cs.Color c0, Raylib_cs.Color c1, float v0, float v1)
    {
        if (y1 <= y0) return;
        Rlgl.Color4ub(c1.R, c1.G, c1.B, c1.A);
        Rlgl.TexCoord2f(0.5f, v1);
        Rlgl.Vertex3f(-1f, y1, 1f);
        Rlgl.Color4ub(c0.R, c0.G, c0.B, c0.A);
        Rlgl.TexCoord2f(0.5f, v0);
        Rlgl.Vertex3f(-1f, y0, 1f);
        Rlgl.TexCoord2f(0.5f, v0);
        Rlgl.Vertex3f(1f, y0, 1f);
        Rlgl.Color4ub(c1.R, c1.G, c1.B, c1.A);
        Rlgl.TexCoord2f(0.5f, v1);
        Rlgl.Vertex3f(1f, y1, 1f);
    }

    private FrameLight SetFrameUniforms(Vector3 eye)
    {
        var sun = Light.Sun;
        Vector3 sunColour = Vector3.Zero;
        if (sun != null && sun.IsActiveAndEnabled)
        {
            sunColour = ColorConvert.Rgb(sun.Color) * sun.Intensity;
            _lit.SetLight(sun.Transform.Forward, sunColour);
        }
        else
        {
            _lit.SetLight(-Vector3.UnitY, Vector3.Zero);
        }
        Vector3 ambient = ColorConvert.Rgb(RenderSettings.AmbientColor) * RenderSettings.AmbientIntensity;
        _lit.SetAmbient(ambient);
        _lit.SetView(eye);
        int fogMode = !RenderSettings.FogEnabled ? 0 : RenderSettings.FogMode switch
        {
            FogMode.Linear => 1,
            FogMode.Exponential => 2,
            _ => 3,
        };
        // Only linear fog reaches its full colour, at its end.
        _fogEnd = fogMode == 1 && RenderSettings.FogEnd > RenderSettings.FogStart ? RenderSettings.FogEnd : null;
        var fogColour = RenderSettings.FogColor;
        _lit.SetFog(fogMode, ColorConvert.Rgba(fogColour), RenderSettings.FogStart, RenderSettings.FogEnd, RenderSettings.FogDensity);
        return new FrameLight(ambient, sunColour, fogMode, ColorConvert.Rgb(fogColour), RenderSettings.FogStart, RenderSettings.FogEnd, RenderSettings.FogDensity);
    }

    private void Collect(MeshRenderer renderer, Engine.Mesh mesh, Vector3 eye)
    {
        Matrix4x4 model = renderer.Transform.LocalToWorldMatrix;
        var materials = renderer.MaterialSlots;
        if (!InView(mesh.Bounds, model, out Vector3 center, out float radius) || LostInFog(_fogEnd, center, radius, eye, materials))
        {
            renderer.Visible = false;
            CulledRenderers++;
            // Kept on the GPU while its renderer lives, near and far versions alike: uploading one the
            // moment it comes into view would stall that frame (a road is a megabyte of vertices). So the
            // first frame of a level, behind its fade, uploads everything.
            KeepResident(mesh);
            return;
        }
        renderer.Visible = true;
        DrawnRenderers++;
        var near = _meshes.Get(mesh);
        var far = mesh.Far is { } farMesh ? _meshes.Get(farMesh) : near;
        var pieces = ReferenceEquals(Detail(mesh, center, radius, eye), mesh) ? near : far;
        float distance = -1f;
        for (int s = 0; s < pieces.Length; s++)
        {
            var list = pieces[s];
            if (list.Count == 0)
                continue;
            var material = MaterialFor(materials, s);
            uint texture = material.Texture is { } tex ? _textures.Get(tex).Id : _white;
            var instance = InstanceData.From(model, Surface(material.Color), ColorConvert.Rgb(material.Emission), material.Unlit, material.Fogged);
            for (int i = 0; i < list.Count; i++)
            {
                var piece = list[i];
                var key = new DrawKey(piece.VaoId, texture, piece.TriangleCount * 3, piece.FlatFaces);
                DrawnTriangles += piece.TriangleCount;
                if (!material.Transparent)
                {
                    _batch.AddGrouped(key, instance);
                    continue;
                }
                if (distance < 0f)
                    distance = Vector3.DistanceSquared(center, eye);
                _transparent.Add(new TransparentDraw { Key = key, Instance = instance, Distance = distance });
            }
        }
    }

    private void KeepResident(Engine.Mesh mesh)
    {
        _meshes.Get(mesh);
        if (mesh.Far is { } far)
            _meshes.Get(far);
    }

    // The surface colour as the shader takes it: clamped like a raylib colour, kept in floats.
    private static Vector4 Surface(Engine.Color c) => new(Unit(c.R), Unit(c.G), Unit(c.B), Unit(c.A));

    private static float Unit(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);

    private static Engine.Material MaterialFor(ReadOnlySpan<Engine.Material> materials, int submesh) =>
        materials.Length == 0 ? _fallbackMaterial : materials[Math.Min(submesh, materials.Length - 1)] ?? _fallbackMaterial;

    /// <summary>Frustum planes (inward normals) from a row-vector, depth 0..1 view-projection matrix.</summary>
    private void ExtractPlanes(Matrix4x4 m) => ViewVolume.ExtractPlanes(m, _planes);

    /// <summary>The mesh to draw: far away a coarser one with the same look stands in, fewer triangles for the software renderer.</summary>
    internal static Engine.Mesh Detail(Engine.Mesh mesh, Vector3 center, float radius, Vector3 eye) =>
        mesh.Far is { } far && Vector3.Distance(center, eye) - radius > mesh.FarDistance ? far : mesh;

    /// <summary>
    /// Wholly past the end of linear fog, a fogged object is drawn in the fog's own colour, which the sky
    /// behind it already shows at the horizon: it is left out rather than drawn.
    /// </summary>
    internal static bool LostInFog(float? fogEnd, Vector3 center, float radius, Vector3 eye, ReadOnlySpan<Engine.Material> materials)
    {
        if (fogEnd is not { } end || Vector3.Distance(center, eye) - radius < end) return false;
        if (materials.Length == 0) return _fallbackMaterial.Fogged;
        foreach (var m in materials)
            if (!(m ?? _fallbackMaterial).Fogged) return false;
        return true;
    }

    private bool InView(Bounds bounds, Matrix4x4 model, out Vector3 center, out float radius)
    {
        center = Vector3.Transform(bounds.Center, model);
        float scale = MathF.Max(new Vector3(model.M11, model.M12, model.M13).Length(),
            MathF.Max(new Vector3(model.M21, model.M22, model.M23).Length(), new Vector3(model.M31, model.M32, model.M33).Length()));
        radius = bounds.Size.Length() * 0.5f * scale;
        for (int i = 0; i < 6; i++)
        {
            var p = _planes[i];
            if (p.X * center.X + p.Y * center.Y + p.Z * center.Z + p.W < -radius)
                return false;
        }
        return true;
    }

    public void Dispose()
    {
        _drawer.Dispose();
        _meshes.Dispose();
        _lit.Dispose();
        _skyShader.Dispose();
    }
}
