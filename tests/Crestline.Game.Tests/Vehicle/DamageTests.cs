/*
 * Checks how a car's front, rear and top damage totals grow, when they wreck it, and what a wreck
 * does to the car, the labels, the crash sounds and the run. The tests share no state: they build
 * a VehicleWorld, spawn a Car, write totals or place obstacles, advance frames with Hold or Steps,
 * then read the result back. Floating supplies a car without weight or ground contact, so the
 * totals change only by what a test writes; tests of real contact build their own world. A written
 * total has no effect until a frame has run, so the order is set, advance, assert.
 */
using System.Numerics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Scenes;
using Crestline.Game.Content.Vehicles;
using Crestline.Game.Vehicle;

namespace Crestline.Game.Tests.Vehicle;

public class DamageTests
{
    /// <summary>
    /// The first frame runs before invulnerable is written, so the requested value replaces
    /// whatever the car had after starting. With vulnerable false, totals can go past 100 without a
    /// wreck or a clamp, which the stage, sound and label tests rely on. The optional controller
    /// callback adds components to the controller object.
    /// </summary>
    private static (VehicleWorld, Car) Floating(bool vulnerable = true, Action<GameObject> controller = null)
    {
        var w = VehicleWorld.Weightless(controller);
        var car = w.Spawn(0, groundTop: 10f);
        w.Hold(null, 1);
        car.Damage.invulnerable = !vulnerable;
        return (w, car);
    }

    /// <summary>
    /// Overwrites all three totals and does nothing more; the caller must advance a frame before
    /// wreck state, clamping, stages or labels follow.
    /// </summary>
    private static void SetTotals(Car car, float front, float rear, float top)
    {
        car.Damage.frontDamage = front;
        car.Damage.rearDamage = rear;
        car.Damage.topDamage = top;
    }

    // The rear counts rounded (from 99.5), the front exactly (from 100); totals of 100 or more are clamped.
    [Theory]
    [InlineData(0f, 99.5f, 0f, true, 0f, 99.5f, 0f)]
    [InlineData(0f, 99.49f, 0f, false, 0f, 99.49f, 0f)]
    [InlineData(99.75f, 0f, 0f, false, 99.75f, 0f, 0f)]
    [InlineData(100f, 0f, 0f, true, 100f, 0f, 0f)]
    [InlineData(130f, 20f, 120f, true, 100f, 20f, 100f)]
    [InlineData(10f, 10f, 150f, false, 10f, 10f, 100f)]
    public void The_front_wrecks_from_100_and_the_rear_from_99_5_and_totals_are_clamped(
        float front, float rear, float top, bool wrecked, float frontAfter, float rearAfter, float topAfter)
    {
        // The rows separate the three rules: a rear of 99.49 rounds to 99 and survives, a front of
        // 99.75 would round to 100 but is compared unrounded and survives, and a top of 150 is cut
        // to 100 without wrecking anything by itself.
        var (w, car) = Floating();
        SetTotals(car, front, rear, top);
        w.Hold(null, 1);
        Assert.Equal(wrecked, car.Damage.IsWrecked);
        Assert.Equal((frontAfter, rearAfter, topAfter), (car.Damage.frontDamage, car.Damage.rearDamage, car.Damage.topDamage));
    }

    [Fact]
    public void While_invulnerable_nothing_is_wrecked_or_clamped()
    {
        // Front and rear are both at wrecking level here, so only the flag can hold the wreck
        // back. The labels still follow the unclamped totals, hence 130%.
        var (w, car) = Floating(vulnerable: false);
        SetTotals(car, 130f, 100f, 100f);
        w.Hold(null, 3);
        Assert.False(car.Damage.IsWrecked);
        Assert.Equal(130f, car.Damage.frontDamage);
        Assert.Equal("130%", w.FrontLabel.Text);
        Assert.Equal("100%", w.RearLabel.Text);
    }

