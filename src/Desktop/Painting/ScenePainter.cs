using System.Numerics;
using Raylib_cs;
using Timberstead.Engine.Rendering;
using Timberstead.Engine.Scene;
using Color32 = Timberstead.Engine.Mathematics.Color32;
using EngineColor = Timberstead.Engine.Mathematics.Color;
using EngineMesh = Timberstead.Engine.Rendering.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace Timberstead.Desktop.Painting;

/// <summary>
/// Paints a scene's 3D view into the current target: opaque geometry first and unblended (merged static geometry, then
/// instanced renderers, nearest first), the sky gradient only where nothing opaque was drawn, then the few blended
/// layers (blob shadows, see-through renderers, particles and trails). Draw calls are what cost on a software
/// renderer, so renderers that share a mesh go out as one instanced call; after them it is the pixels written, so
/// every pixel is shaded and blended as few times as can be.
/// </summary>
internal sealed class ScenePainter : IDisposable
{
    // The view is left-handed (world +x on the right when looking toward +z), which turns outward faces clockwise on screen.
    private const int CullFront = 0;
    private const int RlQuads = 7;

    // The sky is drawn at the far end of the depth range, where only pixels that nothing opaque covered still are.
    private const float SkyDepth = 0.99999f;

    // A blob shadow pales and spreads as what casts it rises: gone to its faintest at this height above the ground.
    private const float ShadowFadeHeight = 8f;
    private const float ShadowFaintest = 0.25f;
    private const float ShadowSpreadPerUnit = 0.05f;

    private readonly MeshCache _meshes = new();
    private readonly StaticBatcher _statics = new();
    // Every delivered block has a mesh of its own, so groups keep appearing in play: they come from a pool made up
    // front, and the table has room for them, so that a delivery makes no garbage in the painter.
    private const int PooledGroups = 256;
    private readonly Dictionary<(EngineMesh Mesh, bool Lit, bool Blend), InstanceGroup> _groups = new(PooledGroups * 2);
    private readonly Stack<InstanceGroup> _pool = new(PooledGroups);
    private readonly List<InstanceGroup> _activeGroups = new();
    private readonly LitShader _shader;
    private readonly SilhouettePainter _silhouettes;
    private readonly RlMesh _shadowDisc;
    private readonly Texture2D _puff;
    private readonly RenderSettings _defaultSettings = new();
    private readonly Matrix4x4[] _identity = { Instance(Matrix4x4.Identity, EngineColor.White) };
    // Room for a busy level from the start, so that play never grows the arrays (a growth is garbage).
    private ViewFrustum _frustum;
    private Matrix4x4[] _shadowInstances = new Matrix4x4[512];

    public ScenePainter()
    {
        _shader = new LitShader();
        for (var i = 0; i < PooledGroups; i++) _pool.Push(new InstanceGroup());
        _silhouettes = new SilhouettePainter(_shader.Shader);
        _shadowDisc = BuildShadowDisc();
        var image = Raylib.GenImageGradientRadial(32, 32, 0.2f, Color.White, new Color(255, 255, 255, 0));
        _puff = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(_puff, TextureFilter.Bilinear);
    }

