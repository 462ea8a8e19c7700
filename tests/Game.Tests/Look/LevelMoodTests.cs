/*
 * Checks how LevelMood turns one mood colour into sky, fog and platform colours and writes fog and
 * skybox values to the scene's RenderSettings. Created sets the component up and adds its object
 * to a new scene, after which the tests read the results without stepping. They cover the derived
 * palette, the hand-set palette and colour lookup by type. The last one checks that recolouring an
 * item leaves a material shared with another object alone.
 */
using Timberstead.Engine.Mathematics;
using Timberstead.Engine.Rendering;
using Timberstead.Engine.Scene;
using Timberstead.Game.Core;
using Timberstead.Game.Look;

namespace Timberstead.Game.Tests.Look;

public class LevelMoodTests
{
    private static (Scene Scene, LevelMood Mood) Created(Action<LevelMood> settings)
    {
        GameStatics.Reset();
        var scene = new Scene(1);
        var o = new GameObject("Mood");
        var mood = o.AddComponent<LevelMood>();
        // The settings go in before the object joins the scene, because the colours are worked out
        // on joining; a value set afterwards would miss that pass.
        settings(mood);
        scene.Add(o);
        return (scene, mood);
    }

    private static void AssertColor(Color expected, Color actual)
    {
        const float tolerance = 1e-3f;
        Assert.True(
            MathF.Abs(expected.R - actual.R) < tolerance && MathF.Abs(expected.G - actual.G) < tolerance
            && MathF.Abs(expected.B - actual.B) < tolerance && MathF.Abs(expected.A - actual.A) < tolerance,
            $"expected {expected}, got {actual}");
    }

    [Fact]
    public void PureRedMoodDerivesTheWholePaletteAndAppliesFogAndSky()
    {
        var red = new Color(1f, 0f, 0f, 1f);
        var (scene, mood) = Created(m => m.moodMain = red);

        AssertColor(red, mood.skyTopColor);
        AssertColor(new Color(1f, 0.714f, 0.714f, 1f), mood.skyBottomColor);
        // Fog red goes above 1, so the derived colour must not be clamped. Green and blue sit at
        // half of red, 0.625 against 1.25.
        AssertColor(new Color(1.25f, 0.625f, 0.625f, 1f), mood.fogColor);
        AssertColor(new Color(0.25f, 0f, 0f, 1f), mood.platformBottom);
        // One seventh of the mood's red, darker than the quarter used for the platform's bottom.
        AssertColor(new Color(0.142857f, 0f, 0f, 1f), mood.platformLine);
        AssertColor(new Color(1f, 0.714f, 0.714f, 1f), mood.platformTop);
        AssertColor(red, mood.platformMiddleSet);

        var settings = scene.Service<RenderSettings>();
        Assert.True(settings.FogEnabled);
        AssertColor(mood.fogColor, settings.FogColor);
        // The test sets no distances, so 400 and 75 are the component's own defaults.
        Assert.Equal(400f, settings.FogEnd);
        Assert.Equal(75f, settings.FogStart);
        // The numbering runs from the bottom up: _Color2 takes the sky's top and _Color1 its
        // bottom. Swapping them would turn the sky upside down.
        AssertColor(red, settings.Skybox.GetColor("_Color2"));
        AssertColor(mood.skyBottomColor, settings.Skybox.GetColor("_Color1"));
    }

    [Theory]
    [InlineData(0.5f, 0.3f)]
    [InlineData(0f, 0f)]
    public void GreyOrBlackMoodKeepsEveryDerivedColourGreyAndOpaqueWhileTheSkyTopKeepsTheMoodsAlpha(float grey, float alpha)
    {
        // Grey has no hue and black has no brightness either, the cases in which a conversion
        // through hue could divide by zero or bring in a tint. For grey 0.5 the fog must come out
        // as 0.625 in all three channels.
        var moodColor = new Color(grey, grey, grey, alpha);
        var (_, mood) = Created(m => m.moodMain = moodColor);

        // The sky's top is the mood copied whole, alpha included, while the derived colours below
        // are forced to alpha 1.
        Assert.Equal(moodColor, mood.skyTopColor);
        foreach (var c in new[] { mood.skyBottomColor, mood.fogColor, mood.platformBottom, mood.platformLine, mood.platformTop })
        {
            Assert.Equal(c.R, c.G);
            Assert.Equal(c.G, c.B);
            Assert.Equal(1f, c.A);
        }

        AssertColor(new Color(grey * 1.25f, grey * 1.25f, grey * 1.25f, 1f), mood.fogColor);
    }

