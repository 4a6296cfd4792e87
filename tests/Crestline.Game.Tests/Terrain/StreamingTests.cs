/*
 * Runs a TerrainDisplayer in whole scenes and checks that its ground keeps ahead of the camera,
 * goes away behind it, survives hiding and a restart, and stops on rules it cannot use.
 * TerrainKit.Streaming returns a scene whose displayer is set up but has generated nothing; the
 * first Tick runs the first pass. From there a test either calls GenerateTerrain, which is one
 * pass at once, or advances the scene in steps of 1/60 s and leaves the timing to the displayer.
 * Results are read from the manager's piece pool, the scene's objects and its log.
 */
using System.Numerics;
using Crestline.Engine.Scenes;
using Hillweave;
using static Crestline.Game.Tests.Terrain.TerrainKit;

namespace Crestline.Game.Tests.Terrain;

public class StreamingTests
{
    /// <summary>
    /// The angle stays 0, so no corner pieces enter the counts. A fresh record per call lets a test
    /// alter its own copy.
    /// </summary>
    private static Settings Hills() => Record(Rule(TerrainStyle.Random, minH: 0, maxH: 3, minS: 6, maxS: 12, spacing: 1, mesh: 25));

    /// <summary>
    /// Min throws on an empty sequence, so the pool must hold a piece. The smallest end belongs to
    /// the piece that a missed removal would leave behind.
    /// </summary>
    private static float MinEnd(TerrainDisplayer d) => d.TerrainManager.Pool.TerrainPieces.Min(p => p.NextTerrainOrigin.X);

    [Fact]
    public void The_first_frame_builds_ground_from_the_component_to_beyond_the_view_plus_the_lead()
    {
        var start = new Vector3(-30, 4, 0);
        var (scene, d, cam) = Streaming(Hills(), start);
        Assert.Empty(d.TerrainManager.Pool.TerrainPieces); // set up at creation, nothing generated yet
        // An empty pool answers 0, not the start's x of -30.
        Assert.Equal(0f, d.TerrainManager.GetFarthestX());
        scene.Tick(1f / 60);
        Assert.True(d.PassRunning);
        Assert.Equal(start, d.TerrainManager.AllFrontTopVerticies[0]);
        Assert.True(d.TerrainManager.GetFarthestX() >= RightEdge(cam) + TerrainDisplayer.LeadAmount);
        Assert.NotNull(scene.Find(MeshPiece.ObjectName));
        Assert.NotNull(scene.Find(TerrainDisplayer.ObjectName).Transform.Find(TerrainManager.managerName));
        Assert.NotNull(scene.Find(TerrainDisplayer.ObjectName).Transform.Find(PrefabManager.ManagerName));
    }

    [Theory]
    [InlineData(1f)]   // slower than a piece a pass
    [InlineData(9f)]   // about 150 km/h at one pass every 0.2 s
    [InlineData(60f)]  // several pieces a pass
    public void Ground_is_kept_ahead_of_a_moving_camera_and_removed_behind_it(float unitsPerPass)
    {
        var (scene, d, cam) = Streaming(Hills());
        scene.Tick(1f / 60);
        float x = 0;
        int most = 0;
        for (int pass = 0; pass < 400; pass++)
        {
            x += unitsPerPass;
            cam.Transform.Position = new Vector3(x, 1, -10);
            // Remembered because a pass that finds enough ground leaves the chain alone: at 1 unit
            // a pass, many passes go by before another piece is due.
            float before = d.TerrainManager.GetFarthestX();
            d.GenerateTerrain(TerrainDisplayer.LeadAmount);
            Assert.True(d.TerrainManager.GetFarthestX() >= RightEdge(cam) + TerrainDisplayer.LeadAmount);
            // Removal happens in passes that grew the ground; those leave nothing ending more than the lead behind.
            if (d.TerrainManager.GetFarthestX() != before) Assert.True(MinEnd(d) >= LeftEdge(cam) - TerrainDisplayer.LeadAmount);
            most = Math.Max(most, d.TerrainManager.Pool.TerrainPieces.Count);
        }
        // The live chain spans the view and twice the lead, plus at most the pieces of one pass.
        float span = RightEdge(cam) - LeftEdge(cam) + 2 * TerrainDisplayer.LeadAmount + unitsPerPass;
        // A piece needs two key vertices, here at least 6 apart, so the span divided by 6 bounds
        // how many fit; the 4 extra allow for pieces that stick out at the ends. A span of 60
        // would allow 14.
        Assert.InRange(most, 2, (int)(span / 6f) + 4);
        Assert.Equal(0, scene.Log.ErrorCount);
    }

