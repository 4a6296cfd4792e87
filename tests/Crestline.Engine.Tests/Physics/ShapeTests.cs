using System.Numerics;
using Crestline.Engine.Physics;
using Crestline.Engine.Scenes;

namespace Crestline.Engine.Tests.Physics;

public class ShapeTests
{
    /// <summary>The ground band the terrain builds: the surface with every point twice, then the same 1 unit lower, backwards.</summary>
    private static List<Vector2> GroundBand(float from, float to, float step, Func<float, float> height)
    {
        // Goes along the surface from left to right, then back along the lower side, which closes
        // the outline into a band. From -10 to 10 in steps of 0.5 there are 41 surface points, 82
        // after doubling and 164 in the whole band. The doubled points give edges of zero length,
        // which the collider has to cope with.
        var top = new List<Vector2>();
        // The small margin keeps the last point when the repeated additions end slightly above the
        // target.
        for (float x = from; x <= to + 1e-4f; x += step)
        {
            var p = new Vector2(x, height(x));
            top.Add(p);
            top.Add(p);
        }
        var band = new List<Vector2>(top);
        for (int i = top.Count - 1; i >= 0; i--) band.Add(top[i] - new Vector2(0f, 1f));
        return band;
    }

    public static TheoryData<string> GroundKinds => new() { "polygon band", "edge", "convex polygon", "box" };

    [Theory]
    [MemberData(nameof(GroundKinds))]
    public void A_crate_comes_to_rest_on_top_of_each_kind_of_ground(string kind)
    {
        var scene = PhysicsKit.NewScene();
        GameObject crate = null;
        scene.Build(s =>
        {
            var ground = s.CreateObject("MeshPiece");
            switch (kind)
            {
                case "polygon band": ground.AddComponent<PolygonCollider2D>().SetPath(0, GroundBand(-10f, 10f, 0.5f, _ => 0f)); break;
                // The crate spans about -0.2 to 0.8, so it rests within the middle edge, away from
                // the joints.
                case "edge": ground.AddComponent<EdgeCollider2D>().Points = new[] { new Vector2(-10f, 0f), new Vector2(-3f, 0f), new Vector2(3f, 0f), new Vector2(10f, 0f) }; break;
                // The point (0, 0) lies on the straight top side and under the crate, so a corner
                // that does not bend must do no harm.
                case "convex polygon": ground.AddComponent<PolygonCollider2D>().Points = new[] { new Vector2(-10f, -1f), new Vector2(10f, -1f), new Vector2(10f, 0f), new Vector2(0f, 0f), new Vector2(-10f, 0f) }; break;
                // The box is centred on its object, so it is lowered by half its height to put the
                // top at y = 0.
                case "box": ground.Transform.Position = new Vector3(0f, -0.5f, 0f); ground.AddComponent<BoxCollider2D>().Size = new Vector2(20f, 1f); break;
            }
            crate = s.Crate("Crate", new Vector2(0.3f, 2f));
        });
        // The drop of 1.5 units takes about 0.55 s; the rest of the two seconds gives the crate
        // time to fall asleep.
        scene.StepFixed(100);

        // Resting on y = 0: the centre sits half a size up, give or take the shapes' thin skins.
        Assert.Equal(0.5f, crate.Transform.Position.Y, 0.03f);
        Assert.False(crate.GetComponent<Rigidbody2D>().IsAwake);
        Assert.Equal(0, scene.Log.ErrorCount);
    }

    /// <summary>
    /// Ground pieces in world coordinates, as the endless ground makes them, at the start and far along a long run:
    /// each gets its collider wherever it lies. The area of an outline was once summed from raw coordinates, which
    /// far out rounded a small piece's area away (the half-unit corner piece) or to the wrong sign, and left a hole in the ground.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f)]
    [InlineData(48_896.824f, 0.5f)]
    [InlineData(103_993.91f, 0.5f)]
    [InlineData(103_993.91f, 12f)]
    [InlineData(400_000f, 12f)]
    public void A_ground_piece_far_along_the_run_still_gets_its_collider(float x0, float length)
    {
        var scene = PhysicsKit.NewScene();
        PolygonCollider2D piece = null;
        scene.Build(s =>
        {
            // The wave is measured from x0, so the pieces of one length have the same shape
            // wherever they lie, and only the size of the coordinates differs. The shortest piece
            // has two surface points, 8 in the outline.
            var outline = GroundBand(x0, x0 + length, 0.5f, x => 174.5f + 0.3f * MathF.Sin((x - x0) * 0.5f));
            piece = s.CreateObject("MeshPiece").AddComponent<PolygonCollider2D>();
            piece.SetPath(0, outline);
        });
        scene.StepFixed();

        var bounds = piece.Bounds;
        // The tenth of slack allows for float rounding: near 400,000 neighbouring floats are
        // already 0.03125 apart.
        Assert.True(bounds.Max.X - bounds.Min.X > length * 0.9f, $"the piece at {x0} has no collider: bounds {bounds.Min}..{bounds.Max}; log: {string.Join(" | ", scene.Log.Lines)}");
        Assert.Equal(0, scene.Log.ErrorCount);
    }