    [Fact]
    public void A_wreck_loses_its_wheels_drive_downforce_and_engine_and_rests_on_its_floor()
    {
        var (w, car) = Floating();
        // Drag, gravity scale and spin are set to values a wreck must replace; with ordinary
        // values the wheel assertions below could pass without any reset.
        car.RearRb.Drag = 120f;
        car.RearRb.GravityScale = 0.5f;
        car.RearRb.AngularVelocity = -900f;
        Assert.False(car.Floor.ActiveSelf);
        car.Damage.rearDamage = 100f;
        w.Hold(null, 1);

        Assert.False(car.FrontJoint.Enabled);
        Assert.False(car.RearJoint.Enabled);
        Assert.False(car.Controls.Enabled);
        Assert.False(car.Body.GetComponent<Downforce>().Enabled);
        Assert.True(car.Floor.ActiveSelf);
        Assert.True(car.Engine.muteAll);
        foreach (var wheel in new[] { car.RearRb, car.FrontRb })
        {
            Assert.Equal(0f, wheel.Drag);
            Assert.Equal(0.05f, wheel.AngularDrag);
            Assert.Equal(1f, wheel.GravityScale);
        }
        // A small range rather than exactly zero leaves room for a little spin picked up in the
        // same frame's physics.
        Assert.InRange(car.RearRb.AngularVelocity, -1f, 1f);
    }

    // A wreck at speed scrapes to a halt on its skid: a car that has lost its wheels does not roll on
    // for seconds at highway speed. Front or rear, light car or heavy one.
    [Theory]
    [InlineData(0, "rear")]
    [InlineData(0, "front")]
    [InlineData(5, "rear")]
    [InlineData(9, "front")]
    public void A_wreck_at_speed_scrapes_to_a_halt_within_two_seconds(int vehicle, string part)
    {
        var w = new VehicleWorld(s => VehicleWorld.Flat(s));
        var car = w.Spawn(vehicle);
        // Half a second at 60 frames per second puts the car on the ground under throttle before
        // its speed is imposed.
        w.Hold(VehicleWorld.Throttle, 30);
        // Highway speed, as if it had been driven up to it.
        car.BodyRb.Velocity = new System.Numerics.Vector2(30f, 0f);
        // Wheels and body get the same velocity; otherwise the joints would drag the body back
        // towards the slower wheels. At 2.63 units to 2 m, 30 units per second is about 22.8 m/s
        // or 82 km/h, which clears the 75 km/h check.
        car.RearRb.Velocity = car.FrontRb.Velocity = car.BodyRb.Velocity;
        w.Hold(VehicleWorld.Throttle, 1);
        Assert.True(car.Kmh > 75f, $"{car.Kmh:0} km/h before the wreck");
        if (part == "rear") car.Damage.rearDamage = 100f; else car.Damage.frontDamage = 100f;
        w.Hold(VehicleWorld.Throttle, 1);
        Assert.True(car.Damage.IsWrecked);
        // The throttle stays down for the whole 120 frames, so the car must stop although the
        // player still asks for drive.
        w.Hold(VehicleWorld.Throttle, 120);
        Assert.InRange(car.Kmh, -3f, 3f);
    }

    // The wreck keeps its wheels spun down and loose frame after frame, not only in its first one.
    [Fact]
    public void A_wreck_holds_its_wheels_loose_and_its_drive_off_in_every_later_frame()
    {
        var (w, car) = Floating();
        car.Damage.frontDamage = 100f;
        w.Hold(null, 1);
        Assert.True(car.Damage.IsWrecked);

        // Spin and drag are disturbed after the wreck has already been handled. A reset done only
        // on the frame of wrecking would leave -900 and 50 in place.
        car.RearRb.AngularVelocity = -900f;
        car.FrontRb.Drag = 50f;
        w.Hold(null, 1);

        Assert.InRange(car.RearRb.AngularVelocity, -1f, 1f);
        Assert.Equal(0f, car.FrontRb.Drag);
        Assert.False(car.FrontJoint.Enabled);
        Assert.False(car.RearJoint.Enabled);
        Assert.False(car.Controls.Enabled);
        Assert.True(car.Floor.ActiveSelf);
    }

