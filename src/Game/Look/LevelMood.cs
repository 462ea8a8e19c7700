using Timberstead.Engine.Mathematics;
using Timberstead.Engine.Rendering;
using Timberstead.Engine.Scene;
using Timberstead.Game.Core;

namespace Timberstead.Game.Look;

/// <summary>
/// A level's colour mood: one main colour from which (with <see cref="autoColorize"/>) the sky, fog and platform colours
/// are derived when the component is created; the fog and the sky gradient are then applied to the scene.
/// </summary>
public sealed class LevelMood : Component
{
    /// <summary>The sky material's upper colour.</summary>
    public static readonly string Color2 = RenderSettings.SkyUpperColor;

    /// <summary>The sky material's lower colour.</summary>
    public static readonly string Color1 = RenderSettings.SkyLowerColor;

    public const string DimCurveColor = "_ColorDimCurve";
    public const string OutlineColor = "_OutlineColor";

    private static readonly Color Black = new(0f, 0f, 0f, 1f);

    // Set Main Mood
    public Color moodMain = new(0f, 0f, 0f, 0f);

    // Ignore Colors Under: the derived colours replace the hand-set ones below.
    public bool autoColorize = true;

    // Ambient Settings
    public bool fogActive = true;
    public float fogDistanceEnd = 400f;
    public float fogDistanceStart = 75f;
    public Color fogColor = Black;

    // SkyBox Gradient
    public Color skyTopColor = Black;
    public Color skyBottomColor = Black;

    // Platform Colors
    public Color platformBottom = Black;
    public Color platformLine = Black;
    public Color platformMiddle = Black;

    /// <summary>Not a setting: receives <see cref="moodMain"/> at creation.</summary>
    public Color platformMiddleSet = new(0f, 0f, 0f, 0f);

    public Color platformTop = Black;
    public Color ground = new(0.5f, 0.5f, 0.5f, 1f);

    protected override void Awake()
    {
        platformMiddleSet = moodMain;
        if (autoColorize)
        {
            skyTopColor = moodMain;
            skyBottomColor = AutoColorize(ColorizeType.Saturation, 3.5f);
            fogColor = AutoColorize(ColorizeType.FogConvert, 1f);
            platformBottom = AutoColorize(ColorizeType.Shade, 4f);
            platformLine = AutoColorize(ColorizeType.Shade, 7f);
            platformTop = AutoColorize(ColorizeType.Saturation, 3.5f);
        }

        var settings = Scene.Service<RenderSettings>();
        settings.FogEnabled = fogActive;
        settings.FogColor = fogColor;
        settings.FogEnd = fogDistanceEnd;
        settings.FogStart = fogDistanceStart;
        settings.Skybox.SetColor(Color2, skyTopColor);
        settings.Skybox.SetColor(Color1, skyBottomColor);
    }

    /// <summary>A colour derived from the mood: darker (Shade), the mood itself (Complementary), paler (Saturation) or the fog's tone (FogConvert).</summary>
    public Color AutoColorize(ColorizeType cType, float cPower)
    {
        var (h, s, v) = moodMain.ToHsv();
        return cType switch
        {
            ColorizeType.Shade => Color.FromHsv(h, s, v / cPower),
            ColorizeType.Complementary => moodMain,
            ColorizeType.Saturation => Color.FromHsv(h, s / cPower, v),
            ColorizeType.FogConvert => Color.FromHsv(h, s * 0.5f, v * 1.25f),
            _ => throw new ArgumentOutOfRangeException(nameof(cType), cType, null),
        };
    }

    /// <summary>A colour with its value divided by a power (opaque).</summary>
    public Color ShadeIt(Color colorH, float sPower)
    {
        var (h, s, v) = colorH.ToHsv();
        return Color.FromHsv(h, s, v / sPower);
    }

    /// <summary>Recolours an object's own copy of its material with the platform line colour; level content calls it.</summary>
    public void SetXObject(GameObject item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (item.GetComponent<MeshRenderer>() is not { } renderer) return;
        var material = renderer.OwnMaterial();
        material.SetColor(Material.MainColor, platformLine);
        var dim = ShadeIt(platformLine, 2f);
        material.SetColor(DimCurveColor, dim);
        material.SetColor(OutlineColor, dim);
    }
}