    [Fact]
    public void A_camera_moving_backwards_regenerates_nothing()
    {
        var (scene, d, cam) = Streaming(Hills());
        scene.Tick(1f / 60);
        for (float x = 0; x <= 600; x += 10) { cam.Transform.Position = new Vector3(x, 1, -10); d.GenerateTerrain(TerrainDisplayer.LeadAmount); }
        // Copied into a list of its own, since the pool's list goes on changing and would
        // otherwise be compared with itself.
        var pieces = d.TerrainManager.Pool.TerrainPieces.ToList();
        float farthest = d.TerrainManager.GetFarthestX();
        float firstStart = d.TerrainManager.AllFrontTopVerticies[0].X;
        // Runs on to -100, left of where the ground began, so the camera crosses stretches whose
        // pieces are long removed.
        for (float x = 600; x >= -100; x -= 10)
        {
            cam.Transform.Position = new Vector3(x, 1, -10);
            // Three steps a turn add up to 213, about 3.5 s, so the displayer's own timed passes
            // are covered as well as the direct calls.
            scene.Step(3);
            d.GenerateTerrain(TerrainDisplayer.LeadAmount);
        }
        Assert.Equal(pieces, d.TerrainManager.Pool.TerrainPieces);
        Assert.Equal(farthest, d.TerrainManager.GetFarthestX());
        Assert.Equal(firstStart, d.TerrainManager.AllFrontTopVerticies[0].X);
    }

    [Fact]
    public void Passes_run_every_fifth_of_a_second()
    {
        var (scene, d, cam) = Streaming(Hills());
        scene.Tick(1f / 60); // the first pass
        float farthest = d.TerrainManager.GetFarthestX();
        // From 500 the existing ground falls far short, so a pass that ran too early would show in
        // GetFarthestX.
        cam.Transform.Position = new Vector3(500, 1, -10);
        scene.Step(10); // 0.167 s: the next pass is not due yet
        Assert.Equal(farthest, d.TerrainManager.GetFarthestX());
        // Makes 13 steps since the first pass, 0.217 s, just over the interval.
        scene.Step(3);
        Assert.True(d.TerrainManager.GetFarthestX() >= RightEdge(cam) + TerrainDisplayer.LeadAmount);
    }

    [Fact]
    public void The_detail_plane_offset_is_fixed_whatever_is_authored()
    {
        var s = Hills();
        s.DetailPlaneOffset = new Vector3(3, -2, 7);
        var (scene, d, _) = Streaming(s);
        Assert.Equal(new Vector3(3, -2, 7), d.DetailPlaneOffset);
        // The component keeps the authored value, while the settings it generates from carry the
        // fixed one; the corner check below shows which of them reaches the mesh.
        Assert.Equal(new Vector3(0, 0.1f, -0.2f), d.Settings.DetailPlaneOffset);
        scene.Tick(1f / 60);
        var piece = d.TerrainManager.Pool.TerrainPieces[0];
        Near(piece.FrontMesh.TopLeftCorner + new Vector3(0, 0.1f, -0.2f), piece.DetailMesh.TopLeftCorner);
    }