    [Fact]
    public void WithoutAutoColorizeTheHandSetColoursAreUsedAndFogIsWrittenEvenWhenOff()
    {
        var green = new Color(0f, 1f, 0f, 1f);
        var top = Color.FromHex("#112233");
        var bottom = Color.FromHex("#445566");
        var fog = Color.FromHex("#778899");
        var (scene, mood) = Created(m =>
        {
            m.moodMain = green;
            m.autoColorize = false;
            m.fogActive = false;
            m.fogColor = fog;
            m.fogDistanceEnd = 120f;
            m.fogDistanceStart = 20f;
            m.skyTopColor = top;
            m.skyBottomColor = bottom;
        });

        // The platform's middle follows the mood even with derivation off, but the line stays
        // opaque black instead of becoming a dark green.
        Assert.Equal(green, mood.platformMiddleSet);
        Assert.Equal(new Color(0f, 0f, 0f, 1f), mood.platformLine);
        var settings = scene.Service<RenderSettings>();
        // Only the switch is off: colour and distances must still reach the render settings.
        Assert.False(settings.FogEnabled);
        Assert.Equal(fog, settings.FogColor);
        Assert.Equal(120f, settings.FogEnd);
        Assert.Equal(20f, settings.FogStart);
        Assert.Equal(top, settings.Skybox.GetColor("_Color2"));
        Assert.Equal(bottom, settings.Skybox.GetColor("_Color1"));
    }

    [Fact]
    public void ComplementaryGivesTheMoodItselfAndAnUnknownTypeFailsNamingIt()
    {
        var mood = new Color(0.2f, 0.4f, 0.6f, 0.5f);
        var (_, m) = Created(x => x.moodMain = mood);

        // The mood comes back unchanged, alpha 0.5 included, and the factor of 3 has no effect for
        // this type.
        Assert.Equal(mood, m.AutoColorize(ColorizeType.Complementary, 3f));
        // C# does not range-check a cast to an enum, so the value 4 reaches the method, which has
        // to reject it by parameter name.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => m.AutoColorize((ColorizeType)4, 1f));
        Assert.Equal("cType", e.ParamName);
    }

    [Fact]
    public void SetXObjectRecoloursOnlyTheItemsOwnMaterialFromThePlatformLine()
    {
        var (scene, mood) = Created(m => m.moodMain = new Color(1f, 0f, 0f, 1f));
        // Both objects start with the same material instance, so a recolour made in place would
        // show on the other one too.
        var shared = new Material("Platform", Color.White);
        var item = new GameObject("Item");
        item.AddComponent<MeshRenderer>().Material = shared;
        var other = new GameObject("Other");
        other.AddComponent<MeshRenderer>().Material = shared;
        scene.Add(item);
        scene.Add(other);

        mood.SetXObject(item);

        var own = item.GetComponent<MeshRenderer>()!.Material!;
        Assert.NotSame(shared, own);
        AssertColor(mood.platformLine, own.GetColor("_Color"));
        // Half of the platform line's 0.142857, used for both the dim curve and the outline.
        AssertColor(new Color(0.0714f, 0f, 0f, 1f), own.GetColor("_ColorDimCurve"));
        AssertColor(new Color(0.0714f, 0f, 0f, 1f), own.GetColor("_OutlineColor"));
        Assert.Equal(Color.White, shared.GetColor("_Color"));
        Assert.Same(shared, other.GetComponent<MeshRenderer>()!.Material);
    }
}
