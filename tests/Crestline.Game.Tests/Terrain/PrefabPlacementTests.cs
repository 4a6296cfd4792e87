/*
 * Checks where copies of templates are placed along generated ground, and how they are hidden,
 * reused and destroyed. Make builds a scene, a terrain and a prefab manager from one settings
 * record and lays the first stretch; Extend lengthens the ground and then runs a placement pass
 * over it. Tests compare the copies under the placement root with positions worked out by hand.
 * The rules carry their own progress between passes, so a rule object belongs to one ground and
 * must not be shared.
 */
using System.Numerics;
using Crestline.Engine.Scenes;
using Hillweave;
using static Crestline.Game.Tests.Terrain.TerrainKit;

namespace Crestline.Game.Tests.Terrain;

public class PrefabPlacementTests
{
    // The ground starts off the origin: the zero vector means "no ground" to the placement code.
    private static readonly Vector3 Start = new(2, 1, 0);

    /// <summary>
    /// Holds what one test needs together: the settings, the terrain and the placement working on
    /// the same scene.
    /// </summary>
    private sealed class Ground
    {
        public Scene Scene;
        public Settings Settings;
        public TerrainManager Terrain;
        public PrefabManager Prefabs;
        public Template Marker = new("Marker", _ => { });

        /// <summary>
        /// Hidden copies stay children of the placement root, so passing false counts each copy
        /// made so far, and true only those standing on the ground.
        /// </summary>
        public List<GameObject> Copies(bool activeOnly = true)
        {
            var root = Prefabs.PrefabManagerObject;
            var list = new List<GameObject>();
            for (int i = 0; i < root.Transform.ChildCount; i++)
            {
                var go = root.Transform.GetChild(i).GameObject;
                if (!activeOnly || go.ActiveSelf) list.Add(go);
            }
            return list;
        }

        /// <summary>
        /// The order is that of the children, not of x, because a reused copy keeps its old place
        /// in the list. SameXs sorts for this reason.
        /// </summary>
        public List<float> Xs() => Copies().Select(c => c.Transform.Position.X).ToList();

        /// <summary>
        /// Ground first, then placement, since the pass can only look at vertices that already
        /// exist.
        /// </summary>
        public void Extend(float endX)
        {
            Terrain.Generate(endX);
            Prefabs.PlacePrefabs(Terrain);
        }
    }

    private static Ground Make(float endX, TerrainRule terrain, params PrefabRule[] rules)
    {
        var g = new Ground();
        // Only a rule with neither a template nor a name gets the marker. A name that is set, even
        // to an empty string, keeps the rule as the test wrote it.
        foreach (var r in rules) if (r.PrefabToClone == null && r.PrefabName == null) r.PrefabToClone = g.Marker;
        var s = Record(terrain);
        // The start must be in the record before the manager is made from it, as the expected
        // positions are counted from there.
        s.OriginalStartPoint = Start;
        s.PrefabRules = rules.ToList();
        var (scene, tm) = Manager(s);
        g.Scene = scene; g.Settings = s; g.Terrain = tm;
        g.Prefabs = new PrefabManager(s);
        g.Extend(endX);
        return g;
    }

    /// <summary>
    /// Equal minimum and maximum leave nothing to chance, so expected positions can be worked out
    /// exactly.
    /// </summary>
    private static PrefabRule Every(float distance, int minGroup = 1, int maxGroup = 1, float groupSpacing = 0) => new()
    {
        MinRepeatDistance = distance, MaxRepeatDistance = distance,
        MinGroupSize = minGroup, MaxGroupSize = maxGroup, MinGroupSpacing = groupSpacing, MaxGroupSpacing = groupSpacing,
    };

    /// <summary>
    /// Rounding to three decimals absorbs float error from repeated adding. Only the actual values
    /// are sorted, so the expected ones must come in ascending order.
    /// </summary>
    private static void SameXs(IEnumerable<float> expected, IEnumerable<float> actual) =>
        Assert.Equal(expected.Select(x => MathF.Round(x, 3)), actual.Select(x => MathF.Round(x, 3)).OrderBy(x => x));

    [Fact]
    public void A_fresh_rule_anchors_on_the_first_vertex_and_places_a_copy_every_repeat_distance()
    {
        var g = Make(60, Flat(), Every(10));
        // The real end is asked for because ground comes in whole pieces and need not stop exactly
        // at the requested x.
        float end = g.Terrain.GetFarthestX();
        var expected = new List<float>();
        for (float x = Start.X + 10; x <= end; x += 10) expected.Add(x);
        SameXs(expected, g.Xs());
        Assert.All(g.Copies(), c => Assert.Equal(Start.Y, c.Transform.Position.Y, 4));
        Assert.All(g.Copies(), c => Assert.Equal("Marker", c.Name));
    }

