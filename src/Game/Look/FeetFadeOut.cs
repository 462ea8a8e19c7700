using Timberstead.Engine.Mathematics;
using Timberstead.Engine.Rendering;
using Timberstead.Engine.Scene;
using Timberstead.Engine.Tweening;

namespace Timberstead.Game.Look;

/// <summary>Fades a footprint's own material to transparent black over three seconds, from the colour it was built with each time it is placed.</summary>
public sealed class FeetFadeOut : Component
{
    public const float FadeSeconds = 3f;

    private Material? _material;
    private Color _builtColor;
    private Tween _fade;

    protected override void OnEnable()
    {
        if (_material is null)
        {
            var renderer = GameObject.GetComponent<MeshRenderer>();
            if (renderer is null) return;
            // Its own copy: the footprints share one material, and each fades on its own clock.
            _material = renderer.OwnMaterial();
            _builtColor = _material.Color;
        }

        // A mark placed again starts from its first colour, not from the clear it faded to.
        _material.Color = _builtColor;
        _fade = TweenSystem.Of(Scene).Color(_material, static m => m.Color, static (m, c) => m.Color = c, Color.Clear, FadeSeconds);
    }

    protected override void OnDisable() => _fade.Kill();
}
