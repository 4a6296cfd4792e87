/*
 * Checks what the player sees around the car: the zoom and the lean of the dust at a given speed,
 * the dust frames per level, when wheel dust shows, and how the camera follows the road and the
 * body. The pure formulas are called directly with worked values. The other tests build a small
 * scene with just the objects involved, write speeds, contact flags and damage into public fields
 * by hand, then step the scene and read the result. The fields have to be set before the step that
 * is meant to see them.
 */
using System.Numerics;
using Crestline.Engine.Easing;
using Crestline.Engine.Rendering;
using Crestline.Engine.Scenes;
using Crestline.Engine.UI;
using Crestline.Game.Content.Areas;
using Crestline.Game.Content.Dust;
using Crestline.Game.Profile;
using Crestline.Game.Run;
using Crestline.Game.Tests.World;
using Crestline.Game.Vehicle;

namespace Crestline.Game.Tests.Vehicle;

public class CameraRigAndDustTests
{
    /// <summary>
    /// The size grows in a straight line from 10 to 75 km/h and is clamped outside that range. At
    /// 42.5 km/h, (42.5 - 10) / 65 = 0.5, so the size is 3.7 + 0.5 * 1.6 = 4.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 3.7f)]
    [InlineData(10f, 3.7f)]
    [InlineData(42.5f, 4.5f)]
    [InlineData(75f, 5.3f)]
    [InlineData(200f, 5.3f)]
    public void Speed_zoom_targets_between_the_normal_and_wide_sizes(float kmh, float size) =>
        Assert.Equal(size, CamPullWithSpeed.TargetSize(kmh), 4);

    [Fact]
    public void Speed_zoom_eases_towards_its_target_without_overshooting_and_stays_put_in_the_endless_mode()
    {
        // SmoothDamp keeps its current velocity in v between calls. Both loops must pass the same
        // variable, or the motion would start again from rest.
        float size = 3.7f, v = 0;
        for (int i = 0; i < 25; i++) size = Smoothing.SmoothDamp(size, 5.3f, ref v, 0.5f, 0.02f);
        Assert.InRange(size, 4.0f, 5.3f); // half a second in: most of the way
        for (int i = 0; i < 500; i++) size = Smoothing.SmoothDamp(size, 5.3f, ref v, 0.5f, 0.02f);
        // Ten more seconds have passed. The upper bound is the target itself, so the smallest
        // overshoot would fail.
        Assert.InRange(size, 5.29f, 5.3f);

        var scene = new Scene();
        FollowCamera vcam = null;
        RaceStats stats = null;
        scene.Build(s =>
        {
            stats = s.CreateObject("Controller").AddComponent<RaceStats>();
            var go = s.CreateObject("CM vcam1");
            vcam = go.AddComponent<FollowCamera>();
            // Bound without a session, which stands for the endless mode here.
            go.AddComponent<CamPullWithSpeed>().Bind(vcam, stats, session: null);
        });
        // At 100 km/h the target size would be 5.3, so an unchanged 3.7 shows that the zoom is
        // really off and not merely waiting for speed.
        stats.velocityToKm = 100;
        scene.Step(60);
        Assert.Equal(3.7f, vcam.OrthographicSize);
    }

    /// <summary>
    /// The angle falls in a straight line from 75 degrees at 10 km/h to 20 at 160. At 85 km/h,
    /// halfway, it is 75 - 27.5 = 47.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 75f)]
    [InlineData(10f, 75f)]
    [InlineData(85f, 47.5f)]
    [InlineData(160f, 20f)]
    [InlineData(300f, 20f)]
    public void Dust_leans_back_with_speed(float kmh, float angle) => Assert.Equal(angle, DustController.LeanAngle(kmh), 3);

