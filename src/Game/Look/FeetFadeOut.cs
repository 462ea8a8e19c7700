using Timberstead.Engine.Mathematics;
using Timberstead.Engine.Rendering;
using Timberstead.Engine.Scene;
using Timberstead.Engine.Tweening;

namespace Timberstead.Game.Look;

/// <summary>Fades a footprint's own material to transparent black over the 3 s the mark lives.</summary>
public sealed class FeetFadeOut : Component
{
    public const float FadeSeconds = 3f;

    protected override void Start()
    {
        var renderer = GameObject.GetComponent<MeshRenderer>();
        if (renderer is null) return;
        // Its own copy: the footprints share one material, and each fades on its own clock.
        var material = renderer.OwnMaterial();
        TweenSystem.Of(Scene).Color(material, static m => m.Color, static (m, c) => m.Color = c, Color.Clear, FadeSeconds);
    }
}
