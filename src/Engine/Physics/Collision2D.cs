namespace Crestline.Engine;

// Placeholder: the physics layer replaces this.
public sealed class Collision2D
{
}
