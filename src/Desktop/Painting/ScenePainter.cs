using System.Numerics;
using Raylib_cs;
using Timberstead.Engine.Rendering;
using Timberstead.Engine.Scene;
using EngineColor = Timberstead.Engine.Mathematics.Color;
using EngineMesh = Timberstead.Engine.Rendering.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace Timberstead.Desktop.Painting;

/// <summary>
/// Paints a scene's 3D view into the current target: the sky gradient, merged static geometry, instanced renderers,
/// blob shadows, particles and trails. Draw calls are what cost on a software renderer, so renderers that share a
/// mesh go out as one instanced call.
/// </summary>
internal sealed class ScenePainter : IDisposable
{
    // The view is left-handed (world +x on the right when looking toward +z), which turns outward faces clockwise on screen.
    private const int CullFront = 0;
    private const int RlTriangles = 4;

    private readonly MeshCache _meshes = new();
    private readonly StaticBatcher _statics = new();
    private readonly Dictionary<(EngineMesh Mesh, bool Lit, bool Blend), InstanceGroup> _groups = new();
    private readonly List<InstanceGroup> _activeGroups = new();
    private readonly LitShader _shader;
    private readonly SilhouettePainter _silhouettes;
    private readonly RlMesh _shadowDisc;
    private readonly Texture2D _puff;
    private readonly RenderSettings _defaultSettings = new();
    private readonly Matrix4x4[] _identity = { Instance(Matrix4x4.Identity, EngineColor.White) };
    private Matrix4x4[] _shadowInstances = new Matrix4x4[64];

    public ScenePainter()
    {
        _shader = new LitShader();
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
        Raylib.DrawRectangleGradientV(0, 0, width, height, MeshCache.ToRaylib(settings.SkyUpper), MeshCache.ToRaylib(settings.SkyLower));
        var registry = scene.TryGetService<RenderRegistry>();
        var camera = registry?.MainCamera;
        if (registry is null || camera is null) return;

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
        DrawStatics(registry);
        _silhouettes.Prepare(scene, _shader.IsValid);
        CollectGroups(registry);
        DrawGroups(blend: false);
        _shader.SetLit(true);
        _silhouettes.Draw(_meshes, _shader.Material, camera.Transform.Position);
        DrawCalls += _silhouettes.DrawCalls;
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

    private static Matrix4x4 Instance(Matrix4x4 world, EngineColor tint)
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
        var colors = new EngineColor[segments + 1];
        var indices = new int[segments * 3];
        positions[0] = Vector3.Zero;
        colors[0] = EngineColor.White;
        for (var i = 0; i < segments; i++)
        {
            var a = i * MathF.Tau / segments;
            positions[i + 1] = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            colors[i + 1] = EngineColor.White.WithAlpha(0f);
            indices[i * 3] = 0;
            indices[i * 3 + 1] = i + 1;
            indices[i * 3 + 2] = (i + 1) % segments + 1;
        }

        Array.Fill(normals, Vector3.UnitY);
        return MeshCache.Upload(positions, normals, colors, indices);
    }

    private void DrawStatics(RenderRegistry registry)
    {
        _statics.Sync(registry);
        _statics.ForEach(this, static (self, mesh, lit) =>
        {
            self._shader.SetLit(lit);
            self.DrawInstances(mesh, self._identity, 1);
        });
    }

    private void CollectGroups(RenderRegistry registry)
    {
        foreach (var g in _activeGroups) g.Count = 0;
        _activeGroups.Clear();
        foreach (var r in registry.Renderers) Collect(r);
        foreach (var r in registry.StaticRenderers)
        {
            if (!StaticBatcher.Merges(r)) Collect(r);
        }
    }

    private void Collect(MeshRenderer r)
    {
        if (r.Mesh is null || _silhouettes.Holds(r)) return;
        var material = r.Material;
        var tint = material?.Color ?? EngineColor.White;
        if (tint.A <= 0f) return;
        var key = (r.Mesh, material?.Lit ?? true, tint.A < 0.999f);
        if (!_groups.TryGetValue(key, out var group)) _groups[key] = group = new InstanceGroup(r.Mesh, key.Item2, key.Item3);
        if (group.Count == 0) _activeGroups.Add(group);
        group.Add(Instance(r.Transform.LocalToWorld, tint));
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
        foreach (var r in renderers)
        {
            if (r.BlobShadowRadius <= 0f) continue;
            var p = r.Transform.Position;
            var height = MathF.Max(0f, p.Y - settings.ShadowPlaneHeight);
            var fade = Math.Clamp(1f - height / 8f, 0.25f, 1f);
            var radius = r.BlobShadowRadius * (1f + height * 0.05f);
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

    private sealed class InstanceGroup(EngineMesh mesh, bool lit, bool blend)
    {
        public readonly EngineMesh Mesh = mesh;
        public readonly bool Lit = lit;
        public readonly bool Blend = blend;
        public Matrix4x4[] Instances = new Matrix4x4[8];
        public int Count;

        public void Add(Matrix4x4 m)
        {
            if (Count == Instances.Length) Array.Resize(ref Instances, Count * 2);
            Instances[Count++] = m;
        }
    }
}