    /// <summary>
    /// The endless ground's pool hides a piece that fell behind, gives it another outline and shows it again further
    /// on, and reshapes live pieces in place; the world keeps those pieces' chains and bodies and reshapes them
    /// too. Each round: where the pieces stand now is ground at their heights, where they stood before is not.
    /// </summary>
    [Fact]
    public void A_ground_piece_reshaped_or_recycled_collides_only_where_its_outline_is_now()
    {
        var scene = PhysicsKit.NewScene();
        GameObject a = null, b = null;
        scene.Build(s =>
        {
            a = s.CreateObject("MeshPiece");
            a.AddComponent<PolygonCollider2D>();
            b = s.CreateObject("MeshPiece");
            b.AddComponent<PolygonCollider2D>();
        });
        // (piece, from, to, height, hidden while reshaped)
        var rounds = new (GameObject Piece, float From, float To, float Height, bool Recycle)[]
        {
            (a, 0f, 40f, 0f, false),     // a long chain first
            (b, 50f, 52f, 0.5f, false),
            (a, 100f, 103f, 1f, false),  // much shorter, in place
            (a, 200f, 290f, 2f, true),   // longer than any before, recycled
            (b, 300f, 330f, 1.5f, true), // recycled into the room a's chains left
            (a, 20f, 21f, 3f, true),     // back behind, short
            (b, 400f, 400.5f, 0.5f, true), // a small convex outline: one polygon
            (a, 410f, 410.5f, 1f, true),   // another, then a takes b's old polygon
            (b, 420f, 420.5f, 2f, true),
        };
        var spans = new Dictionary<GameObject, (float From, float To, float Height)>();
        foreach (var (piece, from, to, height, recycle) in rounds)
        {
            var collider = piece.GetComponent<PolygonCollider2D>();
            if (recycle) { piece.SetActive(false); scene.StepFixed(); }
            collider.SetPath(0, GroundBand(from, to, 0.25f, _ => height));
            if (recycle) piece.SetActive(true);
            scene.StepFixed();
            spans[piece] = (from, to, height);

            var xs = new List<float>();
            for (float x = -4.95f; x <= 425f; x += 0.7f) xs.Add(x);
            xs.AddRange(rounds.Select(r => (r.From + r.To) / 2));
            foreach (float x in xs)
            {
                // Straight down on a piece's end would graze its upright end edge: those rays tell nothing.
                if (rounds.Any(r => MathF.Abs(x - r.From) < 0.05f || MathF.Abs(x - r.To) < 0.05f)) continue;
                var hit = scene.Physics.Raycast(new Vector2(x, 10f), -Vector2.UnitY, 20f);
                var under = spans.Values.Where(v => x > v.From && x < v.To).ToList();
                if (under.Count == 0)
                {
                    Assert.False(hit, $"after {from}..{to}: ground at x = {x} where no piece stands ({hit})");
                    continue;
                }
                Assert.True(hit, $"after {from}..{to}: no ground at x = {x}");
                Assert.Equal(under.Max(v => v.Height), hit.Point.Y, 0.02f);
            }
        }
        Assert.Equal(0, scene.Log.ErrorCount);
    }

