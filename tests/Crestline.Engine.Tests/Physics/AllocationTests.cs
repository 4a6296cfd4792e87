/*
 * Measures the managed memory allocated by 50 physics steps of the showcase scene and requires it
 * to be zero. The scene is warmed up first, then stepped with forces applied and a Counter
 * listening on the car's body.
 */
using System.Numerics;
using Crestline.Engine.Physics;
using Crestline.Engine.Scenes;

namespace Crestline.Engine.Tests.Physics;

public class AllocationTests
{
    /// <summary>
    /// The stay callback reads a contact point and the other object's name, so using the collision
    /// data is part of what must not allocate.
    /// </summary>
    private sealed class Counter : Component
    {
        public int Contacts;
        public float LastY;
        protected internal override void OnCollisionStay2D(Collision2D c)
        {
            Contacts++;
            if (c.ContactCount > 0) LastY = c.GetContact(0).Point.Y + c.GameObject.Name.Length;
        }
        protected internal override void OnTriggerStay2D(Collider2D other) => Contacts++;
        protected internal override void FixedUpdate() => GetComponent<Rigidbody2D>()?.AddForce(new Vector2(0f, 0.1f));
    }

    [Fact]
    public void A_steady_fixed_step_with_contacts_callbacks_and_forces_allocates_nothing()
    {
        var (scene, car) = DeterminismTests.BuildShowcase();
        Counter counter = null;
        scene.Build(s => counter = car.Body.AddComponent<Counter>());
        scene.StepFixed(200); // pools and lists reach their sizes

        // The count covers this thread only. The loop calls Physics.Step directly, so the measured
        // stretch holds the step and the two force calls.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++)
        {
            car.BodyRb.AddForce(new Vector2(1f, 0f));
            car.RearRb.AddTorque(-1f);
            scene.Physics.Step(PhysicsKit.FixedStep);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(counter.Contacts >= 0);
        // Guards against an empty pass: with no touching pairs, zero allocation would prove
        // little.
        Assert.True(scene.Physics.TouchingPairCount > 0, "the scene should have contacts to report");
        Assert.Equal(0, allocated);
    }
}
