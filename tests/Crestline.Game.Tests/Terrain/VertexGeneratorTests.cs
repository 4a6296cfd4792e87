/*
 * Checks how VertexGenerator lays key vertices under a list of terrain rules, and how further
 * vertices are put between those keys. A generator carries state from call to call: its location,
 * its current rule and the zigzag level. The tests therefore call GenerateKeyVerticies several
 * times on one instance and compare what each piece leaves for the next.
 * GenerateCalculatedVertices relies on a spacing stored by an earlier GenerateKeyVerticies call,
 * so that order matters. Where the bounds of a rule are equal the expected positions can be worked
 * out by hand; elsewhere a fixed seed keeps the run repeatable.
 */
using System.Numerics;
using Crestline.Engine.Services;
using Hillweave;
using static Crestline.Game.Tests.Terrain.TerrainKit;

namespace Crestline.Game.Tests.Terrain;

public class VertexGeneratorTests
{
    /// <summary>
    /// The rules are tried in the order given. The seed matters where a rule has a real range to
    /// draw from.
    /// </summary>
    private static VertexGenerator Generator(int seed, params TerrainRule[] rules) => new(Record(rules), new RandomSource(seed));

    [Theory]
    [InlineData(4f, 20f)] // pieces end on the low level
    [InlineData(4f, 16f)] // pieces end on the high level
    [InlineData(3f, 10f)] // the last step overshoots the piece length
    public void Repeated_keys_alternate_and_each_piece_starts_at_the_level_the_last_one_ended(float spacing, float mesh)
    {
        // Equal spacing bounds make each step exactly `spacing`. With 4 and 20 the first piece has
        // keys at 4, 8, 12, 16, 20 with heights 1, 5, 1, 5, 1. With 4 and 16 it has four keys and
        // ends on 5, so the next piece must start on 5.
        var vg = Generator(1, Rule(TerrainStyle.Repeated, minH: 1, maxH: 5, minS: spacing, maxS: spacing, mesh: mesh));
        var previous = (List<Vector3>)null;
        for (int piece = 0; piece < 6; piece++)
        {
            float start = vg.CurrentLocation;
            var keys = vg.GenerateKeyVerticies(true);
            Assert.True(keys.Count >= 2);
            if (piece == 0) Assert.Equal(1f, keys[0].Y); // the zigzag starts low
            for (int i = 1; i < keys.Count; i++)
            {
                Assert.NotEqual(keys[i - 1].Y, keys[i].Y);
                Assert.Contains(keys[i].Y, new[] { 1f, 5f });
                Assert.Equal(spacing, keys[i].X - keys[i - 1].X, 4);
            }
            // A piece stops at the first key that reaches the mesh length: with spacing 3 and
            // length 10 the keys are 3, 6, 9, 12, so it covers 12.
            Assert.True(vg.CurrentLocation - start >= mesh);
            if (previous != null)
            {
                // The next piece's first key is laid on this piece's last ground vertex: same level, no doubled peak.
                Assert.Equal(previous[^1].Y, keys[0].Y);
                Assert.Equal(previous[^1].X + spacing, keys[0].X, 3);
            }
            previous = keys;
        }
    }

    [Theory]
    [InlineData(0f, 3f, 4f, 9f, 30f, 11)]
    [InlineData(-2f, 2f, 1f, 1.5f, 5f, 12)]
    [InlineData(1.5f, 1.5f, 6f, 6f, 20f, 13)] // equal bounds still give exactly that height
    public void Random_keys_stay_within_their_heights_and_spacings_and_a_piece_covers_its_length(float minH, float maxH, float minS, float maxS, float mesh, int seed)
    {
        var vg = Generator(seed, Rule(TerrainStyle.Random, minH: minH, maxH: maxH, minS: minS, maxS: maxS, mesh: mesh));
        // Kept outside the piece loop, so the gap between the last key of one piece and the first
        // of the next is held to the same bounds. The start at 0 means that the first key already
        // lies one spacing away from the origin.
        float lastX = 0;
        for (int piece = 0; piece < 40; piece++)
        {
            float start = vg.CurrentLocation;
            var keys = vg.GenerateKeyVerticies(true);
            foreach (var k in keys)
            {
                Assert.InRange(k.Y, minH, maxH);
                Assert.InRange(k.X - lastX, minS - 1e-3f, maxS + 1e-3f);
                Assert.Equal(0f, k.Z);
                lastX = k.X;
            }
            // The overshoot is at most one spacing: for length 30 and spacings up to 9 a piece
            // covers 30 to 39.
            Assert.InRange(vg.CurrentLocation - start, mesh, mesh + maxS);
            Assert.Equal(vg.CurrentLocation, vg.TotalDistanceTraveled);
        }
    }

