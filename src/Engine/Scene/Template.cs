namespace Timberstead.Engine.Scene;

/// <summary>A named builder that makes a fresh, detached hierarchy each time it is spawned.</summary>
public sealed class Template
{
    private readonly Func<GameObject> _build;

    /// <summary>A template that builds a fresh hierarchy each time it is spawned.</summary>
    public Template(string name, Func<GameObject> build)
    {
        Name = name;
        _build = build;
    }

    /// <summary>The template's name, for logs.</summary>
    public string Name { get; }

    /// <summary>Builds one detached copy; spawning it through a scene runs its creation hooks.</summary>
    public GameObject Build() => _build();

    /// <inheritdoc />
    public override string ToString() => Name;
}