    // In the endless mode the run ends in the first frame the wreck's speed rounds to 0 km/h.
    [Theory]
    [InlineData(30f, false)]
    [InlineData(0.6f, false)]
    [InlineData(0.5f, true)]
    [InlineData(-0.4f, true)]
    public void The_run_ends_only_once_the_wreck_has_come_to_rest(float kmh, bool ends)
    {
        // GameOver and RunSession need each other, so both are added before either is bound.
        // BeginOnStart makes the run begin by itself, giving the wreck a run to end.
        var (w, car) = Floating(controller: c =>
        {
            var runEnd = c.AddComponent<Crestline.Game.Flow.GameOver>();
            var run = c.AddComponent<Crestline.Game.Run.RunSession>();
            run.Bind(null, null, null, runEnd, null, null);
            runEnd.Bind(run, null, null, null, null, null, null, null, null, null, null, null, null);
            run.BeginOnStart = true;
        });
        // The speed is written directly, so the floating car need not move. 0.6 rounds to 1 and
        // the run goes on, while 0.5 and -0.4 both round to 0 and end it.
        w.RaceStats.velocityToKm = kmh;
        car.Damage.frontDamage = 100f;
        w.Hold(null, 2);
        // Once, however many frames the wreck lies there.
        Assert.Equal(ends ? 1 : 0, w.Scene.Log.Count("ActivateGameOverScreen"));
        Assert.Equal(ends, w.Controller.GetComponent<Crestline.Game.Flow.GameOver>().InGameOver);
    }

    [Fact]
    public void Spikes_before_the_first_touch_wreck_the_vehicle_only_once_the_player_touches()
    {
        // The bed is 1 high and centred at -0.5, so its top lies at y = 0 and the car drops onto
        // it from its lift of 0.5. Floating is not used, because the car must keep the state it
        // has before a first touch.
        var w = new VehicleWorld(s => VehicleWorld.Box(s, "Spike bed", "Spikes", new Vector2(0, -0.5f), new Vector2(40, 1)));
        var car = w.Spawn(0, lift: 0.5f);
        w.Hold(null, 60);
        Assert.Equal(100f, car.Damage.frontDamage);
        Assert.False(car.Damage.IsWrecked);
        // The totals have been at 100 all along; a single step with a touch is enough to turn them
        // into a wreck.
        w.Steps(VehicleWorld.Throttle, 1);
        Assert.True(car.Damage.IsWrecked);
    }

    // A total far past several thresholds still shows one stage per frame, in order.
    [Theory]
    [InlineData("front", 90f, new[] { 1, 2, 3, 4, 5, 5 })]
    [InlineData("front", 33f, new[] { 1, 2, 2 })]
    [InlineData("front", 15.9f, new[] { 0, 0 })]
    [InlineData("rear", 90f, new[] { 1, 2, 3, 4, 4 })]
    [InlineData("rear", 40f, new[] { 1, 2, 2 })]
    [InlineData("top", 50f, new[] { 1, 2, 2 })]
    [InlineData("top", 1f, new[] { 1, 1 })]
    public void Damage_stages_advance_one_per_frame_and_swap_the_sprite(string group, float total, int[] stages)
    {
        // The last number in most rows is repeated to show that the stage stops where the total
        // puts it: 33 on the front gives 1, 2 and then stays at 2.
        var (w, car) = Floating(vulnerable: false);
        var d = car.Damage;
        var body = car.Body.GetComponent<SpriteRenderer>();
        var front = car.Body.Transform.Find("Front").GameObject.GetComponent<SpriteRenderer>();
        var rear = car.Body.Transform.Find("Rear").GameObject.GetComponent<SpriteRenderer>();
        if (group == "front") d.frontDamage = total;
        if (group == "rear") d.rearDamage = total;
        if (group == "top") d.topDamage = total;
        foreach (int expected in stages)
        {
            w.Hold(null, 1);
            // The stage number is also the index into the group's sprites, so the two must stay in
            // step. The top has no child object of its own here: its damage is drawn by the body's
            // renderer.
            var (stage, renderer, sprites) = group switch
            {
                "front" => (d.frontDamageNum, front, d.frontSprites),
                "rear" => (d.rearDamageNum, rear, d.rearSprites),
                _ => (d.topDamageNum, body, d.bodySprites),
            };
            Assert.Equal(expected, stage);
            Assert.Same(sprites[expected], renderer.Sprite);
        }
    }

