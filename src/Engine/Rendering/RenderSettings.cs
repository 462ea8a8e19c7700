using Timberstead.Engine.Mathematics;
using Timberstead.Engine.Scene;

namespace Timberstead.Engine.Rendering;

/// <summary>The look of the whole scene: distance fog, the sky and ground ambient light, and the sky gradient.</summary>
public sealed class RenderSettings : SceneSystem
{
    /// <summary>The sky material's lower gradient colour.</summary>
    public const string SkyLowerColor = "_Color1";

    /// <summary>The sky material's upper gradient colour.</summary>
    public const string SkyUpperColor = "_Color2";

    /// <summary>Whether distance fog is drawn.</summary>
    public bool FogEnabled { get; set; } = true;

    /// <summary>The colour far things fade to.</summary>
    public Color FogColor { get; set; } = Color.FromHex("#CFE8F5");

    /// <summary>Distance from the camera where fog begins.</summary>
    public float FogStart { get; set; } = 30f;

    /// <summary>Distance from the camera where fog is complete.</summary>
    public float FogEnd { get; set; } = 90f;

    /// <summary>Ambient light from above (lights faces pointing up).</summary>
    public Color AmbientSky { get; set; } = Color.FromHex("#8592A6");

    /// <summary>Ambient light from below (lights faces pointing down).</summary>
    public Color AmbientGround { get; set; } = Color.FromHex("#5A524C");

    /// <summary>How dark the blob shadows are at their centre, 0 to 1.</summary>
    public float ShadowStrength { get; set; } = 0.35f;

    /// <summary>World height of the ground the blob shadows lie on.</summary>
    public float ShadowPlaneHeight { get; set; } = 0.02f;

    /// <summary>The sky: a vertical gradient from "_Color1" (bottom) to "_Color2" (top).</summary>
    public Material Skybox { get; set; } = DefaultSky();

    /// <summary>The sky's colour at the horizon.</summary>
    public Color SkyLower => Skybox.GetColor(SkyLowerColor);

    /// <summary>The sky's colour overhead.</summary>
    public Color SkyUpper => Skybox.GetColor(SkyUpperColor);

    private static Material DefaultSky()
    {
        var m = new Material("Sky", Color.White) { Lit = false };
        m.SetColor(SkyLowerColor, Color.FromHex("#E4F3FA"));
        m.SetColor(SkyUpperColor, Color.FromHex("#7EC3E8"));
        return m;
    }
}
