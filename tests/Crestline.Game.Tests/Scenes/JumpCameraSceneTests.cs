using Crestline.Engine.Rendering;
using Crestline.Game.Content.Testing;
using Crestline.Game.Flow;
using Crestline.Game.Vehicle;

namespace Crestline.Game.Tests.Scenes;

/// <summary>
/// Over a jump the ground stays in the picture, so a landing can be judged: in the endless mode and
/// in a level, every frame the car is well off the ground, the ground under it (found by the test's
/// own probe into the physics world, not the camera's reading of the ground line) is inside the
/// camera's view; the camera is back to its normal view soon after the landing.
/// </summary>
public class JumpCameraSceneTests
{
    [Theory]
    [InlineData(true, 0, 11)]
    [InlineData(false, 22, 5)]
    public void The_ground_stays_in_the_frame_through_a_jump(bool endless, int level, int seed)
    {
        var store = GameLaunch.Profile(name: "Ada", endless: endless);
        if (!endless) store.SetInt(Crestline.Game.Profile.ProfileKeys.LevelReached, level);
        var scene = GameLaunch.Start(store, seed: seed);
        var driver = new ScriptedDriver(scene);
        var vcam = scene.Find("CM vcam1").GetComponent<FollowCamera>();
        var levels = scene.Find("Controller").GetComponent<LevelController>();
        var run = scene.Find("Controller").GetComponent<Crestline.Game.Run.RunSession>();

        float highest = 0f, worst = float.MaxValue, highestCar = 1f;
        string carWhere = "";
        int airFrames = 0, outFrames = 0, groundedSince = -1, frame = 0;
        string where = "";
        bool settledAfterJump = false;
        for (; frame < 60 * 45 && !(levels.InLevelOver); frame++)
        {
            driver.Drive();
            scene.Tick(GameLaunch.Frame);
            var body = PlayerView.CarBody(scene);
            // Behind an end card the camera frames the wreck beside the card instead.
            if (body == null || !run.IsLive) continue;
            float? gap = PlayerView.GroundGap(scene);
            if (gap is not float g) continue;
            var cam = scene.Rendering.MainCamera;
            if (g > 1.5f)
            {
                airFrames++;
                groundedSince = -1;
                highest = MathF.Max(highest, g);
                float groundY = body.Transform.Position.Y - g;
                float bottom = cam.Transform.Position.Y - MathF.Abs(cam.OrthographicSize);
                // Room between the ground and the bottom edge, in world units: negative is ground out of the picture.
                float room = groundY - bottom;
                if (room < 0) outFrames++;
                // Nor does the car fly up under the display's top row.
                float topShare = (cam.Transform.Position.Y + MathF.Abs(cam.OrthographicSize) - body.Transform.Position.Y) / (2f * MathF.Abs(cam.OrthographicSize));
                if (topShare < highestCar) { highestCar = topShare; carWhere = $"frame {frame}: car {g:0.00} above the ground, {topShare:P0} of the picture below its top"; }
                if (room < worst) { worst = room; where = $"frame {frame} ({run.Steps} steps): car {g:0.00} above the ground, ground {groundY:0.00}, view bottom {bottom:0.00}, zoom {vcam.Zoom:0.00}"; }
            }
            else if (g < 0.9f)
            {
                if (groundedSince < 0) groundedSince = frame;
                // Back to the normal view on the ground after a jump (it widens again ahead of the next drop).
                if (highest > 3f && vcam.Zoom == 1f) settledAfterJump = true;
            }
        }
        Assert.True(highest > 3f, $"no real jump in {frame} frames (highest {highest:0.00}); the test proves nothing");
        Assert.True(worst > 0f, $"the ground left the picture in {outFrames} of {airFrames} frames; worst {where}");
        Assert.True(highestCar > 0.15f, $"the car went up under the top row: {carWhere}");
        Assert.True(settledAfterJump, $"the view never came back to normal on the ground after a jump (highest {highest:0.00}, {airFrames} frames in the air, zoom now {vcam.Zoom:0.00})");
    }

