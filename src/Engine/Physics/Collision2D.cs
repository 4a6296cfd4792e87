using Crestline.Engine.Scenes;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Complex = nkast.Aether.Physics2D.Common.Complex;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using Transform = Crestline.Engine.Scenes.Transform;
using Vector2 = System.Numerics.Vector2;

namespace Crestline.Engine.Physics;

/// <summary>
/// What an <c>OnCollision…2D</c> callback is told: the other collider, its object, and the contact points.
/// Instances are pooled and refilled for every callback: one is valid only during the callback it was
/// passed to; copy out what you need (names, points) instead of keeping the instance.
/// </summary>
public sealed class Collision2D
{
    private ContactPoint2D[] _contacts = new ContactPoint2D[4];
    private int _contactCount = -1;

    internal Collision2D() { }

    private Collider2D? _collider, _otherCollider;

    /// <summary>The other collider. Only during the callback the instance is passed to; afterwards reading it throws.</summary>
    public Collider2D Collider => _collider ?? throw Stale();

    /// <summary>This side's collider (the one whose object receives the callback); only during the callback.</summary>
    public Collider2D OtherCollider => _otherCollider ?? throw Stale();

    /// <summary>The other collider's object; its <c>Name</c> and <c>Tag</c> say what was hit.</summary>
    public GameObject GameObject => Collider.GameObject;

    /// <summary>The other collider's transform.</summary>
    public Transform Transform => Collider.Transform;

    /// <summary>The other collider's rigid body, or null when it is static.</summary>
    public Rigidbody2D? Rigidbody => Collider.Attached;

    /// <summary>This side's rigid body, or null.</summary>
    public Rigidbody2D? OtherRigidbody => OtherCollider.Attached;

    private static InvalidOperationException Stale() =>
        new("A collision is only valid during the callback it is passed to; copy out what you need instead of keeping it.");

    /// <summary>
    /// The other body's velocity minus this one's. On enter it is the velocity of the impact (taken
    /// before the solver separated them), later the current one.
    /// </summary>
    public Vector2 RelativeVelocity { get; private set; }

    /// <summary>Number of contact points now (0 on exit).</summary>
    public int ContactCount
    {
        get { EnsureContacts(); return _contactCount; }
    }

    /// <summary>Contact point <paramref name="index"/> (0 ≤ index &lt; <see cref="ContactCount"/>).</summary>
    public ContactPoint2D GetContact(int index)
    {
        EnsureContacts();
        if ((uint)index >= (uint)_contactCount) throw new ArgumentOutOfRangeException(nameof(index), $"The collision has {_contactCount} contact points, no point {index}.");
        return _contacts[index];
    }

    /// <summary>Copies up to <c>buffer.Length</c> contact points into <paramref name="buffer"/>; returns how many.</summary>
    public int GetContacts(ContactPoint2D[] buffer)
    {
        if (buffer == null) throw new ArgumentNullException(nameof(buffer));
        EnsureContacts();
        int n = Math.Min(buffer.Length, _contactCount);
        Array.Copy(_contacts, buffer, n);
        return n;
    }

    internal void Set(Collider2D self, Collider2D other, Vector2 relativeVelocity)
    {
        _otherCollider = self;
        _collider = other;
        RelativeVelocity = relativeVelocity;
        _contactCount = -1;
    }

    internal void Clear()
    {
        _otherCollider = null;
        _collider = null;
        _contactCount = -1;
    }

    // Points are gathered on first use: most callbacks only read the other object's name.
    private void EnsureContacts()
    {
        if (_contactCount >= 0) return;
        _contactCount = 0;
        var self = _otherCollider;
        var other = _collider;
        var body = self?.BuiltBody;
        if (body == null || other == null) return;
        for (ContactEdge edge = body.ContactList; edge != null; edge = edge.Next)
        {
            Contact c = edge.Contact;
            if (!c.IsTouching || !c.Enabled) continue;
            var ca = c.FixtureA.Tag as Collider2D;
            var cb = c.FixtureB.Tag as Collider2D;
            bool selfIsA;
            if (ca == self && cb == other) selfIsA = true;
            else if (ca == other && cb == self) selfIsA = false;
            else continue;
            AddPoints(c, selfIsA);
        }
    }

    private void AddPoints(Contact c, bool selfIsA)
    {
        var fa = c.FixtureA;
        var fb = c.FixtureB;
        fa.Body.GetTransform(out var xfA);
        fb.Body.GetTransform(out var xfB);
        float rA = fa.Shape.Radius, rB = fb.Shape.Radius;
        var m = c.Manifold;
        int n = m.PointCount;
        if (n == 0) return;

        // The manifold keeps local points; turn them into world points, the A-to-B normal and separations.
        AVec normal;
        switch (m.Type)
        {
            case ManifoldType.Circles:
            {
                var pA = ATransform.Multiply(ref m.LocalPoint, ref xfA);
                var local = m.Points[0].LocalPoint;
                var pB = ATransform.Multiply(ref local, ref xfB);
                normal = new AVec(1f, 0f);
                var d = pB - pA;
                if (d.LengthSquared() > 1e-12f) { normal = d; normal.Normalize(); }
                var cA = pA + rA * normal;
                var cB = pB - rB * normal;
                Add(0.5f * (cA + cB), normal, Dot(cB - cA, normal), m.Points[0], selfIsA);
                break;
            }
            case ManifoldType.FaceA:
            {
                normal = Complex.Multiply(ref m.LocalNormal, ref xfA.q);
                var plane = ATransform.Multiply(ref m.LocalPoint, ref xfA);
                for (int i = 0; i < n; i++)
                {
                    var local = m.Points[i].LocalPoint;
                    var clip = ATransform.Multiply(ref local, ref xfB);
                    var cA = clip + (rA - Dot(clip - plane, normal)) * normal;
                    var cB = clip - rB * normal;
                    Add(0.5f * (cA + cB), normal, Dot(cB - cA, normal), m.Points[i], selfIsA);
                }
                break;
            }
            default:
            {
                var faceNormal = Complex.Multiply(ref m.LocalNormal, ref xfB.q);
                var plane = ATransform.Multiply(ref m.LocalPoint, ref xfB);
                normal = -faceNormal;
                for (int i = 0; i < n; i++)
                {
                    var local = m.Points[i].LocalPoint;
                    var clip = ATransform.Multiply(ref local, ref xfA);
                    var cB = clip + (rB - Dot(clip - plane, faceNormal)) * faceNormal;
                    var cA = clip - rA * faceNormal;
                    Add(0.5f * (cA + cB), normal, Dot(cA - cB, faceNormal), m.Points[i], selfIsA);
                }
                break;
            }
        }
    }

    private static float Dot(AVec a, AVec b) => a.X * b.X + a.Y * b.Y;

    private void Add(AVec point, AVec normalAToB, float separation, ManifoldPoint mp, bool selfIsA)
    {
        // Seen from this side the normal points from the other collider towards this one.
        var n = selfIsA ? -normalAToB : normalAToB;
        if (_contactCount == _contacts.Length) Array.Resize(ref _contacts, _contacts.Length * 2);
        _contacts[_contactCount++] = new ContactPoint2D(new Vector2(point.X, point.Y), new Vector2(n.X, n.Y), separation, mp.NormalImpulse, mp.TangentImpulse);
    }
}