    [Fact]
    public void A_wheel_rolls_smoothly_along_a_chain_ground_made_of_many_points()
    {
        var scene = PhysicsKit.NewScene();
        GameObject wheel = null;
        scene.Build(s =>
        {
            var ground = s.CreateObject("MeshPiece");
            ground.AddComponent<PolygonCollider2D>().SetPath(0, GroundBand(-5f, 60f, 0.25f, _ => 0f));
            wheel = s.CreateObject("Wheel");
            wheel.Transform.Position = new Vector3(0f, 0.41f, 0f);
            var rb = wheel.AddComponent<Rigidbody2D>();
            rb.Velocity = new Vector2(10f, 0f);
            // Matches the spin to the speed so that the wheel rolls from the start without
            // slipping: 10 / 0.4 = 25 rad/s, about 1432 degrees per second, negative because
            // rolling to the right is clockwise.
            rb.AngularVelocity = -10f / 0.4f * 180f / MathF.PI;
            rb.AngularDrag = 0f;
            wheel.AddComponent<CircleCollider2D>().Radius = 0.4f;
        });
        float maxLift = 0f;
        // Three seconds at about 10 units per second cover some 30 units, or 120 joints between
        // edges, and end well before the ground does at 60.
        for (int i = 0; i < 150; i++)
        {
            scene.StepFixed();
            // Lift is measured from the height at which the wheel touches the ground. The starting
            // gap of 0.01 counts too and stays below the limit of 0.02.
            maxLift = MathF.Max(maxLift, wheel.Transform.Position.Y - 0.4f);
        }
        // No ghost bumps where the edges meet: the wheel never hops.
        Assert.True(maxLift < 0.02f, $"the wheel hopped {maxLift} units");
        Assert.True(wheel.Transform.Position.X > 25f);
    }

    [Fact]
    public void A_concave_outline_on_a_moving_body_is_split_into_convex_pieces_with_the_outline_area()
    {
        var scene = PhysicsKit.NewScene();
        GameObject ell = null;
        PolygonCollider2D poly = null;
        scene.Build(s =>
        {
            s.Ground();
            ell = s.CreateObject("Ell");
            ell.Transform.Position = new Vector3(0f, 1f, 0f);
            ell.AddComponent<Rigidbody2D>();
            poly = ell.AddComponent<PolygonCollider2D>();
            // An L of three unit squares.
            poly.Points = new[] { new Vector2(0f, 0f), new Vector2(2f, 0f), new Vector2(2f, 1f), new Vector2(1f, 1f), new Vector2(1f, 2f), new Vector2(0f, 2f) };
            poly.Density = 2f;
        });
        scene.StepFixed(100);

        var rb = ell.GetComponent<Rigidbody2D>();
        // Three unit squares at density 2 weigh 6. Filling the notch to a convex hull would give
        // an area of 3.5 and a mass of 7.
        Assert.Equal(6f, rb.Mass, 3);
        // The mean of the three square centres: (0.5 + 1.5 + 0.5) / 3 = 5/6 on both axes.
        Assert.Equal(new Vector2(5f / 6f, 5f / 6f), rb.CenterOfMass, new Vector2Comparer(1e-3f));
        Assert.Equal(new Vector2(0f, 0f), poly.Bounds.Min, new Vector2Comparer(0.03f));
        Assert.Equal(new Vector2(2f, 2f), poly.Bounds.Max, new Vector2Comparer(0.03f));
        Assert.True(poly.OverlapPoint(new Vector2(0.5f, 1.5f)));
        Assert.False(poly.OverlapPoint(new Vector2(1.5f, 1.5f))); // the notch of the L
    }

    [Fact]
    public void Degenerate_shapes_are_left_out_with_a_log_line_instead_of_breaking_the_world()
    {
        var scene = PhysicsKit.NewScene();
        GameObject crate = null;
        scene.Build(s =>
        {
            var flat = s.CreateObject("Flat");
            // A size of zero is accepted here and only left out when the shape is built, unlike
            // the negative size below, which the setter refuses.
            flat.AddComponent<BoxCollider2D>().Size = new Vector2(3f, 0f);
            var line = s.CreateObject("Line");
            // All points lie on one line and the last is repeated, so the outline encloses no
            // area.
            line.AddComponent<PolygonCollider2D>().Points = new[] { new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(2f, 0f), new Vector2(2f, 0f) };
            var dot = s.CreateObject("Dot");
            dot.AddComponent<EdgeCollider2D>().Points = new[] { new Vector2(1f, 1f), new Vector2(1f, 1f) };
            crate = s.Crate("Crate", new Vector2(0f, 3f));
        });
        scene.StepFixed(50);

        Assert.Equal(3, scene.Log.Lines.Count(l => l.Contains("left out")));
        Assert.True(float.IsFinite(crate.Transform.Position.Y));
        Assert.True(crate.Transform.Position.Y < 0f); // nothing solid to land on
        // The setters throw at once, and Assert.Throws wants exactly the named type: out of range
        // for a negative size, plain ArgumentException for a NaN offset.
        Assert.Throws<ArgumentOutOfRangeException>(() => crate.GetComponent<BoxCollider2D>().Size = new Vector2(-1f, 1f));
        Assert.Throws<ArgumentException>(() => crate.GetComponent<BoxCollider2D>().Offset = new Vector2(float.NaN, 0f));
    }