    [Theory]
    [InlineData(2, 3, 1.5f)] // the largest size is never drawn: always pairs
    [InlineData(3, 3, 2f)]
    public void Groups_stand_group_spacing_apart_and_the_next_group_follows_the_last_member(int minGroup, int maxGroup, float spacing)
    {
        var g = Make(80, Flat(), Every(10, minGroup, maxGroup, spacing));
        int size = minGroup; // sizes are drawn from min up to max − 1
        var expected = new List<float>();
        float x0 = Start.X + 10;
        // A group counts only if its last member fits. With pairs 1.5 apart the first stands at 12
        // and 13.5, and the next starts 10 after that last member, at 23.5.
        while (x0 + (size - 1) * spacing <= g.Terrain.GetFarthestX())
        {
            for (int k = 0; k < size; k++) expected.Add(x0 + k * spacing);
            x0 += (size - 1) * spacing + 10;
        }
        SameXs(expected, g.Xs());
    }

    [Fact]
    public void A_group_reaching_past_the_end_of_the_ground_is_not_placed_and_the_rule_waits()
    {
        // A first ground without rules shows where the end will be, so that the rule can be aimed
        // at it.
        var probe = Make(30, Flat());
        float end = probe.Terrain.GetFarthestX();
        // The first member is due just before the end; the second would stand beyond it.
        var rule = Every(end - 2 - Start.X, 2, 2, 5);
        var g = Make(30, Flat(), rule);
        Assert.Empty(g.Copies());
        // The anchor has not moved, which is what lets the same group be tried again once there is
        // more ground.
        Assert.Equal(Start, rule.LastPrefabLocation);
        g.Extend(60); // with more ground the group fits
        Assert.Equal(2, g.Copies().Count);
    }

    /// <summary>
    /// An expected count of −1 stands for all the copies that are due, a number the test works out
    /// itself.
    /// </summary>
    public static TheoryData<float, float, float, int> Slopes => new()
    {
        // ground angle, min slope, max slope, copies expected (of the ones due)
        { 30f, -25f, 25f, 0 },
        { 20f, -25f, 25f, -1 },
        { -20f, -10f, 25f, 0 },
        { 0f, -1f, 1f, -1 },
    };

    [Theory]
    [MemberData(nameof(Slopes))]
    public void Copies_only_stand_on_allowed_slopes_but_the_rule_moves_on_either_way(float angle, float minSlope, float maxSlope, int expected)
    {
        var rule = Every(10);
        rule.MinSlope = minSlope; rule.MaxSlope = maxSlope;
        var g = Make(60, Flat(angle), rule);
        // The same ground under a rule with its default slope limits gives the number due; at
        // least three are required so that the comparison means something.
        var due = Make(60, Flat(angle), Every(10)).Copies().Count;
        Assert.True(due >= 3);
        Assert.Equal(expected < 0 ? due : expected, g.Copies().Count);
        // The last location lies within one repeat distance of the end, so refused places were
        // passed over and not waited on.
        Assert.True(rule.LastPrefabLocation.X > g.Terrain.GetFarthestX() - 10 - 1e-3f, "the rule did not move on");
    }

    [Theory]
    [InlineData(true, 25f, false, 0f, new[] { 12f, 22f })]
    [InlineData(false, 0f, true, 30f, new[] { 32f, 42f, 52f, 62f, 72f })]
    [InlineData(true, 45f, true, 30f, new[] { 32f, 42f })]
    public void Copies_keep_to_the_rule_x_range_and_the_rule_keeps_advancing(bool useMax, float max, bool useMin, float min, float[] expected)
    {
        // With a range of 30 to 45 the places at 12 and 22 are too early, 32 and 42 get copies,
        // and 52 is too late.
        var rule = Every(10);
        (rule.UseMaxDistance, rule.MaxDistance, rule.UseMinDistance, rule.MinDistance) = (useMax, max, useMin, min);
        var g = Make(55, Flat(), rule);
        // The lists run further than the ground may reach, so values beyond its end are dropped.
        SameXs(expected.Where(x => x <= g.Terrain.GetFarthestX()), g.Xs());
        // The place at 52 was processed even where the range forbids a copy there.
        Assert.True(rule.LastPrefabLocation.X >= 52 - 1e-3f);
    }

