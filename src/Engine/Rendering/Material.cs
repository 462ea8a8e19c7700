using Timberstead.Engine.Mathematics;

namespace Timberstead.Engine.Rendering;

/// <summary>A surface: a main colour multiplied with the vertex colours, and named colour properties ("_Color", "_Color1", ...).</summary>
public sealed class Material
{
    /// <summary>The name of the main colour property.</summary>
    public const string MainColor = "_Color";

    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);

    /// <summary>A material whose main colour is the given colour.</summary>
    public Material(string name, Color color)
    {
        Name = name;
        _colors[MainColor] = color;
    }

    /// <summary>The material's name, for logs and batching.</summary>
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

    /// <summary>Whether the named colour property has been set.</summary>
    public bool HasColor(string property) => _colors.ContainsKey(property);

    /// <summary>The named colour property, or white when unset.</summary>
    public Color GetColor(string property) => _colors.TryGetValue(property, out var c) ? c : Color.White;

    /// <summary>Sets a named colour property; drawing picks it up at the next frame.</summary>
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
