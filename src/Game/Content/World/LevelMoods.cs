using Timberstead.Engine.Mathematics;
using Timberstead.Engine.Rendering;
using Timberstead.Engine.Scene;
using Timberstead.Game.Core;
using Timberstead.Game.Look;

namespace Timberstead.Game.Content.World;

/// <summary>
/// The soft pastel moods of the levels, chosen by the level number (not the layout), so the one island changes its
/// weather from level to level. A level's "Mood" child carries the <see cref="LevelMood"/> that sets the fog and the
/// sky; the sea and the grass take a gentle tint of the mood's pale colour.
/// </summary>
public static class LevelMoods
{
    public const string MoodObjName = "Mood";

    /// <summary>Fog begins a little beyond the woodcutter, so the far sea and shore fade into the mood.</summary>
    public const float FogStart = 18f;

    public const float FogEnd = 62f;

    private const float SeaTint = 0.3f;
    private const float GrassTint = 0.22f;

    /// <summary>Clear morning, apricot sunset, lavender dusk, mint spring, rose blossom.</summary>
    public static IReadOnlyList<Color> Palette { get; } =
    [
        Color.FromHex("#86CDF0"),
        Color.FromHex("#FFB08A"),
        Color.FromHex("#B9A4F0"),
        Color.FromHex("#86E0B8"),
        Color.FromHex("#F5A3C7"),
    ];

    /// <summary>The mood colour of a level number: level 1 takes the first mood, and the palette repeats after the last.</summary>
    public static Color For(int level)
    {
        var index = (Math.Max(1, level) - 1) % Palette.Count;
        return Palette[index];
    }

    /// <summary>The level number being set up, or 1 when no level manager runs (a template built on its own).</summary>
    public static int CurrentLevel => RootManager.levelManager is { currentLevel: > 0 } levels ? levels.currentLevel : 1;

    /// <summary>Gives a level object its mood: the "Mood" child (applied when the level joins the scene) and the tints.</summary>
    public static LevelMood Apply(GameObject level, int levelNumber, MeshRenderer? sea, MeshRenderer? grass)
    {
        var o = new GameObject(MoodObjName, level.Transform);
        var mood = o.AddComponent<LevelMood>();
        mood.moodMain = For(levelNumber);
        mood.fogDistanceStart = FogStart;
        mood.fogDistanceEnd = FogEnd;

        // The pale mood (the sky's lower colour) washes over the sea and, lightly, the grass.
        var pale = mood.AutoColorize(ColorizeType.Saturation, 3.5f);
        if (sea is not null) sea.OwnMaterial().Color = Color.Lerp(Color.White, mood.moodMain, SeaTint);
        if (grass is not null) grass.OwnMaterial().Color = Color.Lerp(Color.White, pale, GrassTint);
        o.AddComponent<MoodLight>();
        return mood;
    }
}

/// <summary>Tints the sky's share of the ambient light with the level's mood, so the whole island takes its weather.</summary>
public sealed class MoodLight : Component
{
    /// <summary>The ambient light from above before any mood.</summary>
    public static readonly Color BaseAmbientSky = Color.FromHex("#8D9DB3");

    /// <summary>How far the ambient light leans toward the mood colour.</summary>
    public const float Strength = 0.35f;

    protected override void Awake()
    {
        if (GameObject.GetComponent<LevelMood>() is not { } mood) return;
        var settings = Scene.Service<RenderSettings>();
        settings.AmbientSky = Color.Lerp(BaseAmbientSky, mood.moodMain.WithAlpha(1f) * 0.75f, Strength);
    }
}