    [Fact]
    public void A_terrain_rule_that_does_not_allow_the_placement_rule_gets_no_copies()
    {
        var rule = Every(10);
        var g = Make(60, Rule(minS: 5, maxS: 5, mesh: 20, allowAll: false), rule);
        Assert.Empty(g.Copies());
        // Progress past 40 shows that the refusal skipped each copy without stopping the rule.
        Assert.True(rule.LastPrefabLocation.X > 40);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Copies_tilt_with_the_ground_if_asked_and_their_offset_turns_with_them(bool match)
    {
        var rule = Every(10);
        rule.MatchGroundAngle = match;
        rule.Offset = new Vector3(0, 1, 0.5f);
        var g = Make(40, Flat(20), rule);
        var copy = g.Copies()[0];
        float tilt = match ? 20f : 0f;
        Assert.Equal(tilt, copy.Transform.Rotation, 2);
        var line = g.Terrain.AllFrontTopVerticies;
        var groundPoint = g.Prefabs.FindLocationAlongTerrain(Start.X + 10 * MathF.Cos(20 * MathF.PI / 180));
        float a = tilt * MathF.PI / 180;
        // The offset (0, 1) turned by 20 degrees is (−0.342, 0.940); without matching it stays (0,
        // 1). Depth is unaffected by the turn.
        var expected = new Vector3(-MathF.Sin(a), MathF.Cos(a), 0.5f);
        var placed = copy.Transform.Position;
        // The copy stands on the ground line, lifted along its own up direction.
        var foot = placed - expected;
        // Taking the turned offset away from the position must lead back to a point on the ground
        // line.
        Assert.Equal(GroundY(line, foot.X), foot.Y, 3);
    }

    [Fact]
    public void Copies_behind_are_hidden_not_destroyed_and_come_back_for_the_same_template()
    {
        var other = new Template("Other", _ => { });
        var markers = Every(10);
        var others = Every(10);
        others.PrefabToClone = other;
        // Both rules repeat every 10, so each place holds one copy of either template, and a
        // cleanup up to 22 hides the two at 12.
        var g = Make(60, Flat(), markers, others);
        var before = g.Copies();
        // Counted before the cleanup, so that the later comparison can tell reuse from new copies.
        int made = g.Copies(activeOnly: false).Count;

        g.Prefabs.Cleanup(22); // the copies at 12 go; the ones exactly at 22 stay
        var hidden = before.Where(c => !c.ActiveSelf).ToList();
        Assert.Equal(2, hidden.Count);
        Assert.All(hidden, c => { Assert.False(c.IsDestroyed); Assert.True(c.Transform.Position.X < 22); });
        Assert.All(g.Prefabs.Pool.Prefabs.Where(e => hidden.Contains(e.Prefab)), e => Assert.False(e.IsSpawned));
        Assert.Equal(before.Count - 2, g.Copies().Count);

        g.Extend(75); // one more copy of each template is due
        Assert.Equal(made, g.Copies(activeOnly: false).Count); // nothing new was made
        Assert.All(hidden, c => Assert.True(c.ActiveSelf));
        // A reused copy must still carry the name of its pool type, so a hidden marker never
        // returns as the other template.
        Assert.All(g.Prefabs.Pool.Prefabs, e => Assert.Equal(e.PrefabType, e.Prefab.Name));
        Assert.All(hidden, c => Assert.True(c.Transform.Position.X > 60));
    }

    [Fact]
    public void A_reused_copy_placed_unrotated_keeps_the_tilt_it_had()
    {
        var (scene, _) = IdleScene();
        var pool = new PrefabPool(scene);
        var template = new Template("Rock", _ => { });
        var copy = pool.Add(template, new Vector3(5, 1, 0), 20, "Rock", true);
        Assert.Equal(20f, copy.Transform.Rotation);
        pool.Remove(copy);
        Assert.False(copy.ActiveSelf);
        // An angle of 0 leaves the rotation untouched, so the copy comes back at its new position
        // with the 20 degrees from its first use.
        var again = pool.Add(template, new Vector3(9, 2, 0), 0, "Rock", true);
        Assert.Same(copy, again);
        Assert.True(again.ActiveSelf);
        Assert.Equal(20f, again.Transform.Rotation);
        Assert.Equal(new Vector3(9, 2, 0), again.Transform.Position);
        Assert.NotSame(copy, pool.Add(template, Vector3.One, 0, "Rock", true)); // the one copy is in use
    }

    [Fact]
    public void Templates_are_found_by_name_and_a_missing_name_sits_out_with_one_log_line()
    {
        var named = Every(10);
        named.PrefabName = "Cactus";
        var missing = Every(10);
        missing.PrefabName = "Nowhere";
        var after = Every(15);
        var g = Make(10, Flat(), named, missing, after);
        // The scene exists only once Make has returned, so the first pass runs without this
        // template; the later passes must still find it by name.
        g.Scene.Templates["Cactus"] = new Template("Cactus", _ => { });
        g.Extend(40);
        g.Extend(70);
        var names = g.Copies().GroupBy(c => c.Name).ToDictionary(x => x.Key, x => x.Count());
        // Every 10 from 2 up to 70 gives places from 12 to 62, six in all, and every 15 gives 17,
        // 32, 47 and 62; the limits leave one spare.
        Assert.True(names["Cactus"] >= 5);
        Assert.True(names["Marker"] >= 3); // the rule after the missing one still places
        Assert.False(names.ContainsKey("Nowhere"));
        // Three passes met the missing name, but it is reported once.
        Assert.Equal(1, g.Scene.Log.Lines.Count(l => l.Contains("'Nowhere'")));
        Assert.Equal(0, g.Scene.Log.ErrorCount);
    }

    [Fact]
    public void A_rule_with_no_template_at_all_ends_the_rules_at_each_vertex()
    {
        var empty = Every(10);
        empty.PrefabName = ""; // neither a template nor a name
        // This rule does get the marker and would place copies on its own. It gets none because
        // the rule before it ends the loop over the rules, so the order of the list matters.
        var after = Every(10);
        var g = Make(60, Flat(), empty, after);
        Assert.Empty(g.Copies());
    }

    public static TheoryData<float, bool, float> Locations => new()
    {
        { 0f, false, 0f },    // before the first vertex: no ground
        { 2f, true, 1f },     // on the first vertex
        { 7.5f, true, 1f },   // between vertices
        { 1000f, false, 0f }, // past the end
    };

    [Theory]
    [MemberData(nameof(Locations))]
    public void Ground_points_are_found_along_the_line_and_the_zero_vector_means_none(float x, bool found, float y)
    {
        var g = Make(30, Flat());
        var p = g.Prefabs.FindLocationAlongTerrain(x);
        // Zero can serve as "none" because the ground starts at (2, 1) and no point of it is the
        // zero vector.
        if (!found) { Assert.Equal(Vector3.Zero, p); return; }
        Assert.Equal(x, p.X, 4);
        Assert.Equal(y, p.Y, 4);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(12f)]
    [InlineData(-30f)]
    public void The_slope_is_read_off_the_segment_that_reaches_the_point(float angle)
    {
        var g = Make(30, Flat(angle));
        // The point at 7.5 lies between two vertices, so the angle has to come from the segment
        // around it.
        Assert.Equal(angle, g.Prefabs.FindSlopeAngle(Start.X + 5.5f), 2);
    }

    /// <summary>
    /// A pass looks at each new vertex once per rule and never again: the ground laid in many short passes gets the
    /// same copies as the same ground laid in one, random repeat distances and all (both draw in the same order).
    /// </summary>
    [Fact]
    public void Ground_laid_in_many_passes_gets_the_copies_it_gets_in_one()
    {
        // A function rather than a shared array, because rules store their progress and each
        // ground needs fresh ones.
        static PrefabRule[] Rules() =>
        [
            new() { MinRepeatDistance = 3, MaxRepeatDistance = 9 },
            new() { MinRepeatDistance = 5, MaxRepeatDistance = 12 },
        ];
        var whole = Make(200, Flat(), Rules());
        var stepped = Make(7, Flat(), Rules());
        // Steps of 7 are shorter than many repeat distances, so a rule often has to carry its wait
        // over several passes.
        for (float x = 14; x < 200; x += 7) stepped.Extend(x);
        stepped.Extend(200);

        Assert.Equal(whole.Terrain.GetFarthestX(), stepped.Terrain.GetFarthestX());
        // Guards against two empty results agreeing with each other.
        Assert.True(whole.Xs().Count > 20);
        SameXs(whole.Xs().OrderBy(x => x), stepped.Xs());
        var rulesA = whole.Settings.PrefabRules;
        var rulesB = stepped.Settings.PrefabRules;
        for (int i = 0; i < rulesA.Count; i++)
        {
            // Equal progress as well as equal copies means that both grounds would also go on
            // identically.
            Assert.Equal(rulesA[i].CurrentLocation, rulesB[i].CurrentLocation);
            Assert.Equal(rulesA[i].LastPrefabLocation, rulesB[i].LastPrefabLocation);
        }
    }

    [Fact]
    public void Removing_the_placement_root_destroys_every_copy()
    {
        var g = Make(60, Flat(), Every(10));
        var copies = g.Copies();
        g.Prefabs.RemovePrefabObject();
        Assert.All(copies, c => Assert.True(c.IsDestroyed));
        // The pool must forget its entries along with the objects, or a later placement could hand
        // out a destroyed copy.
        Assert.Empty(g.Prefabs.Pool.Prefabs);
        Assert.Null(g.Scene.Find(PrefabManager.ManagerName));
    }
}
