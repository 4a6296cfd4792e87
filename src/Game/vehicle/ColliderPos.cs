namespace Crestline.Game.Vehicle;

/// <summary>Which of the three damage colliders a <see cref="Damage"/> belongs to.</summary>
public enum ColliderPos
{
    front = 0,
    rear = 1,
    top = 2,
}
