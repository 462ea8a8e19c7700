using Timberstead.Engine.Mathematics;
using Timberstead.Engine.Rendering;
using Timberstead.Engine.Scene;
using Timberstead.Game.Content.Art;
using Timberstead.Game.Core;

namespace Timberstead.Game.Look;

/// <summary>
/// Dresses the woodcutter in a look: every mesh of its figure is swapped for a copy whose shirt, hat and tool-head
/// colours are the look's, shaded as the originals were (a face at 0.9 of the shirt colour takes 0.9 of the new one).
/// The copies are made once per mesh and look and shared by every woodcutter of the process.
/// </summary>
public static class WoodcutterWardrobe
{
    private const float ShadeMin = 0.5f, ShadeMax = 1.05f, Tolerance = 0.02f;

    private static readonly Dictionary<(Mesh Mesh, int Look), Mesh> Dressed = new();
    private static readonly object Gate = new();

    /// <summary>Puts a look on a woodcutter; the first look gives back the figure's own meshes.</summary>
    public static void Dress(GameObject woodcutter, int lookIndex)
    {
        lookIndex = Math.Clamp(lookIndex, 0, WoodcutterLookCatalog.Count - 1);
        var wearer = woodcutter.GetComponent<WornLook>() ?? woodcutter.AddComponent<WornLook>();
        // Dressing happens at set-up and in the shop, never in play: a list of its own each time keeps scenes apart.
        var renderers = new List<MeshRenderer>();
        woodcutter.GetComponentsInChildren(renderers, includeInactive: true);
        foreach (var renderer in renderers)
        {
            if (renderer.Mesh is not { } mesh) continue;
            var original = wearer.OriginalOf(renderer, mesh);
            renderer.Mesh = lookIndex == 0 ? original : DressedCopy(original, lookIndex);
        }

        wearer.Index = lookIndex;
    }

    /// <summary>The look a woodcutter wears (0 when it was never dressed).</summary>
    public static int LookOf(GameObject woodcutter) => woodcutter.GetComponent<WornLook>()?.Index ?? 0;

    private static Mesh DressedCopy(Mesh original, int lookIndex)
    {
        lock (Gate)
        {
            if (Dressed.TryGetValue((original, lookIndex), out var copy)) return copy;
            var look = WoodcutterLookCatalog.All[lookIndex];
            var colors = new Color32[original.Colors.Length];
            var changed = false;
            for (var i = 0; i < colors.Length; i++)
            {
                colors[i] = Color32.From(Recolour(original.Colors[i].ToColor(), look));
                changed |= colors[i] != original.Colors[i];
            }

            copy = changed ? new Mesh(original.Name + "-" + look.Name, original.Positions, original.Normals, colors, original.Indices) : original;
            Dressed[(original, lookIndex)] = copy;
            return copy;
        }
    }

    /// <summary>A colour of the figure in the look's colours: shirt, hat and tool heads change, everything else stays.</summary>
    public static Color Recolour(Color c, WoodcutterLook look)
    {
        if (ShadeOf(c, Palette.Shirt) is { } shirt) return Shaded(look.Shirt, shirt, c.A);
        if (ShadeOf(c, Palette.Hat) is { } hat) return Shaded(look.Hat, hat, c.A);
        if (ShadeOf(c, Palette.Metal) is { } metal) return Shaded(look.Tool, metal, c.A);
        if (ShadeOf(c, Palette.MetalDark) is { } dark) return Shaded(look.Tool, dark * 0.7f, c.A);
        return c;
    }

    /// <summary>How much darker than a reference a colour is, when it is that reference shaded; null otherwise.</summary>
    private static float? ShadeOf(Color c, Color reference)
    {
        var brightest = MathF.Max(reference.R, MathF.Max(reference.G, reference.B));
        if (brightest <= 0f) return null;
        var k = reference.R >= reference.G && reference.R >= reference.B ? c.R / reference.R
            : reference.G >= reference.B ? c.G / reference.G
            : c.B / reference.B;
        if (k < ShadeMin || k > ShadeMax) return null;
        var close = MathF.Abs(c.R - reference.R * k) < Tolerance && MathF.Abs(c.G - reference.G * k) < Tolerance && MathF.Abs(c.B - reference.B * k) < Tolerance;
        return close ? k : null;
    }

    private static Color Shaded(Color colour, float shade, float alpha) =>
        new(MathF.Min(colour.R * shade, 1f), MathF.Min(colour.G * shade, 1f), MathF.Min(colour.B * shade, 1f), alpha);

    /// <summary>Remembers the figure's own meshes, so that a look can be taken off again.</summary>
    private sealed class WornLook : Component
    {
        private readonly Dictionary<MeshRenderer, Mesh> _originals = new();

        public int Index { get; set; }

        public Mesh OriginalOf(MeshRenderer renderer, Mesh current)
        {
            if (_originals.TryGetValue(renderer, out var original)) return original;
            _originals[renderer] = current;
            return current;
        }
    }
}
