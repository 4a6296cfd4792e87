namespace Crestline.Engine;

// Placeholder: the physics layer over Aether replaces this.
public sealed class PhysicsWorld
{
    private readonly Scene _scene;
    internal PhysicsWorld(Scene scene) => _scene = scene;
    internal void Step(float dt) { }
    internal void OnHierarchyChanged(GameObject go) { }
}
