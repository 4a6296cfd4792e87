using System.Numerics;

namespace Crestline.Engine.Physics;

/// <summary>
/// Two colliders that touch (or overlap, for triggers). <see cref="Count"/> counts the Aether contacts
/// between them that are touching: a collider can have several fixtures and a chain one contact per
/// edge, so the pair is touching while the count is above zero. A is the collider made first.
/// </summary>
internal sealed class ContactPair
{
    public Collider2D? A, B;
    public long Key;
    public bool IsTrigger;
    public int Count;
    /// <summary>Enter has been sent and Exit not yet.</summary>
    public bool Reported;
    /// <summary>Began touching since the last callbacks.</summary>
    public bool Began;
    /// <summary>B's velocity minus A's when they began touching, before the solver pushed them apart.</summary>
    public Vector2 EnterVelocity;

    public void Reset()
    {
        A = B = null;
        Key = 0;
        IsTrigger = false;
        Count = 0;
        Reported = Began = false;
        EnterVelocity = Vector2.Zero;
    }

    public static long MakeKey(Collider2D a, Collider2D b, bool trigger) => ((long)a.Id << 33) | ((long)b.Id << 1) | (trigger ? 1L : 0L);
}
