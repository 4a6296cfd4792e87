namespace Crestline.Engine;

// Placeholder: the physics layer replaces this.
public abstract class Collider2D : Component
{
}
