/*
 * Checks which collision and trigger callbacks game objects receive, in what order, on which fixed
 * step, and with what data. The tests build small scenes with PhysicsKit, attach a ContactLog to
 * the objects of interest, and step the scene a fixed number of times. The log holds strings of
 * the form kind:name:tag describing the other object, with the step number at the same index in
 * Steps. Its OnCollision hook lets a test look at the collision data, or change the scene, while
 * the callback is running.
 */
using System.Numerics;
using Crestline.Engine.Physics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Scenes;
using Crestline.Engine.UI;

namespace Crestline.Engine.Tests.Physics;

public class ContactCallbackTests
{
    /// <summary>Ways a resting crate stops touching the ground; each must give exactly one Exit to whoever is left.</summary>
    public static TheoryData<string> Separations => new() { "lifted", "destroyed later", "destroyed now", "deactivated", "collider disabled", "not simulated", "ground destroyed", "ground moved away" };

    /// <summary>
    /// Runs in two halves: 60 steps bring the crate to rest and check the steady pattern, then one
    /// separation is applied and 30 more steps show who gets the Exit.
    /// </summary>
    [Theory]
    [MemberData(nameof(Separations))]
    public void A_resting_crate_gets_enter_once_stay_every_step_and_one_exit(string how)
    {
        var scene = PhysicsKit.NewScene();
        GameObject ground = null, crate = null;
        ContactLog groundLog = null, crateLog = null;
        scene.Build(s =>
        {
            ground = s.Ground("Ground", tag: "Terrain");
            groundLog = ground.AddComponent<ContactLog>();
            crate = s.Crate("Crate", new Vector2(0f, 0.6f), tag: "Cargo");
            crateLog = crate.AddComponent<ContactLog>();
        });
        // Step numbers start at 0, so an Enter on step k leaves 60 - k - 1 steps for Stay. An
        // Enter on step 5, for example, is followed by 54 stays.
        scene.StepFixed(60); // lands within a few steps and comes to rest (then sleeps)

        Assert.Equal(1, crateLog.Count("CollisionEnter"));
        Assert.Equal("CollisionEnter:Ground:Terrain", crateLog.Events[0]);
        Assert.Equal("CollisionEnter:Crate:Cargo", groundLog.Events[0]);
        int firstStay = crateLog.Events.IndexOf("CollisionStay:Ground:Terrain");
        Assert.Equal(1, firstStay);
        Assert.Equal(crateLog.Steps[0] + 1, crateLog.Steps[firstStay]); // stay starts the step after enter
        // From then on one Stay per fixed step, sleeping or not.
        Assert.Equal(60 - crateLog.Steps[0] - 1, crateLog.Count("CollisionStay"));
        Assert.Equal(crateLog.Count("CollisionStay"), groundLog.Count("CollisionStay"));
        // The separation has to act on a sleeping body, since a sleeping pair that is never looked
        // at again could miss its Exit.
        Assert.True(crate.GetComponent<Rigidbody2D>().IsAwake == false, "the crate should have fallen asleep on the ground");

        switch (how)
        {
            case "lifted": crate.Transform.Position = new Vector3(0f, 5f, 0f); break;
            case "destroyed later": scene.Destroy(crate); break;
            case "destroyed now": scene.DestroyImmediate(crate); break;
            case "deactivated": crate.SetActive(false); break;
            case "collider disabled": crate.GetComponent<BoxCollider2D>().Enabled = false; break;
            case "not simulated": crate.GetComponent<Rigidbody2D>().Simulated = false; break;
            case "ground destroyed": scene.DestroyImmediate(ground); break;
            case "ground moved away": ground.Transform.Position = new Vector3(50f, -0.5f, 0f); break;
        }
        // Stays are counted before stepping on, so the range checks below see only those that
        // arrive after the separation.
        int groundStays = groundLog.Count("CollisionStay"), crateStays = crateLog.Count("CollisionStay");
        scene.StepFixed(30);

        // Here surviving means still being owed an Exit. A crate with its collider disabled still
        // exists, but it is left out because its own log must stay free of exits, as with a
        // destroyed or deactivated one.
        bool crateSurvives = how is "lifted" or "not simulated" or "ground destroyed" or "ground moved away";
        bool groundSurvives = how != "ground destroyed";
        if (groundSurvives)
        {
            Assert.Equal(1, groundLog.Count("CollisionExit"));
            Assert.Equal("CollisionExit:Crate:Cargo", groundLog.Events[^1]);
        }
        if (crateSurvives)
        {
            Assert.Equal(1, crateLog.Count("CollisionExit"));
            Assert.Equal("CollisionExit:Ground:Terrain", crateLog.Events[^1]);
        }
        else Assert.Equal(0, crateLog.Count("CollisionExit"));
        Assert.InRange(groundLog.Count("CollisionStay") - groundStays, 0, 1); // a deferred destroy still touches that frame
        Assert.InRange(crateLog.Count("CollisionStay") - crateStays, 0, 1);
        // Thirty steps of 0.02 s are 0.6 s of free fall, about 1.77 units. The crate started at
        // 0.6 and has settled lower, so it must end below -1 if it woke promptly.
        if (how.StartsWith("ground")) Assert.True(crate.Transform.Position.Y < -1f, "a crate asleep on ground that went away should wake and fall");
    }

