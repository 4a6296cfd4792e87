namespace Crestline.Engine.Scenes;

/// <summary>
/// A named recipe for an object tree (a vehicle, a coin, a level). <see cref="Scene.Instantiate(Template, System.Numerics.Vector3, float, Transform)"/>
/// runs the builder on a fresh root object and then wakes the whole tree at once.
/// </summary>
public sealed class Template
{
    private readonly Action<GameObject> _build;

    /// <param name="name">The template's name; instances carry it as <see cref="GameObject.TemplateName"/> and take it as their own name.</param>
    /// <param name="build">Fills the given root object: components, children, values.</param>
    public Template(string name, Action<GameObject> build)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        _build = build ?? throw new ArgumentNullException(nameof(build));
    }

    public string Name { get; }

    internal void Build(GameObject root) => _build(root);

    public override string ToString() => $"Template '{Name}'";
}