    [Theory]
    [InlineData(0, "Desert")]
    [InlineData(3, "Desert")]
    [InlineData(7, "Snow")]
    [InlineData(12, "Dirt")]
    [InlineData(20, "Gravel")]
    [InlineData(28, "Desert")]
    [InlineData(33, "Snow")]
    [InlineData(38, "Dirt")]
    [InlineData(45, "Gravel")]
    [InlineData(21, "Asphalt")]   // the asphalt stages throw their own grit, not the gravel's
    [InlineData(25, "Asphalt")]
    [InlineData(46, "Asphalt")]
    [InlineData(50, "Asphalt")]
    [InlineData(51, "Desert")]
    public void Dust_frames_follow_the_ground_type_of_the_level(int level, string ground)
    {
        // No scene is needed, as the choice of frames depends on the level number alone.
        // Assert.Same compares references, so DustArt.Frames has to hand out the same array each
        // time it is asked for an area.
        var dust = new DustController();
        Assert.Same(DustArt.Frames(TestAreas.Of(ground)), dust.FramesForLevel(level));
    }

    [Fact]
    public void Every_level_raises_the_dust_of_the_area_its_backgrounds_show()
    {
        var dust = new DustController();
        for (int level = 1; level <= Crestline.Game.Flow.LevelController.LevelCount; level++)
            Assert.Same(DustArt.Frames(AreaCatalogue.Standard.OfLevel(level)), dust.FramesForLevel(level));
        // Guards the loop above: if two areas shared a texture, a level could show the wrong
        // area's dust with nobody noticing. The first frame's texture name stands for the whole
        // set.
        var frames = AreaCatalogue.Standard.All.Select(a => DustArt.Frames(a)[0].Texture.Name).ToArray();
        Assert.Equal(frames.Length, frames.Distinct().Count());
    }

    /// <summary>
    /// Builds a car with just the parts that decide whether dust shows: body damage, the rear
    /// wheel's contact flags, the run's speed and the dust's own renderer. The caller sets the
    /// flags and the speed, then steps.
    /// </summary>
    private static (Scene scene, DustController dust, WheelCollisions wheel, RaceStats stats) DustScene()
    {
        var scene = new Scene();
        // The values are assigned inside the lambda below, so the locals need a start value before
        // they can be returned.
        DustController dust = null; WheelCollisions wheel = null; RaceStats stats = null;
        scene.Build(s =>
        {
            stats = s.CreateObject("Controller").AddComponent<RaceStats>();
            var car = s.CreateObject("Car");
            var body = s.CreateObject("Body", car.Transform);
            var damage = body.AddComponent<Damage>();
            var w = s.CreateObject("RearWheel", car.Transform);
            wheel = w.AddComponent<WheelCollisions>();
            var d = s.CreateObject("Dust", car.Transform);
            d.AddComponent<SpriteRenderer>();
            dust = d.AddComponent<DustController>();
            dust.vehicle = w; dust.wheelCollisions = wheel; dust.mainDamage = damage;
            // Linked last, when the car's objects and components are in place; this is how the
            // speed source reaches the parts of the car.
            new Game.World.WorldLinks { RaceStats = stats }.Link(car);
        });
        return (scene, dust, wheel, stats);
    }

    [Theory]
    [InlineData(100f, true, false, true, true)]   // on the generated ground: shows
    [InlineData(100f, true, true, true, false)]   // on a platform: hidden
    [InlineData(100f, false, false, true, false)] // in the air: hidden
    [InlineData(100f, true, false, false, false)] // never touched normal ground: hidden
    [InlineData(30f, true, false, true, false)]   // too slow: hidden
    public void Wheel_dust_shows_only_fast_on_normal_ground(float kmh, bool grounded, bool platform, bool normal, bool shown)
    {
        var (scene, dust, wheel, stats) = DustScene();
        stats.velocityToKm = kmh;
        // The flags are written by hand in place of real contacts, so each row changes one
        // condition against the first row, which meets them all.
        wheel.isGrounded = grounded; wheel.isPlatform = platform; wheel.isNormalGround = normal;
        scene.Step(2);
        Assert.Equal(shown, dust.sr.Enabled);
    }

    [Fact]
    public void Two_successive_flicker_frames_are_never_the_same()
    {
        var (scene, dust, _, _) = DustScene();
        // With null as the start value the first comparison also demands that a sprite has been
        // set after one frame.
        Sprite last = null;
        for (int i = 0; i < 200; i++)
        {
            scene.Tick(0.05f);
            Assert.NotSame(last, dust.sr.Sprite);
            last = dust.sr.Sprite;
        }
    }