    [Fact]
    public void Changing_the_shared_material_at_runtime_changes_how_colliders_bounce()
    {
        var scene = PhysicsKit.NewScene();
        var rubber = new PhysicsMaterial2D("Rubber", 0.4f, 0f);
        GameObject ball = null;
        scene.Build(s =>
        {
            s.Ground().GetComponent<BoxCollider2D>().SharedMaterial = rubber;
            ball = s.CreateObject("Ball");
            ball.Transform.Position = new Vector3(0f, 3f, 0f);
            ball.AddComponent<Rigidbody2D>();
            ball.AddComponent<CircleCollider2D>().SharedMaterial = rubber;
        });
        scene.StepFixed(80);
        Assert.Equal(0.5f, ball.Transform.Position.Y, 0.03f); // landed dead

        // Ground and ball hold the same material object, so this one change reaches both
        // colliders.
        rubber.Bounciness = 1f;
        ball.Transform.Position = new Vector3(0f, 3f, 0f);
        // Teleporting keeps the velocity, so it is cleared to make the second drop start from
        // rest.
        ball.GetComponent<Rigidbody2D>().Velocity = Vector2.Zero;
        float peakAfterBounce = 0f;
        bool bounced = false;
        for (int i = 0; i < 80; i++)
        {
            scene.StepFixed();
            float y = ball.Transform.Position.Y;
            if (ball.GetComponent<Rigidbody2D>().Velocity.Y > 0) bounced = true;
            // Heights count only once the ball has moved upwards; otherwise the starting height of
            // 3 would pass the check without any bounce.
            if (bounced) peakAfterBounce = MathF.Max(peakAfterBounce, y);
        }
        Assert.True(peakAfterBounce > 2.5f, $"the ball only came back up to {peakAfterBounce}");
    }

    [Fact]
    public void Layers_that_do_not_collide_pass_through_each_other_and_moving_an_object_to_another_layer_applies_next_step()
    {
        var scene = PhysicsKit.NewScene();
        GameObject ghost = null, crate = null;
        scene.Build(s =>
        {
            s.Ground();
            ghost = s.Crate("Ghost", new Vector2(-2f, 1f));
            ghost.Layer = 3;
            crate = s.Crate("Crate", new Vector2(2f, 1f));
        });
        scene.Physics.SetLayerCollision(0, 3, false);
        // Asked with the layers swapped, since the setting holds for the pair in either order.
        Assert.False(scene.Physics.GetLayerCollision(3, 0));
        scene.StepFixed(50);
        Assert.True(ghost.Transform.Position.Y < -2f);
        Assert.Equal(0.5f, crate.Transform.Position.Y, 0.03f);

        // The crate has been resting on the ground, so the change must also end that contact and
        // set it falling.
        crate.Layer = 3; // now it falls through too
        scene.StepFixed(50);
        Assert.True(crate.Transform.Position.Y < -2f);
        Assert.Throws<ArgumentOutOfRangeException>(() => scene.Physics.SetLayerCollision(32, 0, true));
    }

    [Fact]
    public void A_small_fast_body_does_not_pass_through_thin_edge_ground()
    {
        var scene = PhysicsKit.NewScene();
        GameObject pellet = null;
        scene.Build(s =>
        {
            s.CreateObject("MeshPiece").AddComponent<EdgeCollider2D>().Points = new[] { new Vector2(-20f, 0f), new Vector2(20f, 0f) };
            pellet = s.CreateObject("Pellet");
            pellet.Transform.Position = new Vector3(0f, 8f, 0f);
            pellet.AddComponent<Rigidbody2D>().Velocity = new Vector2(0f, -200f); // a full unit per substep
            pellet.AddComponent<CircleCollider2D>().Radius = 0.1f;
        });
        // At 200 units per second a substep of 5 ms covers 1 unit, five times the pellet's
        // diameter. Testing for overlap only at the end of substeps could miss the edge, which has
        // no thickness.
        scene.StepFixed(30);
        Assert.Equal(0.1f, pellet.Transform.Position.Y, 0.05f);
    }
}
