/*
 * Provides the shared scene builders, contact recorders and test car for the physics tests. A test
 * takes a scene from NewScene, fills it with Ground, Crate or TestCar.Build, then advances it with
 * StepFixed, which feeds Tick one fixed step's time per frame. ContactLog and ContactCounter are
 * attached to objects to collect their callbacks during those steps, the first as text with step
 * numbers, the second as bare counts. TestCar.Build leaves the motors alone until Drive is called.
 */
using System.Numerics;
using Crestline.Engine.Physics;
using Crestline.Engine.Rendering.Drawing;
using Crestline.Engine.Scenes;
using Crestline.Engine.Services;
using Crestline.Engine.Timing;
using Crestline.Engine.UI;

namespace Crestline.Engine.Tests.Physics;

/// <summary>Small builders for physics scenes: each <see cref="StepFixed"/> is exactly one fixed step.</summary>
internal static class PhysicsKit
{
    /// <summary>
    /// Fifty steps make one second. StepFixed passes this as the frame time, so it has to match the
    /// scene's own fixed step, or a frame would no longer run exactly one.
    /// </summary>
    public const float FixedStep = 0.02f;

    public static Scene NewScene() => new(EngineServices.CreateDefault());

    /// <summary>Runs <paramref name="steps"/> frames of one fixed step each.</summary>
    public static void StepFixed(this Scene scene, int steps = 1)
    {
        for (int i = 0; i < steps; i++) scene.Tick(FixedStep);
    }

    /// <summary>A static box of ground whose top face is at y = <paramref name="top"/>.</summary>
    public static GameObject Ground(this Scene scene, string name = "Ground", float top = 0f, float width = 40f, string tag = "Ground")
    {
        var go = scene.CreateObject(name);
        go.Tag = tag;
        // The box is 1 unit high, so its centre lies half a unit below the wanted top: top = 0
        // gives y = -0.5.
        go.Transform.Position = new Vector3(0f, top - 0.5f, 0f);
        go.AddComponent<BoxCollider2D>().Size = new Vector2(width, 1f);
        return go;
    }

    /// <summary>A dynamic box of the given size at a position.</summary>
    public static GameObject Crate(this Scene scene, string name, Vector2 position, float size = 1f, string tag = "Untagged")
    {
        var go = scene.CreateObject(name);
        go.Tag = tag;
        go.Transform.Position = new Vector3(position, 0f);
        go.AddComponent<Rigidbody2D>();
        // The mass follows from the area unless a test sets it. At a density of 1, a size of 0.6
        // gives 0.36.
        go.AddComponent<BoxCollider2D>().Size = new Vector2(size, size);
        return go;
    }
}

/// <summary>Records every contact callback its object receives as "Kind:OtherName:OtherTag" with the step it came in.</summary>
internal sealed class ContactLog : Component
{
    /// <summary>
    /// Events and Steps grow together, so the entry at one index in both describes the same
    /// callback.
    /// </summary>
    public readonly List<string> Events = new();
    public readonly List<long> Steps = new();
    /// <summary>
    /// Optional hook for running test code inside a collision callback. Trigger callbacks are
    /// logged but do not reach it.
    /// </summary>
    public Action<ContactEvent, Collision2D> OnCollision;

    /// <summary>
    /// Matches from the start of the entry, so "CollisionEnter" counts the enters with everything,
    /// and "CollisionEnter:Crate" narrows that to names beginning with Crate.
    /// </summary>
    public int Count(string prefix) => Events.Count(e => e.StartsWith(prefix, StringComparison.Ordinal));

    private void Add(string kind, Collider2D other)
    {
        // Name and tag are copied into the text now, so a later rename or destruction of the other
        // object does not alter the log.
        Events.Add($"{kind}:{other.GameObject.Name}:{other.GameObject.Tag}");
        Steps.Add(Time.FixedStepCount);
    }

    /// <summary>
    /// The entry is written before the hook runs, so the hook finds its own event in the log
    /// already, and an exception from it loses nothing.
    /// </summary>
    protected internal override void OnCollisionEnter2D(Collision2D c) { Add("CollisionEnter", c.Collider); OnCollision?.Invoke(ContactEvent.Enter, c); }
    protected internal override void OnCollisionStay2D(Collision2D c) { Add("CollisionStay", c.Collider); OnCollision?.Invoke(ContactEvent.Stay, c); }
    protected internal override void OnCollisionExit2D(Collision2D c) { Add("CollisionExit", c.Collider); OnCollision?.Invoke(ContactEvent.Exit, c); }
    protected internal override void OnTriggerEnter2D(Collider2D other) => Add("TriggerEnter", other);
    protected internal override void OnTriggerStay2D(Collider2D other) => Add("TriggerStay", other);
    protected internal override void OnTriggerExit2D(Collider2D other) => Add("TriggerExit", other);
}

