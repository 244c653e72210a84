namespace Tarnholm.Platform.Scene;

/// <summary>
/// A recipe for an object: a name and a build step that adds its components and children.
/// The object is built inactive and switched on afterwards, so every component exists before any Awake runs.
/// </summary>
public sealed class Template
{
    private readonly Action<GameObject> build;

    public Template(string name, Action<GameObject> build)
    {
        Name = name;
        this.build = build;
    }

    public string Name { get; }

    /// <summary>Whether the made object starts active.</summary>
    public bool StartsActive { get; init; } = true;

    internal void Build(GameObject target) => build(target);
}