    [Fact]
    public void The_road_nudge_raises_the_camera_a_hundredth_a_frame_until_both_centre_sensors_touch()
    {
        var scene = new Scene();
        RoadPositionTracker upper = null, upperCenter = null, lowerCenter = null, lower = null;
        Camera cam = null;
        scene.Build(s =>
        {
            var camObj = s.CreateObject("Main Camera");
            camObj.Tag = "MainCamera";
            cam = camObj.AddComponent<Camera>();
            upper = s.CreateObject("upper").AddComponent<RoadPositionTracker>();
            upperCenter = s.CreateObject("upperCenter").AddComponent<RoadPositionTracker>();
            lowerCenter = s.CreateObject("lowerCenter").AddComponent<RoadPositionTracker>();
            lower = s.CreateObject("lower").AddComponent<RoadPositionTracker>();
            // The camera is moved by the flagged tracker, which reads the other three. If each of
            // the four moved it, the steps would add up to more than a hundredth.
            upperCenter.isUpperCenter = true;
            upperCenter.upperTracker = upper; upperCenter.lowerCenterTracker = lowerCenter; upperCenter.lowerTracker = lower;
        });
        // The road touches the upper sensor alone, so the camera climbs: ten steps of 0.01 give
        // 0.10.
        upper.isTouchingRoad = true;
        scene.Step(10);
        Assert.Equal(0.10f, cam.Transform.Position.Y, 4);
        // The upper sensor still touches, yet the two centre sensors together take precedence and
        // stop the movement.
        upperCenter.isTouchingRoad = lowerCenter.isTouchingRoad = true;
        scene.Step(10);
        Assert.Equal(0.10f, cam.Transform.Position.Y, 4);
        upper.isTouchingRoad = upperCenter.isTouchingRoad = lowerCenter.isTouchingRoad = false;
        // With just the lower sensor touching, the camera sinks at the same rate: 0.10 - 5 * 0.01
        // = 0.05.
        lower.isTouchingRoad = true;
        scene.Step(5);
        Assert.Equal(0.05f, cam.Transform.Position.Y, 4);
    }

    [Fact]
    public void Recentring_brings_the_camera_to_the_body_height_in_about_its_move_time_but_not_for_a_wreck()
    {
        var scene = new Scene();
        CarPositionTracker zone = null;
        GameObject camObj = null, body = null;
        Damage damage = null;
        scene.Build(s =>
        {
            camObj = s.CreateObject("Main Camera");
            camObj.Tag = "MainCamera";
            // The body is still at the origin, so this position is also the offset the camera
            // keeps from it: 2 in X and 0.5 in Y.
            camObj.Transform.Position = new Vector3(2, 0.5f, -10);
            camObj.AddComponent<Camera>();
            var car = s.CreateObject("Car");
            body = s.CreateObject("Body", car.Transform);
            damage = body.AddComponent<Damage>();
            zone = s.CreateObject("Zone").AddComponent<CarPositionTracker>();
            zone.moveTime = 1f;
        });
        zone.carBody = body; zone.damage = damage;
        // Moved after the scene is built, so the offset is not measured from this new place. The
        // camera should end at 10 + 2 and 3 + 0.5.
        body.Transform.LocalPosition = new Vector3(10, 3, 0);
        // 70 steps of 0.02 s are 1.4 s, a little more than the move time of one second, so the
        // move has finished.
        scene.Step(70);
        Assert.Equal(3.5f, camObj.Transform.Position.Y, 2);
        Assert.Equal(12f, camObj.Transform.Position.X, 2); // body x + the camera's start offset

        // Rear damage of 100 makes the car a wreck. The body then rises to 6, and the camera would
        // go to 6.5 if it still followed.
        damage.rearDamage = 100;
        body.Transform.LocalPosition = new Vector3(20, 6, 0);
        scene.Step(70);
        Assert.Equal(3.5f, camObj.Transform.Position.Y, 2);
    }
}
