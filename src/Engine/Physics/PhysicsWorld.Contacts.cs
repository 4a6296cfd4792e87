using Crestline.Engine.Scenes;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using Vector2 = System.Numerics.Vector2;

namespace Crestline.Engine.Physics;

// Contact tracking: Aether reports when two fixtures begin and end touching, during the substeps; the
// pairs of colliders are counted here and turned into Enter / Stay / Exit callbacks after the step.
public sealed partial class PhysicsWorld
{
    // Sized for the contacts of a busy scene up front, so a new high of touching pairs in a long
    // run does not grow them (and make garbage) in the middle of play.
    private const int ExpectedPairs = 256;
    private readonly Dictionary<long, ContactPair> _pairs = new(ExpectedPairs);
    private readonly List<ContactPair> _activePairs = new(ExpectedPairs);
    private readonly Stack<ContactPair> _pairPool = MakePairPool();

    private static Stack<ContactPair> MakePairPool()
    {
        var pool = new Stack<ContactPair>(ExpectedPairs);
        for (int i = 0; i < ExpectedPairs / 2; i++) pool.Push(new ContactPair());
        return pool;
    }
    private readonly Stack<Collision2D> _collisionPool = new();

    /// <summary>True while <paramref name="a"/> and <paramref name="b"/> touch or overlap, as of the last step.</summary>
    internal bool AreTouching(Collider2D a, Collider2D b)
    {
        if (a == b) return false;
        if (a.Id > b.Id) (a, b) = (b, a);
        return (_pairs.TryGetValue(ContactPair.MakeKey(a, b, false), out var p) && p.Count > 0)
            || (_pairs.TryGetValue(ContactPair.MakeKey(a, b, true), out p) && p.Count > 0);
    }

    // Triggers are plain fixtures whose contacts are switched off here, every time Aether updates them:
    // they are found and tracked like any contact but never reach the solver. (Aether's own sensors
    // test overlap through a helper that allocates on every update.)
    private void OnPreSolve(Contact contact, ref Manifold oldManifold)
    {
        if (((Collider2D)contact.FixtureA.Tag).BuiltTrigger || ((Collider2D)contact.FixtureB.Tag).BuiltTrigger) contact.Enabled = false;
    }

    // Runs inside Aether's step (or while fixtures are removed): only counts, never calls game code.
    private bool OnBeginContact(Contact contact)
    {
        var fa = contact.FixtureA;
        var fb = contact.FixtureB;
        var a = fa.Tag as Collider2D;
        var b = fb.Tag as Collider2D;
        if (a == null || b == null || a == b) return true;
        var bodyA = fa.Body;
        var bodyB = fb.Body;
        if (a.Id > b.Id)
        {
            (a, b) = (b, a);
            (bodyA, bodyB) = (bodyB, bodyA);
        }
        bool trigger = a.BuiltTrigger || b.BuiltTrigger;
        long key = ContactPair.MakeKey(a, b, trigger);
        if (!_pairs.TryGetValue(key, out var pair))
        {
            pair = _pairPool.Count > 0 ? _pairPool.Pop() : new ContactPair();
            pair.A = a;
            pair.B = b;
            pair.Key = key;
            pair.IsTrigger = trigger;
            _pairs.Add(key, pair);
            _activePairs.Add(pair);
        }
        if (pair.Count++ == 0)
        {
            pair.Began = true;
            var va = bodyA.LinearVelocity;
            var vb = bodyB.LinearVelocity;
            pair.EnterVelocity = new Vector2(vb.X - va.X, vb.Y - va.Y);
        }
        return true;
    }

    private void OnEndContact(Contact contact)
    {
        var a = contact.FixtureA.Tag as Collider2D;
        var b = contact.FixtureB.Tag as Collider2D;
        if (a == null || b == null || a == b) return;
        if (a.Id > b.Id) (a, b) = (b, a);
        bool trigger = a.BuiltTrigger || b.BuiltTrigger;
        if (_pairs.TryGetValue(ContactPair.MakeKey(a, b, trigger), out var pair) && pair.Count > 0) pair.Count--;
    }

    /// <summary>
    /// Enter on the first step a pair touches, Stay on each later step while it does, Exit once when it
    /// stops (also when a side was disabled or destroyed: only live sides are called). A pair that
    /// began and ended within one step gets Enter then Exit. Pairs made by the callbacks wait for the next step.
    /// </summary>
    private void DispatchContacts()
    {
        int count = _activePairs.Count;
        for (int i = 0; i < count; i++)
        {
            var p = _activePairs[i];
            bool touching = p.Count > 0;
            if (!p.Reported)
            {
                if (touching || p.Began)
                {
                    p.Reported = true;
                    Send(p, ContactEvent.Enter);
                    if (!touching)
                    {
                        p.Reported = false;
                        Send(p, ContactEvent.Exit);
                    }
                }
            }
            else if (touching) Send(p, ContactEvent.Stay);
            else
            {
                p.Reported = false;
                Send(p, ContactEvent.Exit);
            }
            p.Began = false;
        }

        int kept = 0;
        for (int i = 0; i < _activePairs.Count; i++)
        {
            var p = _activePairs[i];
            if (i < count && !p.Reported && p.Count == 0)
            {
                _pairs.Remove(p.Key);
                p.Reset();
                _pairPool.Push(p);
                continue;
            }
            _activePairs[kept++] = p;
        }
        _activePairs.RemoveRange(kept, _activePairs.Count - kept);
    }

    private void Send(ContactPair p, ContactEvent kind)
    {
        if (p.A == null || p.B == null) return;
        Vector2 velocity = kind == ContactEvent.Enter ? p.EnterVelocity : VelocityOf(p.B) - VelocityOf(p.A);
        SendSide(p.A, p.B, kind, velocity, p.IsTrigger);
        SendSide(p.B, p.A, kind, -velocity, p.IsTrigger);
    }

    private void SendSide(Collider2D self, Collider2D other, ContactEvent kind, Vector2 relativeVelocity, bool trigger)
    {
        if (!self.IsLive) return;
        var go = self.GameObject;
        var bodyObject = self.Attached?.GameObject;
        if (bodyObject == go) bodyObject = null;
        if (trigger)
        {
            _scene.SendTrigger(go, kind, other);
            if (bodyObject != null && self.IsLive) _scene.SendTrigger(bodyObject, kind, other);
            return;
        }
        var collision = _collisionPool.Count > 0 ? _collisionPool.Pop() : new Collision2D();
        collision.Set(self, other, relativeVelocity);
        _scene.SendCollision(go, kind, collision);
        if (bodyObject != null && self.IsLive) _scene.SendCollision(bodyObject, kind, collision);
        collision.Clear();
        _collisionPool.Push(collision);
    }

    private static Vector2 VelocityOf(Collider2D c)
    {
        var body = c.BuiltBody;
        if (body == null) return Vector2.Zero;
        var v = body.LinearVelocity;
        return new Vector2(v.X, v.Y);
    }
}