    [Fact]
    public void Crash_clips_play_in_turn_and_never_over_one_another()
    {
        var (w, car) = Floating(vulnerable: false);
        var d = car.Damage;
        var crash = d.crash;

        d.frontDamage = 90f;           // five stage advances in five frames
        w.Hold(null, 5);
        Assert.Equal(5, d.frontDamageNum);
        Assert.Equal(1, crash.PlayCount);  // the first clip was still playing for the other four
        Assert.Same(d.crash1, crash.Clip);
        Assert.Equal(1, d.crashSoundNum);

        // Sixty frames let the clip run out. Without the wait the next stage advance would find
        // the source busy and start nothing, as in the five frames above.
        w.Hold(null, 60);              // the first clip is over
        Assert.False(crash.IsPlaying);
        d.rearDamage = 25f;
        w.Hold(null, 1);
        Assert.Same(d.crash2, crash.Clip);
        w.Hold(null, 60);
        d.topDamage = 5f;
        w.Hold(null, 1);
        Assert.Same(d.crash3, crash.Clip);
        w.Hold(null, 60);
        // The rear already advanced at 25, so it needs a higher total to reach a new stage. This
        // fourth clip is crash1 again and leaves crashSoundNum at 1, which shows that the turn
        // wraps after three.
        d.rearDamage = 45f;
        w.Hold(null, 1);
        Assert.Same(d.crash1, crash.Clip);
        Assert.Equal(4, crash.PlayCount);
        Assert.Equal(1, d.crashSoundNum);
    }

    // Whole percentages, rounded to nearest with halves to even.
    [Theory]
    [InlineData(0f, 0f, "0%", "0%")]
    [InlineData(12.5f, 13.5f, "12%", "14%")]
    [InlineData(99.6f, 0.49f, "100%", "0%")]
    public void The_labels_show_whole_percentages(float front, float rear, string frontText, string rearText)
    {
        var (w, car) = Floating(vulnerable: false);
        car.Damage.frontDamage = front;
        car.Damage.rearDamage = rear;
        w.Hold(null, 1);
        Assert.Equal(frontText, w.FrontLabel.Text);
        Assert.Equal(rearText, w.RearLabel.Text);
    }

    [Fact]
    public void The_labels_stop_once_both_front_and_rear_are_above_100()
    {
        // Invulnerability is needed because clamping would otherwise hold the totals at 100, and
        // the condition "above 100" could not be met.
        var (w, car) = Floating(vulnerable: false);
        SetTotals(car, 120f, 50f, 0f);
        w.Hold(null, 1);
        // With 120 and 50 only one total is above 100 and the labels still update. Now both are,
        // so the rear label keeps 50% instead of showing 101%.
        SetTotals(car, 120f, 101f, 0f);
        w.Hold(null, 1);
        Assert.Equal(("120%", "50%"), (w.FrontLabel.Text, w.RearLabel.Text));
    }