    [Fact]
    public void Equal_spacings_draw_no_random_number_but_a_height_always_draws()
    {
        // A second source with the same seed replays the same sequence, so comparing the next
        // value of both shows how many numbers the generator has drawn.
        var random = new RandomSource(42);
        var vg = new VertexGenerator(Record(Rule(TerrainStyle.Repeated, minH: 0, maxH: 2, minS: 3, maxS: 3, mesh: 12)), random);
        vg.GenerateKeyVerticies(true);
        // Nothing was drawn yet, so the next height is the source's first value.
        Assert.Equal(new RandomSource(42).Range(0f, 2f), vg.GetKeyVertexRandomHeight());

        // Equal height bounds still draw: four keys, four draws.
        var flat = new VertexGenerator(Record(Rule(TerrainStyle.Random, minH: 1, maxH: 1, minS: 3, maxS: 3, mesh: 12)), new RandomSource(42));
        Assert.All(flat.GenerateKeyVerticies(true), k => Assert.Equal(1f, k.Y));
        var reference = new RandomSource(42);
        // Uses up one value for each of the four keys at 3, 6, 9 and 12, which puts both sources
        // at the same place in the sequence.
        for (int i = 0; i < 4; i++) reference.Range(1f, 1f);
        (flat.CurrentTerrainRule.MinimumKeyVertexHeight, flat.CurrentTerrainRule.MaximumKeyVertexHeight) = (5f, 9f);
        // The bounds had to be widened first: between 1 and 1 any draw gives 1, and a wrong number
        // of draws would go unnoticed.
        Assert.Equal(reference.Range(5f, 9f), flat.GetKeyVertexRandomHeight());
    }

    [Fact]
    public void A_repeated_rule_without_the_zigzag_update_makes_no_vertices_but_still_advances()
    {
        // Three steps of 4 reach the length of 12. The argument false keeps the zigzag from being
        // updated, so the location moves on while no key is added and the level flag stays low.
        var vg = Generator(1, Rule(TerrainStyle.Repeated, minH: 1, maxH: 5, minS: 4, maxS: 4, mesh: 12));
        Assert.Empty(vg.GenerateKeyVerticies(false));
        Assert.Equal(12f, vg.CurrentLocation);
        Assert.False(vg.RepeatingPointsAtTop);
    }

    /// <summary>
    /// Each row holds the keys, the spacing, then the expected X and Y values. Heights follow y1 +
    /// (y2 - y1) * (1 - cos(pi * mu)) / 2: at a quarter of the way from 0 to 4 that is 4 * 0.1464 =
    /// 0.5858. In the 2.3 row, 3 / 2.5 = 1.2 gives two steps, and each is 2.3 / 2 = 1.15 long, so
    /// the last point still lands on the key.
    /// </summary>
    public static TheoryData<Vector3[], float, float[], float[]> Interpolations => new()
    {
        // The worked example: (0, 0) to (10, 4) at 2.5 gives four steps on the cosine.
        { new[] { new Vector3(0, 0, 0), new Vector3(10, 4, 0) }, 2.5f, new[] { 0f, 2.5f, 5f, 7.5f, 10f }, new[] { 0f, 0.5858f, 2f, 3.4142f, 4f } },
        // dx no larger than the spacing after rounding up: the keys are neighbours.
        { new[] { new Vector3(0, 0, 0), new Vector3(2, 1, 0) }, 2.5f, new[] { 0f, 2f }, new[] { 0f, 1f } },
        // dx 2.3 rounds up to 3: two steps, the middle one halfway up.
        { new[] { new Vector3(0, 0, 0), new Vector3(2.3f, 1, 0) }, 2.5f, new[] { 0f, 1.15f, 2.3f }, new[] { 0f, 0.5f, 1f } },
        // Three keys: each pair interpolated, the shared key once.
        { new[] { new Vector3(0, 2, 0), new Vector3(4, 0, 0), new Vector3(6, 0, 0) }, 2f, new[] { 0f, 2f, 4f, 6f }, new[] { 2f, 1f, 0f, 0f } },
        // One key alone gives nothing.
        { new[] { new Vector3(3, 3, 0) }, 1f, new float[0], new float[0] },
    };