    [Fact]
    public void A_body_falling_through_a_trigger_gets_enter_stays_and_one_exit_and_is_not_slowed()
    {
        var scene = PhysicsKit.NewScene();
        GameObject ball = null;
        ContactLog zoneLog = null, ballLog = null;
        scene.Build(s =>
        {
            var zone = s.CreateObject("Water");
            zone.Tag = "Liquid";
            zone.Transform.Position = new Vector3(0f, -3f, 0f);
            var box = zone.AddComponent<BoxCollider2D>();
            // The zone spans y from -4 to -2. The ball, radius 0.25 and starting at the origin,
            // overlaps it while its centre is between -1.75 and -4.25, roughly 0.33 s or 16 steps,
            // which leaves ample room for stays.
            box.Size = new Vector2(4f, 2f);
            box.IsTrigger = true;
            zoneLog = zone.AddComponent<ContactLog>();

            ball = s.CreateObject("Wheel");
            ball.Tag = "Player";
            ball.AddComponent<Rigidbody2D>();
            ball.AddComponent<CircleCollider2D>().Radius = 0.25f;
            ballLog = ball.AddComponent<ContactLog>();
        });
        // 150 steps of 0.02 s make the 3 s used in the fall check: 0.5 * 9.81 * 9 is about 44.1
        // units down.
        scene.StepFixed(150);

        Assert.Equal("TriggerEnter:Water:Liquid", ballLog.Events[0]);
        Assert.Equal("TriggerEnter:Wheel:Player", zoneLog.Events[0]);
        Assert.Equal(1, ballLog.Count("TriggerEnter"));
        Assert.Equal(1, ballLog.Count("TriggerExit"));
        Assert.Equal("TriggerExit:Water:Liquid", ballLog.Events[^1]);
        // One Enter and one Exit account for two events, so the rest must all be stays.
        Assert.Equal(ballLog.Events.Count - 2, ballLog.Count("TriggerStay"));
        Assert.True(ballLog.Count("TriggerStay") >= 2);
        // Consecutive steps: enter, stay per step, exit.
        for (int i = 1; i < ballLog.Steps.Count; i++) Assert.Equal(ballLog.Steps[i - 1] + 1, ballLog.Steps[i]);
        // Both sides must log the same sequence. Each names the other object, so the ball's name
        // and tag are swapped for the zone's before comparing.
        Assert.Equal(ballLog.Events, zoneLog.Events.Select(e => e.Replace("Wheel:Player", "Water:Liquid")).ToList());
        Assert.Equal(0, ballLog.Count("Collision"));
        // Free fall for 3 s from rest: triggers do not push.
        Assert.Equal(-0.5f * 9.81f * 9f, ball.Transform.Position.Y, 0.5f);
    }