/// <summary>A two-wheeled test car: a box body on two sprung, motor-capable wheels resting on y = 0.</summary>
internal sealed class TestCar
{
    public GameObject Root, Body, RearWheel, FrontWheel;
    public Rigidbody2D BodyRb, RearRb, FrontRb;
    public WheelJoint2D RearJoint, FrontJoint;

    /// <summary>
    /// Equals the height of the wheel centres above the root in Build, so the wheels just touch the
    /// root's y. Change both together.
    /// </summary>
    public const float WheelRadius = 0.4f;

    /// <param name="wheelsUnderBody">Wheels as children of the body (a body inside a body) or beside it under the root.</param>
    public static TestCar Build(Scene s, Vector2 at, bool wheelsUnderBody = false)
    {
        var car = new TestCar();
        car.Root = s.CreateObject("Vehicle");
        car.Root.Transform.Position = new Vector3(at, 0f);
        car.Body = s.CreateObject("Body", car.Root.Transform);
        car.Body.Transform.LocalPosition = new Vector3(0f, 0.9f, 0f);
        car.BodyRb = car.Body.AddComponent<Rigidbody2D>();
        var hull = car.Body.AddComponent<BoxCollider2D>();
        hull.Size = new Vector2(2f, 0.5f);
        // The hull weighs 2 × 0.5 × 2 = 2, against about 0.5 for each wheel at a density of 1.
        hull.Density = 2f;
        var wheelParent = wheelsUnderBody ? car.Body.Transform : car.Root.Transform;
        car.RearWheel = Wheel(s, "RearWheel", wheelParent, car.Root.Transform, new Vector2(-0.7f, 0.4f), out car.RearRb);
        car.FrontWheel = Wheel(s, "FrontWheel", wheelParent, car.Root.Transform, new Vector2(0.7f, 0.4f), out car.FrontRb);
        // Anchors are local to the body. The body sits 0.9 above the root, so -0.5 lands at 0.4,
        // exactly on the wheel's centre, and the suspension starts without an offset.
        car.FrontJoint = Joint(car.Body, car.FrontRb, new Vector2(0.7f, -0.5f));
        car.RearJoint = Joint(car.Body, car.RearRb, new Vector2(-0.7f, -0.5f));
        return car;
    }

    public void Drive(float motorSpeed, float torque = 50f)
    {
        // Both wheels are driven alike. A negative speed takes the car towards positive x, and a
        // later call replaces the earlier motor settings.
        foreach (var j in new[] { RearJoint, FrontJoint })
        {
            j.Motor = new JointMotor2D(motorSpeed, torque);
            j.UseMotor = true;
        }
    }

    private static GameObject Wheel(Scene s, string name, Transform parent, Transform root, Vector2 rootLocal, out Rigidbody2D rb)
    {
        var wheel = s.CreateObject(name, parent);
        // Placed in world space through the root, so the wheel stands in the same spot whether its
        // parent is the root or the body.
        wheel.Transform.Position = root.TransformPoint(new Vector3(rootLocal, 0f));
        rb = wheel.AddComponent<Rigidbody2D>();
        wheel.AddComponent<CircleCollider2D>().Radius = WheelRadius;
        return wheel;
    }

    private static WheelJoint2D Joint(GameObject body, Rigidbody2D wheel, Vector2 anchor)
    {
        var j = body.AddComponent<WheelJoint2D>();
        j.ConnectedBody = wheel;
        j.Anchor = anchor;
        j.Suspension = new JointSuspension2D(4f, 0.7f, 90f);
        return j;
    }
}

/// <summary>Counts contact callbacks without allocating (for scenes that are measured).</summary>
internal sealed class ContactCounter : Component
{
    /// <summary>
    /// Collisions and triggers share these counters, so on an object that meets both kinds the
    /// counts cannot be told apart.
    /// </summary>
    public int Enters, Stays, Exits;
    protected internal override void OnCollisionEnter2D(Collision2D c) => Enters++;
    protected internal override void OnCollisionStay2D(Collision2D c) => Stays++;
    protected internal override void OnCollisionExit2D(Collision2D c) => Exits++;
    protected internal override void OnTriggerEnter2D(Collider2D other) => Enters++;
    protected internal override void OnTriggerStay2D(Collider2D other) => Stays++;
    protected internal override void OnTriggerExit2D(Collider2D other) => Exits++;
}
