namespace Platform.Core;

/// <summary>
/// A template of objects: a named recipe that builds a fresh hierarchy under a new root each time it is
/// instantiated. References the recipe takes to its own objects therefore always point into the new copy, while
/// shared assets it captures (sprites, data assets, other templates) stay shared.
/// </summary>
public sealed class ObjectTemplate
{
    private readonly Action<SceneObject> _build;

    public ObjectTemplate(string name, Action<SceneObject> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        _build = build ?? throw new ArgumentNullException(nameof(build));
    }

    public string Name { get; }

    internal void Build(SceneObject root) => _build(root);

    public override string ToString() => $"template {Name}";
}

