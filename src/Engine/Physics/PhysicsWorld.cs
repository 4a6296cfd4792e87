using Crestline.Engine.Scenes;
using Crestline.Engine.Timing;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Crestline.Engine.Physics;

/// <summary>
/// The scene's 2D physics (<c>scene.Physics</c>), over Aether.Physics2D. Once per fixed step, after every
/// <c>FixedUpdate</c>, the scene calls the step, which:
/// <list type="number">
/// <item>applies queued changes (new or removed bodies, colliders and joints; shapes edited at runtime);</item>
/// <item>teleports bodies and static colliders whose transforms game code moved since the last step;</item>
/// <item>runs <see cref="Substeps"/> world steps of the fixed step's length divided by their count (or, with
/// <see cref="MinSubsteps"/> set lower, as many as the fastest body's speed and spin need), each with the forces
/// added for this fixed step;</item>
/// <item>writes body poses back to their transforms, parents before children;</item>
/// <item>sends contact callbacks (Enter once, Stay every later step while touching, Exit once), in the
/// order the contacts began.</item>
/// </list>
/// Bodies and fixtures are never added or removed inside the world step or while callbacks run: such
/// requests are queued and applied right after the callbacks, or before the next step.
/// All positions are world units with y up; angles are degrees, counter-clockwise positive.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Layer mask that includes every layer.</summary>
    public const int AllLayers = -1;

    /// <summary>Longest ray a query traces when no distance is given.</summary>
    public const float MaxRayDistance = 1_000_000f;

    private const float Deg2Rad = MathF.PI / 180f;
    private const float Rad2Deg = 180f / MathF.PI;

    // Aether keeps scratch objects in statics (the edge used by chain contacts and ray casts), so the
    // worlds of two scenes must never step or query at the same time: every entry into Aether takes this gate.
    private static readonly object AetherGate = new();

    private readonly Scene _scene;
    private readonly World _world;
    private readonly List<Rigidbody2D> _bodies = new();
    private readonly List<Collider2D> _colliders = new();
    private readonly List<WheelJoint2D> _joints = new();
    private readonly List<Rigidbody2D> _dirtyBodies = new();
    private readonly List<Collider2D> _dirtyColliders = new();
    private readonly List<Fixture> _deadFixtures = new();
    private readonly List<AetherBody> _deadBodies = new();
    private readonly List<Joint> _deadJoints = new();
    // Tops of the subtrees whose colliders may belong to another body now (re-parented, or a body made
    // or destroyed there): only their colliders are looked at again, not every collider of the scene.
    private readonly List<Transform> _attachRoots = new();
    private readonly List<Collider2D> _attachChanged = new();
    private readonly int[] _layerMasks = new int[32];
    private readonly ShapeBuilder _builder = new();
    private Vector2 _gravity = new(0f, -9.81f);
    private int _substeps = 4, _minSubsteps = 64; // above Substeps: fixed

    /// <summary>Most pieces a substep is cut into for a fast body before continuous collision takes over.</summary>
    private const int MaxSplit = 4;
    private int _filterVersion;
    private bool _hasPending, _jointsDirty, _orderDirty;
    private bool _dispatching;

    /// <summary>
    /// Aether keeps the contacts it no longer needs for the next ones, but makes a new one whenever
    /// more bodies touch than ever before: in a long run each new high made garbage. A crowd of
    /// overlapping circles stepped once, far from everything, and removed leaves a stock of them
    /// (and its islands and lists grown) before the game adds anything; the game's own callbacks
    /// are not connected yet, so nothing of it is seen.
    /// </summary>
    private static void WarmUpContacts(World world)
    {
        const int crowd = 20; // 190 touching pairs
        var far = new AVec(-1e6f, -1e6f);
        var bodies = new AetherBody[crowd];
        lock (AetherGate)
        {
            for (int i = 0; i < crowd; i++)
            {
                bodies[i] = world.CreateBody(far + new AVec(i * 0.01f, 0f), 0f, nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic);
                bodies[i].CreateCircle(1f, 1f);
            }
            world.Step(1f / 200f);
            for (int i = 0; i < crowd; i++) world.Remove(bodies[i]);
            world.Step(1f / 200f);
        }
    }

    internal PhysicsWorld(Scene scene)
    {
        _scene = scene;
        _world = new World(new AVec(_gravity.X, _gravity.Y));
        WarmUpContacts(_world);
        for (int i = 0; i < _layerMasks.Length; i++) _layerMasks[i] = AllLayers;
        _world.ContactManager.BeginContact = OnBeginContact;
        _world.ContactManager.EndContact = OnEndContact;
        _world.ContactManager.PreSolve = OnPreSolve;
        _rayCallback = RayCallback;
        _pointCallback = PointCallback;
        _circleCallback = CircleCallback;
    }

    /// <summary>World gravity in units per second squared; (0, −9.81) unless set.</summary>
    public Vector2 Gravity
    {
        get => _gravity;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y)) throw new ArgumentException($"Gravity must be finite, not {value}.");
            _gravity = value;
            lock (AetherGate) _world.Gravity = new AVec(value.X, value.Y);
        }
    }

    /// <summary>
    /// Most world steps per fixed step (4 unless set, 1 to 64). More substeps lift Aether's per-step limits on
    /// travel (2 units) and turning (a quarter turn), so fast cars and wheels keep up, and keep wheel
    /// suspensions stiff. Components still see one fixed step of <see cref="Time.FixedDeltaTime"/>.
    /// </summary>
    public int Substeps
    {
        get => _substeps;
        set
        {
            if (value < 1 || value > 64) throw new ArgumentOutOfRangeException(nameof(value), $"Substeps must be between 1 and 64, not {value}.");
            _substeps = value;
        }
    }

    /// <summary>
    /// Fewest world steps per fixed step (1 to 64; unless set, the same as <see cref="Substeps"/>: a fixed count). Set
    /// lower, a fixed step in which every body is slow (none covers half of Aether's travel or turning limit in a world
    /// step) takes as few as this, and faster ones more, up to <see cref="Substeps"/>. The game keeps the fixed four:
    /// with fewer at low speed its cars climb and land differently (the scripted driver no longer clears every level).
    /// </summary>
    public int MinSubsteps
    {
        get => Math.Min(_minSubsteps, _substeps);
        set
        {
            if (value < 1 || value > 64) throw new ArgumentOutOfRangeException(nameof(value), $"MinSubsteps must be between 1 and 64, not {value}.");
            _minSubsteps = value;
        }
    }

    /// <summary>World steps the last fixed step took.</summary>
    public int LastSubsteps { get; private set; }

    private int SubstepsFor(float dt)
    {
        int most = _substeps, least = Math.Min(_minSubsteps, most);
        if (least == most) return most;
        float needed = 0f;
        for (int i = 0; i < _bodies.Count; i++) needed = MathF.Max(needed, _bodies[i].StepsNeeded(dt));
        return needed <= least ? least : needed >= most ? most : (int)MathF.Ceiling(needed);
    }

    /// <summary>Whether ray casts and overlap queries report triggers; true unless set.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Bodies in the simulation, including the static bodies of colliders without a rigid body (soak tests watch it).</summary>
    public int BodyCount => _world.BodyList.Count;

    /// <summary>Colliders taking part (enabled, on active objects).</summary>
    public int ColliderCount => _colliders.Count;

    /// <summary>Wheel joints holding two bodies in the simulation.</summary>
    public int JointCount => _world.JointList.Count;

    /// <summary>Collider pairs touching or overlapping as of the last step.</summary>
    public int TouchingPairCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _activePairs.Count; i++) if (_activePairs[i].Count > 0) n++;
            return n;
        }
    }

    /// <summary>Whether objects on layers <paramref name="a"/> and <paramref name="b"/> (0 to 31) collide and trigger each other; all pairs do unless set.</summary>
    public void SetLayerCollision(int a, int b, bool collide)
    {
        CheckLayer(a, nameof(a));
        CheckLayer(b, nameof(b));
        if (GetLayerCollision(a, b) == collide) return;
        if (collide)
        {
            _layerMasks[a] |= 1 << b;
            _layerMasks[b] |= 1 << a;
        }
        else
        {
            _layerMasks[a] &= ~(1 << b);
            _layerMasks[b] &= ~(1 << a);
        }
        // Colliders pick the new masks up before the next step.
        _filterVersion++;
    }

    /// <summary>True when layers <paramref name="a"/> and <paramref name="b"/> collide.</summary>
    public bool GetLayerCollision(int a, int b)
    {
        CheckLayer(a, nameof(a));
        CheckLayer(b, nameof(b));
        return (_layerMasks[a] & (1 << b)) != 0;
    }

    /// <summary>
    /// Applies queued changes and pushes moved transforms into the bodies now, instead of at the start
    /// of the next step; for queries that must see objects moved this frame. Does nothing inside callbacks.
    /// </summary>
    public void SyncTransforms()
    {
        if (_dispatching) return;
        lock (AetherGate)
        {
            FlushCore();
            SyncTransformsIn();
            FlushCore();
        }
    }

    /// <summary>Time spent in fixed steps so far, in <see cref="System.Diagnostics.Stopwatch"/> ticks; a host splits a frame's time with it.</summary>
    public long StepTicks { get; private set; }

    /// <summary>1 / length of the last substep, for joint reaction values.</summary>
    internal float LastSubstepInverse { get; private set; }

    // ---- The step ---------------------------------------------------------------------------------

    internal void Step(float dt)
    {
        if (!(dt > 0)) return;
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        lock (AetherGate)
        {
            try
            {
                FlushCore();
                SyncTransformsIn();
                FlushCore();
                int substeps = SubstepsFor(dt);
                LastSubsteps = substeps;
                float h = dt / substeps;
                LastSubstepInverse = 1f / h;
                BeginMoves(dt);
                var g = new AVec(_gravity.X, _gravity.Y);
                for (int s = 0; s < substeps; s++)
                {
                    if (_hasPending) FlushCore();
                    float sweep = 0f;
                    for (int i = 0; i < _bodies.Count; i++) sweep = MathF.Max(sweep, _bodies[i].SweepFor(h));
                    // A body that could pass through thin ground in one substep is stepped in shorter
                    // pieces, short enough that it cannot. Aether's time-of-impact search would do
                    // that job too, but it allocates on every contact it checks, so it is left for the
                    // rare body faster still.
                    int pieces = sweep <= 1f ? 1 : (int)MathF.Min(MathF.Ceiling(sweep), MaxSplit);
                    nkast.Aether.Physics2D.Settings.ContinuousPhysics = sweep > MaxSplit;
                    float piece = h / pieces;
                    for (int p = 0; p < pieces; p++)
                    {
                        for (int i = 0; i < _bodies.Count; i++) _bodies[i].ApplySubstepForces(g);
                        _world.Step(piece);
                    }
                }
                EndMoves();
                ClearForces();
                WriteBack();
                _dispatching = true;
                DispatchContacts();
            }
            finally
            {
                _dispatching = false;
                nkast.Aether.Physics2D.Settings.ContinuousPhysics = true;
            }
            // What the callbacks asked for (new objects, destroyed ones) takes effect now.
            FlushCore();
        }
        StepTicks += System.Diagnostics.Stopwatch.GetTimestamp() - started;
    }

    internal void OnHierarchyChanged(GameObject go)
    {
        // A fresh object being placed under its parent has nothing physical yet.
        if (go.ComponentList.Count == 0 && go.Transform.ChildCount == 0) return;
        _attachRoots.Add(go.Transform);
        _orderDirty = true;
        _hasPending = true;
    }

    // ---- Registration (from component lifecycles) ----------------------------------------------------

    internal void RegisterCollider(Collider2D c)
    {
        if (c.IsRegistered) return;
        c.ListIndex = _colliders.Count;
        _colliders.Add(c);
        MarkColliderDirty(c);
    }

    internal void UnregisterCollider(Collider2D c)
    {
        if (!c.IsRegistered) return;
        RemoveAt(_colliders, c.ListIndex);
        c.ListIndex = -1;
        // Fixtures leave the world before the next step; their contacts end then and Exit follows.
        _deadFixtures.AddRange(c.Fixtures);
        c.Fixtures.Clear();
        if (c.OwnBody != null) _deadBodies.Add(c.OwnBody);
        c.OwnBody = null;
        c.BuiltBody = null;
        if (c.Attached != null) MarkBodyDirty(c.Attached);
        c.Attached = null;
        c.ShapeDirty = true;
        _hasPending = true;
    }

    internal void MarkColliderDirty(Collider2D c)
    {
        c.ShapeDirty = true;
        if (!c.InDirtyList)
        {
            c.InDirtyList = true;
            _dirtyColliders.Add(c);
        }
        _hasPending = true;
    }

    internal void MarkAttachedCollidersDirty(Rigidbody2D rb)
    {
        for (int i = 0; i < _colliders.Count; i++)
            if (_colliders[i].Attached == rb) MarkColliderDirty(_colliders[i]);
    }

    internal void OnRigidbodyEnabled(Rigidbody2D rb)
    {
        if (!rb.IsRegistered)
        {
            rb.ListIndex = _bodies.Count;
            _bodies.Add(rb);
            _orderDirty = true;
        }
        MarkBodyDirty(rb);
    }

    internal void MarkBodyDirty(Rigidbody2D rb)
    {
        rb.StateDirty = true;
        if (!rb.InDirtyList)
        {
            rb.InDirtyList = true;
            _dirtyBodies.Add(rb);
        }
        _hasPending = true;
    }

    internal void OnRigidbodyDestroyed(Rigidbody2D rb)
    {
        if (!rb.IsRegistered) return;
        RemoveAt(_bodies, rb.ListIndex);
        rb.ListIndex = -1;
        if (rb.Body != null) _deadBodies.Add(rb.Body);
        rb.Body = null;
        // Its colliders join the next body up the tree or become static.
        _attachRoots.Add(rb.Transform);
        _jointsDirty = true;
        _orderDirty = true;
        _hasPending = true;
    }

    internal void RegisterJoint(WheelJoint2D j)
    {
        if (j.IsRegistered) return;
        j.ListIndex = _joints.Count;
        _joints.Add(j);
        j.Dirty = true;
        MarkJointsDirty();
    }

    internal void UnregisterJoint(WheelJoint2D j)
    {
        if (!j.IsRegistered) return;
        RemoveAt(_joints, j.ListIndex);
        j.ListIndex = -1;
        if (j.Joint != null) _deadJoints.Add(j.Joint);
        j.Joint = null;
        j.BuiltBodyA = j.BuiltBodyB = null;
        j.Dirty = true;
        _hasPending = true;
    }

    internal void MarkJointsDirty()
    {
        _jointsDirty = true;
        _hasPending = true;
    }

    /// <summary>Applies queued changes now, unless the world is stepping or sending callbacks.</summary>
    internal void Flush()
    {
        if (!_hasPending || _dispatching) return;
        lock (AetherGate) FlushCore();
    }

    // ---- Applying queued changes ---------------------------------------------------------------------

    private void FlushCore()
    {
        if (!_hasPending || _dispatching || _world.IsLocked) return;
        _hasPending = false;

        for (int i = 0; i < _deadFixtures.Count; i++)
        {
            var f = _deadFixtures[i];
            var body = f.Body;
            if (body == null || body.World != _world) continue;
            WakeTouching(body);
            RemoveFixture(body, f);
            if (body.Tag is Rigidbody2D owner) owner.MassDirty = true;
        }
        _deadFixtures.Clear();
        for (int i = 0; i < _deadJoints.Count; i++)
            if (_deadJoints[i].World == _world) _world.Remove(_deadJoints[i]);
        _deadJoints.Clear();
        for (int i = 0; i < _deadBodies.Count; i++)
        {
            var body = _deadBodies[i];
            if (body.World != _world) continue;
            WakeTouching(body);
            RemoveBody(body);
        }
        _deadBodies.Clear();

        for (int i = 0; i < _dirtyBodies.Count; i++)
        {
            var rb = _dirtyBodies[i];
            rb.InDirtyList = false;
            if (!rb.IsRegistered || !rb.StateDirty) continue;
            rb.StateDirty = false;
            if (rb.Body == null)
            {
                rb.CreateBody(_world);
                _attachRoots.Add(rb.Transform);
                _jointsDirty = true;
                _orderDirty = true;
            }
            bool simulate = rb.WantsSimulation;
            if (rb.Body.Enabled != simulate)
            {
                if (!simulate) WakeTouching(rb.Body);
                rb.Body.Enabled = simulate;
                if (simulate) rb.Body.Awake = true;
            }
            rb.MassDirty = true;
        }
        _dirtyBodies.Clear();

        if (_attachRoots.Count > 0) RecheckAttachments();

        for (int i = 0; i < _dirtyColliders.Count; i++)
        {
            var c = _dirtyColliders[i];
            c.InDirtyList = false;
            if (c.IsRegistered && c.ShapeDirty) Rebuild(c);
        }
        _dirtyColliders.Clear();

        bool anyMass = false;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (!rb.MassDirty) continue;
            anyMass = true;
            rb.TriggersOnly = true;
            rb.HasColliders = false;
        }
        if (anyMass)
        {
            for (int i = 0; i < _colliders.Count; i++)
            {
                var rb = _colliders[i].Attached;
                if (rb == null || !rb.MassDirty) continue;
                rb.HasColliders = true;
                if (!_colliders[i].BuiltTrigger) rb.TriggersOnly = false;
            }
            for (int i = 0; i < _bodies.Count; i++)
            {
                var rb = _bodies[i];
                if (!rb.MassDirty) continue;
                if (!rb.HasColliders) rb.TriggersOnly = false;
                rb.ApplyMass();
            }
        }

        if (_jointsDirty)
        {
            _jointsDirty = false;
            for (int i = 0; i < _joints.Count; i++)
            {
                var j = _joints[i];
                if (!j.NeedsBuild()) continue;
                string? problem = j.Build(_world);
                if (problem != j.LastProblem)
                {
                    if (problem != null) _scene.Log.Error(problem);
                    j.LastProblem = problem;
                }
            }
        }

        if (_orderDirty) SortBodies();
    }

    /// <summary>Queues a rebuild of every collider under the queued roots whose body is no longer the one it was built on.</summary>
    private void RecheckAttachments()
    {
        for (int i = 0; i < _attachRoots.Count; i++) FindChangedAttachments(_attachRoots[i]);
        _attachRoots.Clear();
        // Rebuilt in the order of the collider list, as a scan of the whole list would: the order
        // fixtures are made in is the order Aether solves them in. Roots inside roots find a collider
        // twice; sorted, the copies sit together.
        var found = _attachChanged;
        for (int i = 1; i < found.Count; i++)
        {
            var c = found[i];
            int j = i - 1;
            while (j >= 0 && found[j].ListIndex > c.ListIndex)
            {
                found[j + 1] = found[j];
                j--;
            }
            found[j + 1] = c;
        }
        for (int i = 0; i < found.Count; i++)
            if (i == 0 || found[i] != found[i - 1]) MarkColliderDirty(found[i]);
        found.Clear();
    }

    private void FindChangedAttachments(Transform t)
    {
        var comps = t.GameObject.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            // One already queued (a new collider, say) is rebuilt anyway, and keeps its place in the queue.
            if (comps[i] is not Collider2D c || !c.IsRegistered || c.InDirtyList) continue;
            var rb = FindRigidbodyFor(c);
            bool changed = rb != c.Attached || (rb != null ? c.BuiltBody != rb.Body : c.OwnBody == null);
            if (changed) _attachChanged.Add(c);
        }
        var children = t.ChildList;
        for (int i = 0; i < children.Count; i++) FindChangedAttachments(children[i]);
    }

    private void Rebuild(Collider2D c)
    {
        c.ShapeDirty = false;
        var rb = FindRigidbodyFor(c);
        RemoveFixturesNow(c);
        if (c.Attached != null && c.Attached != rb) c.Attached.MassDirty = true;

        AetherBody? target;
        Affine2 map;
        var t = c.Transform;
        if (rb != null)
        {
            if (c.OwnBody != null)
            {
                if (c.OwnBody.World == _world) RemoveBody(c.OwnBody);
                c.OwnBody = null;
            }
            target = rb.Body;
            map = RelativeMap(t, rb.Transform);
            rb.MassDirty = true;
        }
        else
        {
            var p = t.Position;
            var pos = new AVec(p.X, p.Y);
            float angle = t.Rotation * Deg2Rad;
            if (c.OwnBody == null)
            {
                c.OwnBody = NewStaticBody(pos, angle);
                c.OwnBody.Tag = c;
            }
            else if (c.OwnBody.Position != pos || c.OwnBody.Rotation != angle) Teleport(c.OwnBody, pos, angle);
            target = c.OwnBody;
            map = ScaleMap(t);
        }
        c.Attached = rb;
        c.BuiltBody = target;
        c.BuiltMap = map;
        c.SyncedVersion = t.Version;
        c.BuiltTrigger = c.IsTrigger;
        if (target == null) return;

        _builder.Begin(c, map, target.BodyType == BodyType.Static, _scene.Log);
        c.BuildShapes(_builder);
        var made = _builder.Output;
        for (int i = 0; i < made.Count; i++)
        {
            var f = made[i];
            target.Add(f);
            f.Tag = c;
            c.Fixtures.Add(f);
        }
        made.Clear();
        ApplyMaterial(c);
        ApplyFilter(c);
    }

    private void RemoveFixturesNow(Collider2D c)
    {
        for (int i = 0; i < c.Fixtures.Count; i++)
        {
            var f = c.Fixtures[i];
            var body = f.Body;
            if (body == null || body.World != _world) continue;
            WakeTouching(body);
            RemoveFixture(body, f);
        }
        c.Fixtures.Clear();
    }

    // Takes a fixture off its body; a static outline's chain or polygon goes to the builder's spares, with Aether's default filter
    // put back first (while it is still on the body, which the filter's setters need), so that reused it is
    // added exactly as a new one would be.
    private void RemoveFixture(AetherBody body, Fixture f)
    {
        bool spare = ShapeBuilder.IsSpareKind(f);
        if (spare)
        {
            f.CollisionCategories = Category.Cat1;
            f.CollidesWith = Category.All;
        }
        body.Remove(f);
        if (spare) _builder.Spare(f);
    }

    // Static bodies of colliders without a rigid body come and go with pooled scenery (the ground's pieces):
    // a body taken out of the world empty is kept and put back for the next one.
    private const int MaxSpareBodies = 32;
    private readonly Stack<AetherBody> _spareBodies = new();

    private AetherBody NewStaticBody(AVec pos, float angle)
    {
        if (_spareBodies.Count == 0) return _world.CreateBody(pos, angle, BodyType.Static);
        var body = _spareBodies.Pop();
        body.Position = pos; // out of the world these set the pose directly
        body.Rotation = angle;
        body.Awake = true;
        _world.Add(body);
        return body;
    }

    // Takes a body out of the world; an empty static body of a collider is kept for the next one.
    private void RemoveBody(AetherBody body)
    {
        _world.Remove(body);
        if (body.Tag is not Collider2D || body.BodyType != BodyType.Static || body.FixtureList.Count != 0) return;
        body.Tag = null;
        if (_spareBodies.Count < MaxSpareBodies) _spareBodies.Push(body);
    }

    private void ApplyMaterial(Collider2D c)
    {
        var mat = c.SharedMaterial;
        c.BuiltMaterial = mat;
        c.BuiltMaterialVersion = mat?.Version ?? 0;
        float friction = c.Friction, bounce = c.Bounciness;
        for (int i = 0; i < c.Fixtures.Count; i++)
        {
            var f = c.Fixtures[i];
            f.Friction = friction;
            f.Restitution = bounce;
        }
        // Existing contacts keep the mixed values they were made with unless told.
        var body = c.BuiltBody;
        if (body == null) return;
        for (var e = body.ContactList; e != null; e = e.Next)
        {
            var contact = e.Contact;
            if (contact.FixtureA.Tag == c || contact.FixtureB.Tag == c)
            {
                contact.ResetFriction();
                contact.ResetRestitution();
            }
        }
    }

    private void ApplyFilter(Collider2D c)
    {
        int layer = c.GameObject.Layer;
        if ((uint)layer > 31u)
        {
            if (layer != c.BuiltLayer) _scene.Log.Error($"{c}: layer {layer} is outside 0 to 31; the collider uses layer 0.");
            c.BuiltLayer = layer;
            layer = 0;
        }
        else c.BuiltLayer = layer;
        c.BuiltFilterVersion = _filterVersion;
        var category = (Category)(1 << layer);
        var mask = (Category)_layerMasks[layer];
        for (int i = 0; i < c.Fixtures.Count; i++)
        {
            c.Fixtures[i].CollisionCategories = category;
            c.Fixtures[i].CollidesWith = mask;
        }
    }

    private void SortBodies()
    {
        _orderDirty = false;
        for (int i = 0; i < _bodies.Count; i++)
        {
            int depth = 0;
            for (var t = _bodies[i].Transform.Parent; t != null; t = t.Parent) depth++;
            _bodies[i].Depth = depth;
        }
        // An insertion sort: the list is nearly in order already (a few bodies added or re-parented),
        // and List.Sort with a comparer makes a delegate every call.
        for (int i = 1; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            int j = i - 1;
            while (j >= 0 && Before(body, _bodies[j]))
            {
                _bodies[j + 1] = _bodies[j];
                j--;
            }
            _bodies[j + 1] = body;
        }
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].ListIndex = i;
    }

    /// <summary>Parents before children (a child's pose is written after its parent moved it), then creation order.</summary>
    private static bool Before(Rigidbody2D a, Rigidbody2D b) =>
        a.Depth != b.Depth ? a.Depth < b.Depth : a.CreationOrder < b.CreationOrder;

    /// <summary>The nearest rigid body on the collider's object or above it that takes part in physics.</summary>
    internal static Rigidbody2D? FindRigidbodyFor(Collider2D c)
    {
        bool registeredOnly = c.IsRegistered;
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.ComponentList;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody2D rb && !rb.IsDestroyed && (!registeredOnly || rb.IsRegistered)) return rb;
        }
        return null;
    }

    /// <summary>The collider's local space in its body's frame, from local transform values only (exact and repeatable).</summary>
    private static Affine2 RelativeMap(Transform collider, Transform body)
    {
        var m = Affine2.Identity;
        for (var t = collider; t != null && t != body; t = t.Parent)
        {
            var p = t.LocalPosition;
            var s = t.LocalScale;
            m = Affine2.Compose(Affine2.FromTrs(p.X, p.Y, t.LocalRotation, s.X, s.Y), m);
        }
        var bs = body.LossyScale;
        return Affine2.Compose(Affine2.Scale(bs.X, bs.Y), m);
    }

    private static Affine2 ScaleMap(Transform t)
    {
        var s = t.LossyScale;
        return Affine2.Scale(s.X, s.Y);
    }

    /// <summary>Moves a body at once and wakes what it touched, so nothing is left resting on air.</summary>
    internal void Teleport(AetherBody body, AVec position, float angle)
    {
        lock (AetherGate)
        {
            WakeTouching(body);
            body.SetTransform(ref position, angle);
            body.Awake = true;
        }
    }

    private static void WakeTouching(AetherBody body)
    {
        for (var e = body.ContactList; e != null; e = e.Next) e.Other.Awake = true;
    }

    private static void RemoveAt<T>(List<T> list, int index) where T : class
    {
        // Swap with the last: removal stays cheap when many objects go at once.
        int last = list.Count - 1;
        var moved = list[last];
        list[index] = moved;
        list.RemoveAt(last);
        if (index == last) return;
        switch (moved)
        {
            case Collider2D c: c.ListIndex = index; break;
            case Rigidbody2D r: r.ListIndex = index; break;
            case WheelJoint2D j: j.ListIndex = index; break;
        }
    }

    private static void CheckLayer(int layer, string name)
    {
        if ((uint)layer > 31u) throw new ArgumentOutOfRangeException(name, $"Layers are 0 to 31, not {layer}.");
    }
}