    // A static block touching one damage collider of a floating car; the car is held still each step.
    [Theory]
    [InlineData("front", "MeshPiece", "Untagged", 1f, 0f, 0f)]
    [InlineData("rear", "MeshPiece", "Untagged", 0f, 1f, 0f)]
    [InlineData("roof", "MeshPiece", "Untagged", 1f, 1f, 1f)]
    [InlineData("front", "Rock", "Terrain", 1f, 0f, 0f)]
    [InlineData("rear", "Rock", "Ground", 0f, 1f, 0f)]
    [InlineData("roof", "Platform", "Untagged", 0f, 0f, 0f)]
    [InlineData("front", "Rock", "Untagged", 0f, 0f, 0f)]
    public void Each_damage_collider_wears_its_own_total_while_it_scrapes_ground(string part, string name, string tag, float front, float rear, float top)
    {
        var blueprint = VehicleTable.Standard[0];
        var w = VehicleWorld.Weightless();
        var car = w.Spawn(0, groundTop: 10f);
        w.Hold(null, 1);
        var c = car.Body.Transform.Position;
        // A block's half size is 0.25 in the direction facing the car and its centre lies 0.24
        // beyond the blueprint's edge, so it overlaps that edge by 0.01: enough for contact
        // without a deep push. The front and rear blocks sit a quarter of the height below the
        // centre.
        var (centre, size) = part switch
        {
            "front" => (new Vector2(c.X + blueprint.Length / 2 + 0.24f, c.Y - blueprint.Height / 4), new Vector2(0.5f, 0.2f)),
            "rear" => (new Vector2(c.X - blueprint.Length / 2 - 0.24f, c.Y - blueprint.Height / 4), new Vector2(0.5f, 0.2f)),
            _ => (new Vector2(c.X, c.Y + blueprint.Height / 2 + 0.24f), new Vector2(0.4f, 0.5f)),
        };
        w.Scene.Build(s => VehicleWorld.Box(s, name, tag, centre, size));
        const int steps = 40;
        for (int i = 0; i < steps; i++)
        {
            // Contact pushes the bodies apart, so their motion is cleared before each step; a car
            // that drifted off the block would stop wearing and miss the expected total.
            foreach (var rb in new[] { car.BodyRb, car.RearRb, car.FrontRb }) { rb.Velocity = Vector2.Zero; rb.AngularVelocity = 0; }
            w.Steps(null, 1);
        }
        var d = car.Damage;
        // Wear is 0.25 per step, so 40 steps give 10. The row's 1 or 0 selects which totals
        // receive it; ground on the roof raises all three.
        float wear = 0.25f * steps;
        Assert.Equal(front * wear, d.frontDamage, 0.01f);
        Assert.Equal(rear * wear, d.rearDamage, 0.01f);
        Assert.Equal(top * wear, d.topDamage, 0.01f);
        Assert.Equal(part == "roof" && top > 0, d.topIsGrounded);
    }

    [Theory]
    [InlineData("front")]
    [InlineData("roof")]
    public void Spikes_on_any_damage_collider_set_all_three_totals_to_100(string part)
    {
        var blueprint = VehicleTable.Standard[0];
        var w = VehicleWorld.Weightless();
        var car = w.Spawn(0, groundTop: 10f);
        w.Hold(null, 1);
        var c = car.Body.Transform.Position;
        var centre = part == "front" ? new Vector2(c.X + blueprint.Length / 2 + 0.24f, c.Y - blueprint.Height / 4) : new Vector2(c.X, c.Y + blueprint.Height / 2 + 0.24f);
        w.Scene.Build(s => VehicleWorld.Box(s, "Spikes", "Spikes", centre, new Vector2(0.5f, 0.5f)));
        // Exactly 100 after several steps shows that spikes set the totals rather than add to
        // them.
        w.Steps(null, 4);
        Assert.Equal((100f, 100f, 100f), (car.Damage.frontDamage, car.Damage.rearDamage, car.Damage.topDamage));
    }

    [Fact]
    public void Lying_on_the_roof_wears_front_and_rear_as_fast_as_the_roof()
    {
        var w = new VehicleWorld(s => VehicleWorld.Flat(s));
        var car = w.Spawn(0, lift: 2f, rotation: 180f);
        w.Hold(null, 120);
        var d = car.Damage;
        Assert.True(d.topIsGrounded);
        Assert.True(d.topDamage > 10f, $"roof {d.topDamage}");
        // Exact equality holds because front and rear gain the same amounts in the same steps as
        // the roof; separate wear from another contact would break it.
        Assert.Equal(d.topDamage, d.frontDamage);
        Assert.Equal(d.topDamage, d.rearDamage);
    }
}