    [Theory]
    [MemberData(nameof(Interpolations))]
    public void Interpolation_puts_cosine_points_between_the_keys(Vector3[] keys, float spacing, float[] xs, float[] ys)
    {
        // Just the vertex spacing of this rule matters to the result. The keys it generates are
        // dropped, and the row's own keys are interpolated instead.
        var vg = Generator(1, Rule(minS: 1, maxS: 1, spacing: spacing, mesh: 2));
        vg.GenerateKeyVerticies(true); // stores the rule's spacing
        var result = vg.GenerateCalculatedVertices(keys.ToList());
        // Compared before the loop, so a surplus point fails too, and a missing one fails here
        // rather than as an index error.
        Assert.Equal(xs.Length, result.Count);
        for (int i = 0; i < xs.Length; i++)
        {
            Assert.Equal(xs[i], result[i].X, 3);
            Assert.Equal(ys[i], result[i].Y, 3);
        }
    }

    /// <summary>
    /// At a quarter of the way the curve has risen 0.1464, where a straight line would give 0.25.
    /// Halfway both agree: 3 lies between 2 and 4.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, 0f)]
    [InlineData(0f, 1f, 1f, 1f)]
    [InlineData(2f, 4f, 0.5f, 3f)]
    [InlineData(0f, 1f, 0.25f, 0.1464f)]
    public void CosineInterpolate_is_flat_at_both_ends(float y1, float y2, float mu, float expected) =>
        Assert.Equal(expected, TransformHelpers.CosineInterpolate(y1, y2, mu), 4);

    [Theory]
    [InlineData(10f, 3)]     // 4, 8, 12: 12 > 10 ends the rule
    [InlineData(11.99f, 3)]
    [InlineData(12f, 4)]     // exactly the length does not end it: 16 does
    public void A_fixed_rule_that_runs_out_ends_the_piece_and_the_next_rule_takes_over_from_the_low_level(float ruleLength, int keysUnderFirst)
    {
        // The mesh length of 100 is far beyond the rule's length, so the piece can end so early
        // just because the rule ran out.
        var first = Rule(TerrainStyle.Repeated, TerrainLength.Fixed, minH: 1, maxH: 5, minS: 4, maxS: 4, ruleLength: ruleLength, mesh: 100);
        var second = Rule(TerrainStyle.Repeated, minH: 10, maxH: 20, minS: 3, maxS: 3, mesh: 9);
        var vg = Generator(1, first, second);

        var keys = vg.GenerateKeyVerticies(true);
        Assert.Equal(keysUnderFirst, keys.Count);
        Assert.Same(second, vg.CurrentTerrainRule);
        Assert.Equal(1, vg.GetCurrentTerrainRuleIndex());
        // The length of a rule is measured from this location, so it has to move along at the
        // hand-over or the new rule would inherit the distance of the old one.
        Assert.Equal(vg.CurrentLocation, vg.RuleStartLocation);
        // In the case with four keys the first rule ends on its high level. Across a rule change
        // that level is not carried over, so the second rule begins at 10 and not at 20.
        Assert.False(vg.RepeatingPointsAtTop);

        var next = vg.GenerateKeyVerticies(true);
        Assert.Equal(new[] { 10f, 20f, 10f }, next.Select(k => k.Y));
    }