    [Fact]
    public void A_fast_body_crossing_a_thin_trigger_within_one_step_gets_enter_then_exit_in_that_step()
    {
        var scene = PhysicsKit.NewScene();
        // Without gravity the dart flies straight along x and its position at each substep can be
        // worked out.
        scene.Physics.Gravity = Vector2.Zero;
        ContactLog log = null;
        scene.Build(s =>
        {
            var gate = s.CreateObject("Gate");
            gate.Transform.Position = new Vector3(1f, 0f, 0f);
            var box = gate.AddComponent<BoxCollider2D>();
            // The gate covers x 0.95 to 1.05, so the dart, radius 0.05, overlaps it only with its
            // centre between 0.9 and 1.1. Its substeps land on 0.8, 1.0 and 1.2, and only 1.0
            // overlaps. Fixed steps end at 0.8 and 1.6, so a check made only at their ends would
            // miss the gate.
            box.Size = new Vector2(0.1f, 2f);
            box.IsTrigger = true;

            var dart = s.CreateObject("Dart");
            var rb = dart.AddComponent<Rigidbody2D>();
            rb.Velocity = new Vector2(40f, 0f); // 0.2 units per substep, 0.8 per fixed step
            dart.AddComponent<CircleCollider2D>().Radius = 0.05f;
            log = dart.AddComponent<ContactLog>();
        });
        scene.StepFixed(4);

        Assert.Equal(new[] { "TriggerEnter:Gate:Untagged", "TriggerExit:Gate:Untagged" }, log.Events);
        // Equal step numbers show that Enter and Exit came in the same fixed step, with no Stay
        // between them.
        Assert.Equal(log.Steps[0], log.Steps[1]);
    }

    [Fact]
    public void Callbacks_reach_the_collider_object_and_its_rigidbody_object_with_points_normals_and_impact_speed()
    {
        var scene = PhysicsKit.NewScene();
        ContactLog bodyLog = null, bumperLog = null;
        var enterNormals = new List<Vector2>();
        var impact = Vector2.Zero;
        int enterPoints = 0;
        scene.Build(s =>
        {
            s.Ground("MeshPiece");
            // The car has the rigidbody but no collider of its own; the collider sits on the
            // child. Its log can only fill if contacts are passed from the collider's object to
            // the object of the attached body.
            var car = s.CreateObject("Body");
            car.Transform.Position = new Vector3(0f, 2f, 0f);
            car.AddComponent<Rigidbody2D>();
            bodyLog = car.AddComponent<ContactLog>();
            bodyLog.OnCollision = (kind, c) =>
            {
                // Stay events reach this handler too, and would overwrite the impact values and
                // add more normals.
                if (kind != ContactEvent.Enter) return;
                impact = c.RelativeVelocity;
                enterPoints = c.ContactCount;
                for (int i = 0; i < c.ContactCount; i++) enterNormals.Add(c.GetContact(i).Normal);
                // In the collision data the members with Other in their name belong to the
                // receiver's own side. Rigidbody belongs to the thing that was hit, and is null
                // because the ground has none.
                Assert.Equal("Bumper", c.OtherCollider.GameObject.Name);
                Assert.Same(c.OtherCollider.AttachedRigidbody, c.OtherRigidbody);
                Assert.Null(c.Rigidbody);
            };
            var bumper = s.CreateObject("Bumper", car.Transform);
            // The underside of the box is 0.5 below the car's origin, so from y 2 it falls 1.5
            // units and lands at about sqrt(2 * 9.81 * 1.5) = 5.4 units per second, inside the
            // range checked below.
            bumper.Transform.LocalPosition = new Vector3(0f, -0.25f, 0f);
            bumper.AddComponent<BoxCollider2D>().Size = new Vector2(2f, 0.5f);
            bumperLog = bumper.AddComponent<ContactLog>();
        });
        scene.StepFixed(60);

        Assert.Equal("CollisionEnter:MeshPiece:Ground", bodyLog.Events[0]);
        // The child with the collider and the parent with the body must receive identical events
        // in the same order.
        Assert.Equal(bodyLog.Events, bumperLog.Events);
        Assert.Equal(2, enterPoints); // a flat face on flat ground
        Assert.All(enterNormals, n => Assert.Equal(1f, n.Y, 3));
        // Ground minus falling body: the ground comes up at the body at the fall speed of ~1.5 units.
        Assert.InRange(impact.Y, 4.5f, 6f);
        Assert.Equal(0f, impact.X, 3);
    }

