using Timberstead.Engine.Mathematics;

namespace Timberstead.Engine.Rendering;

/// <summary>A surface: a main colour multiplied with the vertex colours, and named colour properties ("_Color", "_Color1", ...).</summary>
public sealed class Material
{
    public const string MainColor = "_Color";

    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);

    public Material(string name, Color color)
    {
        Name = name;
        _colors[MainColor] = color;
    }

    public string Name { get; }

    /// <summary>The main colour ("_Color").</summary>
    public Color Color
    {
        get => GetColor(MainColor);
        set => SetColor(MainColor, value);
    }

    /// <summary>Lit by the scene's light; unlit materials (the sky, effects) show their colour as it is.</summary>
    public bool Lit { get; set; } = true;

    /// <summary>Grows when a property changes, so a drawing cache can tell.</summary>
    public int Version { get; private set; }

    public bool HasColor(string property) => _colors.ContainsKey(property);

    public Color GetColor(string property) => _colors.TryGetValue(property, out var c) ? c : Color.White;

    public void SetColor(string property, Color color)
    {
        _colors[property] = color;
        Version++;
    }

    /// <summary>A copy with its own properties (a per-object material).</summary>
    public Material Copy(string? name = null)
    {
        var m = new Material(name ?? Name, Color) { Lit = Lit };
        foreach (var (k, v) in _colors) m._colors[k] = v;
        return m;
    }
}