    [Fact]
    public void A_restart_builds_the_ground_again_from_the_start_and_the_placement_rules_from_zero()
    {
        // Equal minimum and maximum fix the repeat distance at 10. The template builds nothing, as
        // only the rule's LastPrefabLocation is read.
        var rule = new PrefabRule { PrefabToClone = new Template("Marker", _ => { }), MinRepeatDistance = 10, MaxRepeatDistance = 10 };
        var s = Hills();
        s.PrefabRules = new List<PrefabRule> { rule };
        var start = new Vector3(-10, 0, 0);
        var (scene, d, cam) = Streaming(s, start);
        scene.Tick(1f / 60);
        for (float x = 0; x <= 800; x += 20) { cam.Transform.Position = new Vector3(x, 1, -10); d.GenerateTerrain(TerrainDisplayer.LeadAmount); }
        var oldManager = d.TerrainManager;
        var oldPieces = scene.FindAll(MeshPiece.ObjectName).ToList();
        // Placement progress is stored in the rule object, which outlives the manager. Left past
        // 800, it would carry over into the next run.
        Assert.True(rule.LastPrefabLocation.X > 800);

        d.Cleanup();
        Assert.Empty(scene.FindAll(TerrainManager.managerName));
        Assert.Empty(scene.FindAll(PrefabManager.ManagerName));
        Assert.All(oldPieces, p => Assert.True(p.IsDestroyed));
        Assert.Equal(Vector3.Zero, rule.LastPrefabLocation);
        // Twelve steps are 0.2 s, a full pass interval with no ground to work on.
        scene.Step(12); // the restart waits a moment: passes in between must not trip over the removed ground
        // A second Cleanup with nothing left to remove must be harmless.
        d.Cleanup();

        d.Setup();
        Assert.NotSame(oldManager, d.TerrainManager);
        // Back to the start before the next pass, because that pass builds as far as the camera's
        // view requires.
        cam.Transform.Position = new Vector3(0, 1, -10);
        scene.Tick(1f / 60); // the new ground comes with the next frame
        Assert.Equal(start, d.TerrainManager.AllFrontTopVerticies[0]);
        Assert.True(d.TerrainManager.GetFarthestX() >= RightEdge(cam) + TerrainDisplayer.LeadAmount);
        Assert.InRange(rule.LastPrefabLocation.X, start.X, 200);
        Assert.Single(scene.FindAll(TerrainManager.managerName));
        Assert.Equal(0, scene.Log.ErrorCount);
    }

    [Fact]
    public void Hidden_by_the_mode_switch_the_ground_goes_on_streaming_under_the_same_root()
    {
        var (scene, d, cam) = Streaming(Hills());
        scene.Tick(1f / 60);
        var hillweave = d.Transform;
        // Only the children are switched off. The displayer's own object stays active, so its
        // passes go on.
        for (int i = 0; i < hillweave.ChildCount; i++) hillweave.GetChild(i).GameObject.SetActive(false);
        Assert.Null(scene.Find(MeshPiece.ObjectName));
        cam.Transform.Position = new Vector3(400, 1, -10);
        scene.Step(30);
        Assert.True(d.TerrainManager.GetFarthestX() >= RightEdge(cam) + TerrainDisplayer.LeadAmount);
        // FindAll also counts inactive objects, unlike Find, so one result means the hidden root
        // was kept and no second one was made.
        Assert.Single(scene.FindAll(TerrainManager.managerName));
        Assert.Null(scene.Find(MeshPiece.ObjectName));
        for (int i = 0; i < hillweave.ChildCount; i++) hillweave.GetChild(i).GameObject.SetActive(true);
        Assert.NotNull(scene.Find(MeshPiece.ObjectName));
        Assert.Equal(0, scene.Log.ErrorCount);
    }

