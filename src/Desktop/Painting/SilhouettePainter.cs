using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Timberstead.Engine.Diagnostics;
using Timberstead.Engine.Rendering;
using Timberstead.Engine.Scene;
using EngineColor = Timberstead.Engine.Mathematics.Color;
using EngineMesh = Timberstead.Engine.Rendering.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace Timberstead.Desktop.Painting;

/// <summary>
/// Keeps the woodcutter in sight: its renderers are held back from the main pass, and once the rest of the scene has
/// filled the depth buffer they are drawn twice, first where something stands in front of them (the depth test
/// reversed) as one flat colour with a darker rim, then normally. Drawing the silhouette before the figure itself means
/// the figure never shows through its own arms or backpack. The carried pieces stay in the main pass: a stack seen
/// through a wall would only be noise.
/// </summary>
internal sealed unsafe class SilhouettePainter : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec3 cameraPos;
        out float rim;
        out float shade;
        void main()
        {
            mat4 m = instanceTransform;
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            vec4 world = m * vec4(vertexPosition, 1.0);
            vec3 n = normalize(transpose(inverse(mat3(m))) * vertexNormal);
            vec3 toEye = normalize(cameraPos - world.xyz);
            rim = 1.0 - abs(dot(n, toEye));
            shade = vertexColor.a;
            gl_Position = mvp * world;
        }
        """;

    private const string FragmentSource = """
        #version 330
        in float rim;
        in float shade;
        uniform vec4 fillColor;
        uniform vec4 edgeColor;
        out vec4 finalColor;
        void main()
        {
            // Faces seen edge-on darken into an outline; faces toward the camera keep the fill.
            vec4 c = mix(fillColor, edgeColor, smoothstep(0.55, 0.85, rim));
            finalColor = vec4(c.rgb, c.a * shade);
        }
        """;

    private const uint GlGreater = 0x0204, GlLequal = 0x0203;

    private static readonly string[] FigureTags = ["Player"];
    private static readonly string[] LoadTags = ["ResourceWood", "ResourceStone", "ResourceGold"];

    /// <summary>A soft blue-white that reads against wood, stone, leaves and roofs alike.</summary>
    public static readonly Vector4 Fill = new(0.55f, 0.78f, 1f, 0.55f);

    public static readonly Vector4 Edge = new(0.16f, 0.26f, 0.55f, 0.85f);

    private readonly HashSet<MeshRenderer> _held = new(ReferenceEqualityComparer.Instance);
    private readonly List<MeshRenderer> _found = new(64);
    private readonly List<GameObject> _figures = new(8);
    private readonly Dictionary<EngineMesh, Group> _groups = new(ReferenceEqualityComparer.Instance);
    private readonly List<Group> _active = new(32);
    private readonly Shader _shader;
    private readonly bool _valid;
    private readonly Raylib_cs.Material _material;
    private readonly int _cameraPos, _fill, _edge;
    private readonly delegate* unmanaged<uint, void> _depthFunc;

    /// <param name="litShader">The main pass's shader: the two must place their vertex inputs alike, since the meshes'
    /// vertex arrays keep the per-instance setting of whichever input last used a slot.</param>
    public SilhouettePainter(Shader litShader)
    {
        _depthFunc = LoadDepthFunc();
        _shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        var compiled = Raylib.IsShaderValid(_shader) && _shader.Id != Rlgl.GetShaderIdDefault();
        var alike = compiled && SameInputs(_shader, litShader);
        _valid = _depthFunc != null && alike;
        if (!_valid)
        {
            Log.Warn("the woodcutter's silhouette is off: " + (_depthFunc == null ? "no depth-function entry point in the GL library"
                : !compiled ? "its shader did not compile" : "its vertex inputs are placed differently from the lit shader's"));
            return;
        }

        _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_shader, "instanceTransform");
        _cameraPos = Raylib.GetShaderLocation(_shader, "cameraPos");
        _fill = Raylib.GetShaderLocation(_shader, "fillColor");
        _edge = Raylib.GetShaderLocation(_shader, "edgeColor");
        var material = Raylib.LoadMaterialDefault();
        material.Shader = _shader;
        _material = material;
    }

    /// <summary>Silhouette draw calls of the last frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Finds this frame's figures; their renderers (but not their loads) are held back from the main pass.</summary>
    public void Prepare(Scene scene, bool enabled)
    {
        _held.Clear();
        if (!_valid || !enabled) return;
        _figures.Clear();
        foreach (var tag in FigureTags) scene.FindAllWithTag(tag, _figures);
        foreach (var figure in _figures)
        {
            _found.Clear();
            figure.GetComponentsInChildren(_found);
            foreach (var r in _found)
            {
                if (r.Mesh is null || !r.IsActiveAndEnabled || IsLoad(r.GameObject)) continue;
                if (r.Material is { } m && (m.Color.A < 0.999f || !m.Lit)) continue;
                _held.Add(r);
            }
        }

        _found.Clear();
        _figures.Clear();
    }

    /// <summary>True for a renderer that this painter draws instead of the main pass.</summary>
    public bool Holds(MeshRenderer r) => _held.Count > 0 && _held.Contains(r);

    /// <summary>
    /// Draws the held renderers: the silhouette where the scene hides them, then the figures themselves with the lit
    /// material. Call after the scene's opaque geometry, inside the 3D mode with its matrices set.
    /// </summary>
    public void Draw(MeshCache meshes, Raylib_cs.Material lit, Vector3 cameraPosition)
    {
        DrawCalls = 0;
        if (_held.Count == 0) return;
        foreach (var g in _active) g.Count = 0;
        _active.Clear();
        foreach (var r in _held)
        {
            if (!_groups.TryGetValue(r.Mesh!, out var g)) _groups[r.Mesh!] = g = new Group(r.Mesh!);
            if (g.Count == 0) _active.Add(g);
            g.Add(ScenePainter.Instance(r.Transform.LocalToWorld, r.Material?.Color ?? EngineColor.White));
        }

        // Anything queued by raylib's immediate mode must reach the GPU before the depth test changes.
        Rlgl.DrawRenderBatchActive();
        var eye = cameraPosition;
        Raylib.SetShaderValue(_shader, _cameraPos, &eye, ShaderUniformDataType.Vec3);
        var fill = Fill;
        var edge = Edge;
        Raylib.SetShaderValue(_shader, _fill, &fill, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_shader, _edge, &edge, ShaderUniformDataType.Vec4);
        Rlgl.DisableDepthMask();
        Rlgl.EnableColorBlend();
        _depthFunc(GlGreater);
        foreach (var g in _active) Instanced(meshes.Get(g.Mesh), _material, g);
        Rlgl.DrawRenderBatchActive();
        _depthFunc(GlLequal);
        Rlgl.EnableDepthMask();
        foreach (var g in _active) Instanced(meshes.Get(g.Mesh), lit, g);
    }

    public void Dispose()
    {
        if (_valid) Raylib.UnloadShader(_shader);
    }

    private static bool SameInputs(Shader a, Shader b)
    {
        foreach (var name in (ReadOnlySpan<string>)["vertexPosition", "vertexNormal", "vertexColor", "instanceTransform"])
        {
            if (Raylib.GetShaderLocationAttrib(a, name) != Raylib.GetShaderLocationAttrib(b, name)) return false;
        }

        return true;
    }

    private void Instanced(RlMesh mesh, Raylib_cs.Material material, Group g)
    {
        DrawCalls++;
        fixed (Matrix4x4* p = g.Instances) Raylib.DrawMeshInstanced(mesh, material, p, g.Count);
    }

    private static bool IsLoad(GameObject o)
    {
        foreach (var tag in LoadTags)
        {
            if (o.CompareTag(tag)) return true;
        }

        return false;
    }

    /// <summary>glDepthFunc from the system's GL library (raylib's own GL layer does not expose it); null when not found.</summary>
    private static delegate* unmanaged<uint, void> LoadDepthFunc()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var name in names)
        {
            if (NativeLibrary.TryLoad(name, out var library) && NativeLibrary.TryGetExport(library, "glDepthFunc", out var f))
            {
                return (delegate* unmanaged<uint, void>)f;
            }
        }

        return null;
    }

    private sealed class Group(EngineMesh mesh)
    {
        public readonly EngineMesh Mesh = mesh;
        public Matrix4x4[] Instances = new Matrix4x4[4];
        public int Count;

        public void Add(Matrix4x4 m)
        {
            if (Count == Instances.Length) Array.Resize(ref Instances, Count * 2);
            Instances[Count++] = m;
        }
    }
}