    /// <summary>Draw calls of the last frame (merged and instanced calls count one each).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Paints the scene's main camera view into a target of the given pixel size.</summary>
    public void Paint(Scene scene, int width, int height)
    {
        DrawCalls = 0;
        var settings = scene.TryGetService<RenderSettings>() ?? _defaultSettings;
        var registry = scene.TryGetService<RenderRegistry>();
        var camera = registry?.MainCamera;
        if (registry is null || camera is null)
        {
            Raylib.DrawRectangleGradientV(0, 0, width, height, MeshCache.ToRaylib(settings.SkyUpper), MeshCache.ToRaylib(settings.SkyLower));
            return;
        }

        var aspect = width / (float)Math.Max(1, height);
        var view = camera.View;
        var projection = Camera.PerspectiveOf(camera.FieldOfView, aspect, camera.Near, camera.Far);
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, camera.FieldOfView, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));

        var light = registry.MainLight;
        var lightDirection = light is null ? Vector3.Normalize(new Vector3(-0.4f, -1f, 0.5f)) : Vector3.Normalize(light.Direction);
        var lightColor = light is null ? new Vector3(1f, 0.95f, 0.85f) : Rgb(light.Color) * light.Intensity;
        var fog = new Vector3(settings.FogStart, settings.FogEnd, settings.FogEnabled ? 1f : 0f);
        _shader.SetScene(lightDirection, lightColor, Rgb(settings.AmbientSky), Rgb(settings.AmbientGround), Rgb(settings.FogColor), fog, camera.Transform.Position);

        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
        // Opaque pixels replace what is behind them: blending them would only read the target for nothing.
        Rlgl.DisableColorBlend();
        _frustum = new ViewFrustum(view * projection);
        _silhouettes.Prepare(scene, _shader.IsValid);
        CollectGroups(registry, camera.Transform.Position);
        DrawGroups(blend: false);
        DrawStatics(registry, camera.Transform.Position);
        // The figures and their silhouettes after everything that can hide them.
        _shader.SetLit(true);
        _silhouettes.Draw(_meshes, _shader.Material, camera.Transform.Position);
        DrawCalls += _silhouettes.DrawCalls;
        Rlgl.DisableColorBlend();
        DrawSky(settings, view, projection);
        Rlgl.EnableColorBlend();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        DrawShadows(registry, settings);
        DrawGroups(blend: true);
        EffectPainter.Draw(registry, camera, _puff);
        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();
    }

    public void Dispose()
    {
        _meshes.Dispose();
        _statics.Dispose();
        Raylib.UnloadMesh(_shadowDisc);
        Raylib.UnloadTexture(_puff);
        _shader.Dispose();
        _silhouettes.Dispose();
    }

    private static Vector3 Rgb(EngineColor c) => new(c.R, c.G, c.B);

    /// <summary>An instance's matrix as the lit shader (and the silhouette's) reads it.</summary>
    internal static Matrix4x4 Instance(Matrix4x4 world, EngineColor tint)
    {
        // Raylib takes column-vector matrices; the spare bottom row carries the tint (the shader restores it).
        var m = Matrix4x4.Transpose(world);
        m.M41 = tint.R;
        m.M42 = tint.G;
        m.M43 = tint.B;
        m.M44 = tint.A;
        return m;
    }

    private static RlMesh BuildShadowDisc()
    {
        const int segments = 16;
        var positions = new Vector3[segments + 1];
        var normals = new Vector3[segments + 1];
        var colors = new Color32[segments + 1];
        var indices = new int[segments * 3];
        positions[0] = Vector3.Zero;
        colors[0] = new Color32(255, 255, 255);
        for (var i = 0; i < segments; i++)
        {
            var a = i * MathF.Tau / segments;
            positions[i + 1] = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            colors[i + 1] = new Color32(255, 255, 255, 0);
            indices[i * 3] = 0;
            indices[i * 3 + 1] = i + 1;
            indices[i * 3 + 2] = (i + 1) % segments + 1;
        }

        Array.Fill(normals, Vector3.UnitY);
        return MeshCache.Upload(positions, normals, colors, indices);
    }

    private void DrawStatics(RenderRegistry registry, Vector3 eye)
    {
        _statics.Sync(registry);
        _statics.ForEachNearestFirst(eye, _frustum, this, static (self, mesh, lit) =>
        {
            self._shader.SetLit(lit);
            self.DrawInstances(mesh, self._identity, 1);
        });
    }

    // A quad over the whole view at the far end of the depth range: the depth test lets it through only where the
    // cleared depth still is, so the sky costs the pixels it shows, not the whole target.
    private static void DrawSky(RenderSettings settings, Matrix4x4 view, Matrix4x4 projection)
    {
        var upper = MeshCache.ToRaylib(settings.SkyUpper);
        var lower = MeshCache.ToRaylib(settings.SkyLower);
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(RlQuads);
        Rlgl.Color4ub(upper.R, upper.G, upper.B, 255);
        Rlgl.Vertex3f(-1f, 1f, SkyDepth);
        Rlgl.Color4ub(lower.R, lower.G, lower.B, 255);
        Rlgl.Vertex3f(-1f, -1f, SkyDepth);
        Rlgl.Vertex3f(1f, -1f, SkyDepth);
        Rlgl.Color4ub(upper.R, upper.G, upper.B, 255);
        Rlgl.Vertex3f(1f, 1f, SkyDepth);
        Rlgl.End();
        Rlgl.SetTexture(0);
        // The batch takes the matrices current when it is drawn: draw it before the camera's come back.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
    }

    private void CollectGroups(RenderRegistry registry, Vector3 eye)
    {
        foreach (var g in _activeGroups) g.Count = 0;
        _activeGroups.Clear();
        // Index loops: a foreach through the registry's read-only lists would box an enumerator each frame.
        var renderers = registry.Renderers;
        for (var i = 0; i < renderers.Count; i++) Collect(renderers[i], eye);
        var statics = registry.StaticRenderers;
        for (var i = 0; i < statics.Count; i++)
        {
            if (!StaticBatcher.Merges(statics[i])) Collect(statics[i], eye);
        }

        // Nearest first: what is drawn later behind it fails the depth test before it is shaded.
        foreach (var g in _activeGroups) g.SortNearestFirst();
        // By insertion: a few dozen groups, mostly in last frame's order; List.Sort would make a delegate each call.
        for (var i = 1; i < _activeGroups.Count; i++)
        {
            var g = _activeGroups[i];
            var j = i - 1;
            for (; j >= 0 && _activeGroups[j].Nearest > g.Nearest; j--) _activeGroups[j + 1] = _activeGroups[j];
            _activeGroups[j + 1] = g;
        }
    }

    private void Collect(MeshRenderer r, Vector3 eye)
    {
        if (r.Mesh is null || _silhouettes.Holds(r)) return;
        var material = r.Material;
        var tint = material?.Color ?? EngineColor.White;
        if (tint.A <= 0f) return;
        var key = (r.Mesh, material?.Lit ?? true, tint.A < 0.999f);
        var world = r.Transform.LocalToWorld;
        var (centre, radius) = ViewFrustum.SphereOf(r.Mesh.Bounds, world);
        if (!_frustum.Intersects(centre, radius)) return;
        if (!_groups.TryGetValue(key, out var group))
        {
            group = _pool.Count > 0 ? _pool.Pop() : new InstanceGroup();
            group.Mesh = r.Mesh;
            group.Lit = key.Item2;
            group.Blend = key.Item3;
            _groups[key] = group;
        }

        if (group.Count == 0) _activeGroups.Add(group);
        group.Add(Instance(world, tint), Vector3.DistanceSquared(world.Translation, eye));
    }

    private void DrawGroups(bool blend)
    {
        foreach (var g in _activeGroups)
        {
            if (g.Blend != blend) continue;
            _shader.SetLit(g.Lit);
            DrawInstances(_meshes.Get(g.Mesh), g.Instances, g.Count);
        }
    }

    private void DrawShadows(RenderRegistry registry, RenderSettings settings)
    {
        var count = 0;
        count = AddShadows(registry.Renderers, settings, count);
        count = AddShadows(registry.StaticRenderers, settings, count);
        if (count == 0) return;
        _shader.SetLit(false);
        DrawInstances(_shadowDisc, _shadowInstances, count);
    }

    private int AddShadows(IReadOnlyList<MeshRenderer> renderers, RenderSettings settings, int count)
    {
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.BlobShadowRadius <= 0f) continue;
            var p = r.Transform.Position;
            if (!_frustum.Intersects(new Vector3(p.X, settings.ShadowPlaneHeight, p.Z), r.BlobShadowRadius * 2f)) continue;
            var height = MathF.Max(0f, p.Y - settings.ShadowPlaneHeight);
            var fade = Math.Clamp(1f - height / ShadowFadeHeight, ShadowFaintest, 1f);
            var radius = r.BlobShadowRadius * (1f + height * ShadowSpreadPerUnit);
            var world = Matrix4x4.CreateScale(radius, 1f, radius) * Matrix4x4.CreateTranslation(p.X, settings.ShadowPlaneHeight, p.Z);
            if (count == _shadowInstances.Length) Array.Resize(ref _shadowInstances, count * 2);
            _shadowInstances[count++] = Instance(world, new EngineColor(0f, 0f, 0f, settings.ShadowStrength * fade));
        }

        return count;
    }

    private unsafe void DrawInstances(RlMesh mesh, Matrix4x4[] instances, int count)
    {
        if (count <= 0) return;
        DrawCalls++;
        if (_shader.IsValid)
        {
            fixed (Matrix4x4* p = instances) Raylib.DrawMeshInstanced(mesh, _shader.Material, p, count);
            return;
        }

        // No lit shader: plain draws, the tint lost with it.
        for (var i = 0; i < count; i++)
        {
            var m = instances[i];
            m.M41 = 0f;
            m.M42 = 0f;
            m.M43 = 0f;
            m.M44 = 1f;
            Raylib.DrawMesh(mesh, _shader.Material, m);
        }
    }

    private sealed class InstanceGroup
    {
        // Most meshes show once or a few times (a building's blocks); the trees, pieces and coins grow theirs in the first seconds.
        private const int InitialCapacity = 8;

        public EngineMesh Mesh = null!;
        public bool Lit;
        public bool Blend;
        public Matrix4x4[] Instances = new Matrix4x4[InitialCapacity];
        public float[] Distances = new float[InitialCapacity];
        public int Count;

        public float Nearest => Count > 0 ? Distances[0] : float.MaxValue;

        public void Add(Matrix4x4 m, float distanceSquared)
        {
            if (Count == Instances.Length)
            {
                Array.Resize(ref Instances, Count * 2);
                Array.Resize(ref Distances, Count * 2);
            }

            Distances[Count] = distanceSquared;
            Instances[Count++] = m;
        }

        public void SortNearestFirst()
        {
            if (Count > 1) Array.Sort(Distances, Instances, 0, Count);
        }
    }
}