    [Fact]
    public void The_ground_the_camera_reads_is_the_ground_the_car_collides_with_after_pieces_are_laid_again()
    {
        // Pieces are pooled and laid again with other vertex counts; a plane keeps its longer arrays, so only
        // the counted vertices are this laying's. The camera's reading must match each piece's collider.
        var scene = GameLaunch.Start(GameLaunch.Profile(name: "Ada", endless: true), seed: 11);
        var driver = new ScriptedDriver(scene);
        for (int frame = 0; frame < 60 * 40; frame++)
        {
            driver.Drive();
            scene.Tick(GameLaunch.Frame);
        }
        var ground = scene.FindComponent<Hillweave.TerrainDisplayer>();
        int compared = 0;
        foreach (var piece in ground.TerrainManager.Pool.TerrainPieces)
        {
            var top = piece.TopMesh;
            var collider = top?.polygonCollider;
            if (top?.MeshObject == null || top.MeshObject.IsDestroyed || !top.MeshObject.ActiveInHierarchy || collider == null || collider.PathCount == 0) continue;
            var t = top.MeshObject.Transform;
            var path = collider.GetPath(0).Select(v => t.TransformPoint(new System.Numerics.Vector3(v, 0))).ToArray();
            float left = path.Min(v => v.X), right = path.Max(v => v.X);
            for (float x = left + 0.25f; x < right - 0.25f; x += 1.5f)
            {
                // The collider's top edge over x: the highest crossing of its outline.
                float? edge = null;
                for (int i = 0; i < path.Length; i++)
                {
                    var a = path[i];
                    var b = path[(i + 1) % path.Length];
                    if (x < MathF.Min(a.X, b.X) || x > MathF.Max(a.X, b.X) || a.X == b.X) continue;
                    float y = a.Y + (b.Y - a.Y) * (x - a.X) / (b.X - a.X);
                    edge = edge is float e ? MathF.Max(e, y) : y;
                }
                if (edge is not float want) continue;
                Assert.True(Hillweave.GroundLine.SurfaceAt(ground, x, out float got), $"no ground read at x = {x:0.00}");
                // Where pieces overlap the reading is the highest of them: never below this piece's top.
                Assert.True(got >= want - 0.01f, $"at x = {x:0.00} the camera reads the ground at {got:0.000}, the collider's top is {want:0.000}");
                Assert.True(got <= want + 0.01f || Overlapped(ground, piece, x), $"at x = {x:0.00} the camera reads the ground at {got:0.000}, above the collider's top {want:0.000}");
                compared++;
            }
        }
        Assert.True(compared > 100, $"only {compared} places compared; the test proves nothing");
    }

    // Whether another laid piece also spans x (overlapping ends read the higher of the two).
    private static bool Overlapped(Hillweave.TerrainDisplayer ground, Hillweave.TerrainPiece self, float x)
        => ground.TerrainManager.Pool.TerrainPieces.Any(p => p != self && p.TopMesh?.polygonCollider is { PathCount: > 0 } c
            && p.TopMesh.MeshObject is { IsDestroyed: false } o && o.ActiveInHierarchy
            && c.GetPath(0).Select(v => o.Transform.TransformPoint(new System.Numerics.Vector3(v, 0)).X) is var xs && x >= xs.Min() - 0.01f && x <= xs.Max() + 0.01f);

    [Theory]
    [InlineData(1.5f, 0.2f, 3.7f, 1f)]      // on the ground: the normal view
    [InlineData(10.0f, 0.0f, 3.7f, 3.55f)]  // high above it: zoomed out to keep it in, capped
    [InlineData(3.5f, 0.0f, 3.7f, 1.245f)]  // a little above the normal view's reach
    [InlineData(3.5f, 0.0f, 0f, 1f)]        // no lens: nothing to fit
    public void The_zoom_needed_keeps_the_ground_above_the_bottom_edge(float cameraY, float groundY, float lens, float expected)
    {
        float z = JumpZoom.Needed(cameraY, groundY, lens);
        Assert.Equal(MathF.Min(expected, JumpZoom.MaxZoom), z, 3);
        if (z < JumpZoom.MaxZoom && lens > 0) Assert.True(groundY >= cameraY - lens * z, "the ground is below the picture");
    }

    [Fact]
    public void The_zoom_goes_out_fast_and_comes_back_gently_to_exactly_normal()
    {
        float z = 1f;
        for (int i = 0; i < 15; i++) z = JumpZoom.Ease(z, 2f, 1f / 60f);
        Assert.True(z > 1.8f, $"out too slowly: {z} after a quarter second");
        float afterQuarter = z;
        for (int i = 0; i < 15; i++) z = JumpZoom.Ease(z, 1f, 1f / 60f);
        Assert.True(z > 1.4f && z < afterQuarter, $"back in too fast or not at all: {z}");
        for (int i = 0; i < 300; i++) z = JumpZoom.Ease(z, 1f, 1f / 60f);
        Assert.Equal(1f, z);
    }
}
