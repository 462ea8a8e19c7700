using System.Numerics;
using Raylib_cs;
using Timberstead.Engine.Diagnostics;

namespace Timberstead.Desktop.Painting;

/// <summary>
/// The one lit shader: a directional light, a sky/ground hemisphere ambient and distance fog over vertex colours
/// times a tint, worked out per vertex. Every draw is instanced; each instance's tint rides in the spare bottom row of
/// its transform.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    // Every mesh is flat-shaded (each triangle's three corners share its normal), so light worked out at the corners is
    // the light of the whole face: the shading runs per vertex, and the fragment only writes the colour it is handed.
    // A software renderer then spends per pixel what a plain coloured triangle costs. Fog follows the distance at the
    // corners, which the faces of this scale keep close to the distance at each pixel.
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        uniform vec3 cameraPos;
        uniform float lit;
        out vec4 fragColor;
        void main()
        {
            mat4 m = instanceTransform;
            vec4 tint = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            vec4 world = m * vec4(vertexPosition, 1.0);
            vec4 colour = vertexColor * tint;
            vec3 c = colour.rgb;
            if (lit > 0.5)
            {
                // The normal matrix up to scale: the cofactors of the model's 3x3, signed by its determinant so that a
                // mirrored model keeps its normals outward (three cross products instead of an inverse).
                mat3 a = mat3(m);
                mat3 cofactors = mat3(cross(a[1], a[2]), cross(a[2], a[0]), cross(a[0], a[1]));
                float handed = dot(a[0], cofactors[0]) < 0.0 ? -1.0 : 1.0;
                vec3 n = normalize(cofactors * vertexNormal * handed);
                float diffuse = max(dot(n, -lightDir), 0.0);
                vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
                c *= ambient + lightColor * diffuse;
            }
            float d = distance(world.xyz, cameraPos);
            float f = fogParams.z * clamp((d - fogParams.x) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0);
            fragColor = vec4(mix(c, fogColor, f), colour.a);
            gl_Position = mvp * world;
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    private readonly int _lightDir, _lightColor, _ambientSky, _ambientGround, _fogColor, _fogParams, _cameraPos, _lit;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        IsValid = Raylib.IsShaderValid(Shader) && Shader.Id != Rlgl.GetShaderIdDefault();
        if (!IsValid)
        {
            // Drawing with a shader that failed to compile crashes; the default shader draws unlit vertex colours.
            Log.Error("the lit shader did not compile; drawing unlit");
            Material = Raylib.LoadMaterialDefault();
            Shader = Material.Shader;
            return;
        }

        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        _lightDir = Raylib.GetShaderLocation(Shader, "lightDir");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _ambientSky = Raylib.GetShaderLocation(Shader, "ambientSky");
        _ambientGround = Raylib.GetShaderLocation(Shader, "ambientGround");
        _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _fogParams = Raylib.GetShaderLocation(Shader, "fogParams");
        _cameraPos = Raylib.GetShaderLocation(Shader, "cameraPos");
        _lit = Raylib.GetShaderLocation(Shader, "lit");
        var material = Raylib.LoadMaterialDefault();
        material.Shader = Shader;
        Material = material;
    }

    public Shader Shader { get; }

    public Material Material { get; }

    public bool IsValid { get; }

    public void SetScene(Vector3 lightDirection, Vector3 lightColor, Vector3 ambientSky, Vector3 ambientGround, Vector3 fogColor, Vector3 fogParams, Vector3 cameraPosition)
    {
        if (!IsValid) return;
        Set(_lightDir, lightDirection);
        Set(_lightColor, lightColor);
        Set(_ambientSky, ambientSky);
        Set(_ambientGround, ambientGround);
        Set(_fogColor, fogColor);
        Set(_fogParams, fogParams);
        Set(_cameraPos, cameraPosition);
    }

    public void SetLit(bool lit)
    {
        if (!IsValid) return;
        var v = lit ? 1f : 0f;
        Raylib.SetShaderValue(Shader, _lit, &v, ShaderUniformDataType.Float);
    }

    public void Dispose()
    {
        if (IsValid) Raylib.UnloadShader(Shader);
    }

    private void Set(int location, Vector3 value) => Raylib.SetShaderValue(Shader, location, &value, ShaderUniformDataType.Vec3);
}