    [Fact]
    public void An_empty_rule_list_is_fatal_and_logged()
    {
        var s = Hills();
        s.Rules = new List<TerrainRule>();
        var (scene, d, _) = Streaming(s);
        // During creation the failure ends up in the log and disables the component; the direct
        // Setup call below throws the same message to its caller.
        Assert.Contains("ERROR Terrain rules required to generate vertices", scene.Log.Lines);
        Assert.False(d.Enabled);
        Assert.Null(d.TerrainManager);
        var e = Assert.Throws<InvalidOperationException>(d.Setup);
        Assert.Equal("Terrain rules required to generate vertices", e.Message);
        scene.Step(20);
        Assert.Null(scene.Find(MeshPiece.ObjectName));
    }

    [Fact]
    public void Without_rules_set_the_component_does_nothing_and_without_a_camera_it_waits()
    {
        var s = Hills();
        // Null means not configured and leaves the component idle, whereas an empty list is an
        // error.
        s.Rules = null;
        var (scene, d, cam) = Streaming(s);
        scene.Step(20);
        Assert.Null(d.TerrainManager);
        Assert.Null(scene.Find(MeshPiece.ObjectName));

        var (scene2, d2, cam2) = Streaming(Hills());
        cam2.GameObject.SetActive(false);
        // Forty steps are 0.67 s, enough for several passes, yet the missing camera is logged
        // once.
        scene2.Step(40);
        Assert.Empty(d2.TerrainManager.Pool.TerrainPieces);
        Assert.Equal(1, scene2.Log.Lines.Count(l => l.Contains("no main camera")));
        cam2.GameObject.SetActive(true);
        scene2.Step(13);
        Assert.NotEmpty(d2.TerrainManager.Pool.TerrainPieces);
    }

    [Fact]
    public async Task A_rule_that_cannot_make_a_piece_ends_the_pass_with_one_log_line_instead_of_hanging()
    {
        // Pieces of 5 under a key spacing of 10 never get the two key vertices a piece needs.
        var s = Record(Rule(TerrainStyle.Random, minH: 0, maxH: 1, minS: 10, maxS: 10, mesh: 5));
        var (scene, d, _) = Streaming(s);
        // Runs on another thread so that an endless generation loop fails the assertion after the
        // timeout rather than blocking the test run.
        var run = Task.Run(() => scene.Step(30));
        Assert.True(await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(20))) == run, "the generation pass did not end");
        Assert.Empty(d.TerrainManager.Pool.TerrainPieces);
        Assert.Equal(1, scene.Log.Lines.Count(l => l.Contains("stopped growing")));
        Assert.Equal(0, scene.Log.ErrorCount);
    }

    [Fact]
    public async Task A_fixed_rule_that_cannot_make_pieces_runs_out_and_the_ground_grows_again()
    {
        var bad = Rule(TerrainStyle.Random, TerrainLength.Fixed, minH: 0, maxH: 1, minS: 10, maxS: 10, ruleLength: 60, mesh: 5);
        var good = Rule(TerrainStyle.Random, minH: 0, maxH: 1, minS: 5, maxS: 8, mesh: 20);
        var (scene, d, cam) = Streaming(Record(bad, good));
        var run = Task.Run(() =>
        {
            // Four units every three steps is 16 units per 0.2 s interval.
            for (float x = 0; x < 2000; x += 4) { cam.Transform.Position = new Vector3(x, 1, -10); scene.Step(3); }
        });
        Assert.True(await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(30))) == run, "the generation pass did not end");
        // The last pass may lie almost an interval back, in which the camera moved up to about 16
        // units; the 20 covers that.
        Assert.True(d.TerrainManager.GetFarthestX() >= RightEdge(cam) + TerrainDisplayer.LeadAmount - 20);
        int stalls = scene.Log.Lines.Count(l => l.Contains("stopped growing"));
        Assert.Equal(1, stalls); // reported when it began, not again while it lasted
        Assert.Equal(0, scene.Log.ErrorCount);
    }
}
