namespace Timberstead.Engine.Scene;

/// <summary>A named builder that makes a fresh, detached hierarchy each time it is spawned.</summary>
public sealed class Template
{
    private readonly Func<GameObject> _build;

    public Template(string name, Func<GameObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    /// <summary>Builds one detached copy; spawning it through a scene runs its creation hooks.</summary>
    public GameObject Build() => _build();

    public override string ToString() => Name;
}