    [Fact]
    public void After_the_last_fixed_rule_the_first_comes_again_and_without_looping_generation_ends()
    {
        // Steps of 5 give keys at 5 and 10. The second one passes the rule length of 9 and fills
        // the mesh length of 10, so each call uses up exactly one rule.
        var a = Rule(TerrainStyle.Repeated, TerrainLength.Fixed, minS: 5, maxS: 5, ruleLength: 9, mesh: 10);
        var b = Rule(TerrainStyle.Repeated, TerrainLength.Fixed, minS: 5, maxS: 5, ruleLength: 9, mesh: 10);
        var vg = Generator(1, a, b);
        Assert.True(vg.LoopRules);
        vg.GenerateKeyVerticies(true);
        Assert.Same(b, vg.CurrentTerrainRule);
        vg.GenerateKeyVerticies(true);
        Assert.Same(a, vg.CurrentTerrainRule);

        // Rule a is current again here, so two more calls use up a and then b, and with looping
        // off nothing follows b.
        vg.LoopRules = false;
        vg.GenerateKeyVerticies(true);
        vg.GenerateKeyVerticies(true);
        Assert.Null(vg.CurrentTerrainRule);
        Assert.Equal(-1, vg.GetCurrentTerrainRuleIndex());
        // Once the rules have run out the result is null and not an empty list, so a caller has to
        // test for null before reading the keys.
        Assert.Null(vg.GenerateKeyVerticies(true));
    }

    [Fact]
    public void The_hand_over_test_changes_nothing_and_moving_to_a_rule_restarts_its_zigzag()
    {
        // One step of 5 is already longer than the rule length of 2, so a single call is enough to
        // hand over to b.
        var a = Rule(TerrainStyle.Repeated, TerrainLength.Fixed, minS: 5, maxS: 5, ruleLength: 2, mesh: 5);
        var b = Rule(minS: 5, maxS: 5);
        var vg = Generator(1, a, b);
        vg.MoveToRuleAtIndex(0);
        vg.GenerateKeyVerticies(false); // advances 5 under a, then hands over
        Assert.Same(b, vg.CurrentTerrainRule);
        vg.MoveToRuleAtIndex(0);
        // Zero distance under a is not more than its length of 2, so the call returns false and
        // leaves the rule in place.
        Assert.True(vg.MoveToNextTerrainRule() == false); // just moved: no distance under the rule yet
        Assert.Same(a, vg.CurrentTerrainRule);
        vg.MoveToRuleAtIndex(5); // outside the list: nothing
        Assert.Same(a, vg.CurrentTerrainRule);
    }

    [Fact]
    public void A_mesh_length_of_zero_gives_no_keys_but_copies_the_spacing()
    {
        // With a length of 0 the start already meets the end condition and no step is taken. The
        // spacing must be stored all the same, since the interpolation reads it.
        var vg = Generator(1, Rule(TerrainStyle.Random, minH: 0, maxH: 1, minS: 1, maxS: 1, spacing: 0.25f, mesh: 0));
        Assert.Empty(vg.GenerateKeyVerticies(true));
        Assert.Equal(0.25f, vg.CalculatedVertexSpacing);
        Assert.Equal(0f, vg.CurrentLocation);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_rules_the_generator_cannot_be_made(bool emptyList)
    {
        var s = Record();
        // A missing list and an empty one have to fail alike, in the constructor, before a
        // generator without a current rule can exist.
        s.Rules = emptyList ? new List<TerrainRule>() : null;
        var e = Assert.Throws<InvalidOperationException>(() => new VertexGenerator(s));
        Assert.Equal("Terrain rules required to generate vertices", e.Message);
    }

    [Fact]
    public void Plane_vertices_interleave_lower_and_upper_and_a_flat_lower_bound_lies_under_the_lowest_point()
    {
        var vg = Generator(1, Rule());
        var top = new List<Vector3> { new(0, 3, 1), new(1, 5, 1), new(2, 4, 1) };
        // The lower line is flat at the lowest top height less the given depth, 3 - 2 = 1, while X
        // and Z are taken from the point above.
        var lower = vg.GenerateFlatLowerBoundVerticies(top, 2);
        Assert.Equal(new[] { new Vector3(0, 1, 1), new Vector3(1, 1, 1), new Vector3(2, 1, 1) }, lower);
        var plane = vg.GetPlaneVerticies(lower, top);
        // Each lower vertex comes directly before the top vertex with the same X, so three columns
        // give six vertices; both lists need the same order and length for the pairs to match.
        Assert.Equal(new[] { lower[0], top[0], lower[1], top[1], lower[2], top[2] }, plane);
    }
}