    [Fact]
    public void Objects_destroyed_or_made_inside_callbacks_do_not_break_the_step_and_the_survivor_gets_exit()
    {
        var scene = PhysicsKit.NewScene();
        ContactLog groundLog = null;
        var coins = new List<GameObject>();
        scene.Build(s =>
        {
            var ground = s.Ground();
            groundLog = ground.AddComponent<ContactLog>();
            groundLog.OnCollision = (kind, c) =>
            {
                // Destroying an object raises an Exit here as well; without this check the handler
                // would act again on something already being removed.
                if (kind != ContactEvent.Enter) return;
                // Game code reacting to a landing: remove what landed at once, drop a replacement in.
                var landed = c.GameObject;
                // Crate 0 takes the immediate path while its contact is being reported; the other
                // crates and the coins take the deferred one, so both kinds of removal happen
                // inside callbacks.
                if (landed.Name == "Crate 0") s.DestroyImmediate(landed);
                else s.Destroy(landed);
                // Only crates leave a coin, which ends the chain: three crates and three coins
                // make the six landings expected below. The coins go to x 5, 7 and 9, away from
                // the crates and from each other.
                if (landed.Name.StartsWith("Crate")) coins.Add(s.Crate("Coin", new Vector2(5f + coins.Count * 2f, 0.3f), 0.5f));
            };
            for (int i = 0; i < 3; i++) s.Crate($"Crate {i}", new Vector2(i * 2f - 2f, 0.52f));
        });
        // Forty steps leave time for both rounds: the crates drop from 0.52, then the coins made
        // by those landings fall and are destroyed in turn.
        scene.StepFixed(40);

        Assert.Equal(0, scene.Log.ErrorCount);
        Assert.Null(scene.Find("Crate 0"));
        Assert.Null(scene.Find("Crate 1"));
        // Each landing destroyed its crate and made a coin; every coin landed and was destroyed too.
        Assert.Equal(6, groundLog.Count("CollisionEnter"));
        Assert.Equal(6, groundLog.Count("CollisionExit"));
        Assert.Equal(3, coins.Count);
        Assert.All(coins, c => Assert.True(c.IsDestroyed));
        Assert.Equal(1, scene.Physics.BodyCount); // only the ground is left
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_kinematic_trigger_notices_static_ground_only_with_full_kinematic_contacts(bool full)
    {
        var scene = PhysicsKit.NewScene();
        GameObject sensor = null;
        ContactLog log = null;
        scene.Build(s =>
        {
            s.Ground("MeshPiece");
            var camera = s.CreateObject("Camera");
            camera.Transform.Position = new Vector3(0f, 3f, -10f);
            // The sensor is moved only through its parent, so the physics side has to pick up a
            // world position that changed without the sensor's own transform being set.
            sensor = s.CreateObject("Upper Centre", camera.Transform);
            var rb = sensor.AddComponent<Rigidbody2D>();
            rb.BodyType = RigidbodyType2D.Kinematic;
            // This flag is the sole difference between the two cases. A kinematic body against
            // static ground is reported only when it is set.
            rb.UseFullKinematicContacts = full;
            var box = sensor.AddComponent<BoxCollider2D>();
            box.IsTrigger = true;
            log = sensor.AddComponent<ContactLog>();
        });
        scene.StepFixed(5);
        // Confirms that the sensor starts clear of the ground, so the events checked later come
        // from the dip.
        Assert.Empty(log.Events);

        // The camera dips so the sensor reaches into the ground, then rises again.
        sensor.Transform.Parent.Position = new Vector3(0f, 0.2f, -10f);
        // Three steps inside the ground give one Enter and two stays, and the first step after
        // rising gives the Exit.
        scene.StepFixed(3);
        sensor.Transform.Parent.Position = new Vector3(0f, 3f, -10f);
        scene.StepFixed(3);

        if (!full) Assert.Empty(log.Events);
        else Assert.Equal(new[] { "TriggerEnter:MeshPiece:Ground", "TriggerStay:MeshPiece:Ground", "TriggerStay:MeshPiece:Ground", "TriggerExit:MeshPiece:Ground" }, log.Events);
        // It stays kinematic to game code: no gravity, no mass, exactly where the camera put it.
        Assert.Equal(0f, sensor.GetComponent<Rigidbody2D>().Mass);
        // The sensor has no local offset, so its world position must equal the camera's exactly; a
        // drift from gravity or contact pushes would show here.
        Assert.Equal(new Vector3(0f, 3f, -10f), sensor.Transform.Position);
    }
}
