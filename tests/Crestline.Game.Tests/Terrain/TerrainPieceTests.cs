/*
 * Checks the geometry and the lifetime of terrain pieces with a TerrainManager that the tests
 * drive by hand. Chain sets the start point, generates up to a given x and returns the manager,
 * whose pool then lists the pieces in order along the ground. Each piece has a front, a detail and
 * a top plane, with vertices stored in pairs: even index on the lower edge, odd index on the
 * upper. Most checks lean on that pairing, and on the ground line being the front plane's upper
 * and the top plane's lower edge. The last tests call Cleanup and Generate in turn to follow
 * removal and reuse.
 */
using System.Numerics;
using Crestline.Engine.Physics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Scenes;
using Hillweave;
using static Crestline.Game.Tests.Terrain.TerrainKit;

namespace Crestline.Game.Tests.Terrain;

public class TerrainPieceTests
{
    /// <summary>
    /// Off the origin in x and y, so a result that ignores the start point cannot match by chance.
    /// </summary>
    private static readonly Vector3 Start = new(-7, 2, 0);

    private static (Scene scene, TerrainManager tm, Settings s) Chain(float endX, params TerrainRule[] rules)
    {
        // Without rules from the caller, one random rule at angle 0 applies, which yields a chain
        // without corner pieces.
        var s = Record(rules.Length == 0 ? new[] { Rule(TerrainStyle.Random, minH: 0, maxH: 2, minS: 4, maxS: 7, spacing: 1, mesh: 20) } : rules);
        // Has to precede Generate, as the first piece is laid from this point.
        s.OriginalStartPoint = Start;
        var (scene, tm) = Manager(s);
        tm.Generate(endX);
        return (scene, tm, s);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(15f)]
    [InlineData(-20f)]
    public void Every_plane_is_a_strip_of_clockwise_triangles_two_per_quad(float angle)
    {
        var (_, tm, _) = Chain(40, Rule(TerrainStyle.Random, minH: 0, maxH: 2, minS: 4, maxS: 7, spacing: 1, mesh: 20, angle: angle));
        foreach (var piece in tm.Pool.TerrainPieces)
        {
            // Record switches all three planes on; a record that draws fewer would not suit this
            // count.
            Assert.Equal(3, piece.MeshPieces.Count);
            foreach (var plane in piece.MeshPieces)
            {
                var mesh = plane.mesh;
                Assert.Equal(plane.RotatedPlaneVerticies.Count, mesh.VertexCount);
                // Each pair after the first closes a quad of two triangles: 42 vertices are 21
                // pairs, so 20 quads and 120 indices.
                Assert.Equal((mesh.VertexCount / 2 - 1) * 6, mesh.IndexCount);
                // Bounded by IndexCount and not by the array's length, as the arrays may be longer
                // than the part in use.
                for (int t = 0; t < mesh.IndexCount; t += 3)
                    Assert.True(SignedArea(mesh.Vertices[mesh.Triangles[t]], mesh.Vertices[mesh.Triangles[t + 1]], mesh.Vertices[mesh.Triangles[t + 2]]) < 0,
                        $"{plane} triangle {t / 3} is not clockwise");
            }
        }
    }

    [Theory]
    [InlineData(2, new int[0])]
    [InlineData(4, new[] { 0, 1, 3, 3, 2, 0 })]
    [InlineData(6, new[] { 0, 1, 3, 3, 2, 0, 2, 3, 5, 5, 4, 2 })]
    public void Triangles_fill_each_quad_between_two_vertex_pairs(int vertexCount, int[] expected)
    {
        var plane = new MeshPiece(new VertexGenerator(Record(Rule())), MeshPiece.Plane.Front, Record(Rule()));
        // Only the number of vertices matters, so zeros will do. Each further quad repeats the
        // first six indices raised by 2: 0, 1, 3, 3, 2, 0 becomes 2, 3, 5, 5, 4, 2. A single pair
        // closes no quad and gives an empty list.
        Assert.Equal(expected, plane.GetMeshTriangles(new Vector3[vertexCount]));
    }

    [Fact]
    public void The_first_piece_starts_on_the_start_point_and_pieces_of_one_angle_join_without_gap_or_corner()
    {
        var (_, tm, _) = Chain(150);
        var pieces = tm.Pool.TerrainPieces;
        Assert.True(pieces.Count >= 5);
        Assert.Equal(Start, pieces[0].FrontMesh.TopLeftCorner);
        // The top plane meets the ground with its lower edge, hence the bottom corner here and the
        // top corner for the front plane.
        Assert.Equal(Start, pieces[0].TopMesh.BottomLeftCorner);
        for (int i = 1; i < pieces.Count; i++)
        {
            Assert.False(pieces[i].IsCorner);
            // Compared without tolerance: the next piece must start on the very vertex where the
            // last one ended, or a hairline gap could show.
            Assert.Equal(pieces[i - 1].NextTerrainOrigin, pieces[i].FrontMesh.TopLeftCorner);
        }
        Assert.True(tm.GetFarthestX() >= 150);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(25f)]
    public void A_plane_is_tilted_about_its_first_ground_vertex(float angle)
    {
        var (_, tm, _) = Chain(10, Rule(TerrainStyle.Random, minH: 0, maxH: 2, minS: 4, maxS: 7, spacing: 1, mesh: 20, angle: angle));
        var front = tm.Pool.TerrainPieces[0].FrontMesh;
        // At angle 0 both properties return one and the same list, so a change made through either
        // is seen in both.
        if (angle == 0) { Assert.Same(front.PlaneVerticies, front.RotatedPlaneVerticies); return; }
        Assert.NotSame(front.PlaneVerticies, front.RotatedPlaneVerticies);
        // Index 1 is the upper vertex of the first pair, the ground point that the tilt turns
        // about and so leaves in place.
        Assert.Equal(Start, front.RotatedPlaneVerticies[1]);
        var th = new TransformHelpers();
        for (int i = 0; i < front.PlaneVerticies.Count; i++)
        {
            // Measured from the pivot on both sides, which leaves the rotation alone to compare.
            // The tolerance is wider than Near's default to absorb rounding in the sine and
            // cosine.
            var expected = th.RotateVertex(front.PlaneVerticies[i] - front.PlaneVerticies[1], angle);
            Near(expected, front.RotatedPlaneVerticies[i] - front.RotatedPlaneVerticies[1], 1e-3f, $"vertex {i}");
        }
    }

    [Fact]
    public void The_planes_hang_off_one_ground_line()
    {
        var (_, tm, s) = Chain(10);
        var piece = tm.Pool.TerrainPieces[0];
        var front = piece.FrontMesh.RotatedPlaneVerticies;
        var detail = piece.DetailMesh.RotatedPlaneVerticies;
        var top = piece.TopMesh.RotatedPlaneVerticies;
        // Equal counts let one index stand for the same ground vertex in all three planes.
        Assert.Equal(front.Count, detail.Count);
        Assert.Equal(front.Count, top.Count);
        for (int i = 0; i < front.Count; i += 2)
        {
            var ground = front[i + 1];
            Near(ground - new Vector3(0, s.MainPlaneHeight, 0), front[i]);
            Near(ground + TerrainDisplayer.DetailOffset, detail[i + 1]);
            Near(detail[i + 1] - new Vector3(0, s.DetailPlaneHeight, 0), detail[i]);
            // The top plane's lower edge is the ground line; its far edge lies deeper and, seen from the side, higher.
            Near(ground, top[i]);
            // TopPlaneHeight enters twice, as rise in y and as depth in z: with 0.5 the far edge
            // lies at (0, 0.5, 0.5) from the ground.
            Near(ground + new Vector3(0, s.TopPlaneHeight, s.TopPlaneHeight), top[i + 1]);
        }
    }

    [Fact]
    public void Texture_coordinates_follow_the_plane_rules()
    {
        var (_, tm, s) = Chain(10);
        var piece = tm.Pool.TerrainPieces[0];

        // Front, 64 x 32 texture, tiling 2 x 4, following the curve: v = 1 on the ground, −height × 4 ÷ 32 below.
        var front = piece.FrontMesh;
        var v = front.RotatedPlaneVerticies;
        var uv = front.mesh.Uv;
        for (int i = 0; i < v.Count; i++)
        {
            // The start's x of -7 gives -7 × 2 ÷ 64 = -0.21875. World x is used directly, so the
            // texture runs on across piece borders.
            Assert.Equal(v[i].X * 2 / 64, uv[i].X, 5);
            // With a height of 5 the lower edge gets -5 × 4 ÷ 32 = -0.625.
            Assert.Equal(i % 2 == 1 ? 1f : -s.MainPlaneHeight * 4 / 32, uv[i].Y, 5);
        }

        // Detail, 16 x 8, tiling 1 x 1, level: u = x ÷ 16, v = y ÷ 8 whatever the ground does.
        var detail = piece.DetailMesh;
        for (int i = 0; i < detail.RotatedPlaneVerticies.Count; i++)
        {
            Assert.Equal(detail.RotatedPlaneVerticies[i].X / 16, detail.mesh.Uv[i].X, 5);
            Assert.Equal(detail.RotatedPlaneVerticies[i].Y / 8, detail.mesh.Uv[i].Y, 5);
        }

        // Top, 32 x 16, tiling 1 x 2: u runs with the length of the ground line from the first x, v = z × 2 ÷ 16.
        var top = piece.TopMesh;
        var t = top.RotatedPlaneVerticies;
        // Begins at the first x, not at 0, so u opens at -7 ÷ 32.
        float length = t[0].X;
        for (int i = 0; i < t.Count; i++)
        {
            // Grows once per pair, on the even index, by the distance along the lower edge; the
            // odd vertex then shares its partner's u. Index 0 is left out because it has no
            // earlier pair.
            if (i > 0 && i % 2 == 0) length += Vector2.Distance(new Vector2(t[i].X, t[i].Y), new Vector2(t[i - 2].X, t[i - 2].Y));
            // One decimal fewer than the other checks, since the running sum gathers rounding
            // errors.
            Assert.Equal(length / 32, top.mesh.Uv[i].X, 4);
            // The lower edge at z = 0 gives 0, the far edge at z = 0.5 gives 0.0625.
            Assert.Equal(t[i].Z * 2 / 16, top.mesh.Uv[i].Y, 5);
        }
    }

    [Fact]
    public void Without_a_texture_a_plane_counts_one_pixel_and_a_material_rotation_turns_the_coordinates()
    {
        var s = Record(Rule(minS: 4, maxS: 4, mesh: 8));
        s.MainMaterial = null;
        s.MainMaterialRotation = 90;
        // Set by hand because no manager is built here to go with the settings.
        s.terrainDisplayer = IdleScene().displayer;
        var vg = new VertexGenerator(s);
        var plane = new MeshPiece(vg, MeshPiece.Plane.Front, s);
        var verts = new List<Vector3> { new(3, 0, 0), new(3, 5, 0) };
        var uv = plane.GetUVMapping(verts);
        // (u, v) = (x × 2, −height × 4) and (x × 2, 1), each turned a quarter: (−v, u).
        Near(new Vector2(s.MainPlaneHeight * 4, 6), uv[0]);
        // Before the turn the pair has (6, -20) and (6, 1), as the missing material divides by 1;
        // a quarter turn makes that (20, 6) and (-1, 6).
        Near(new Vector2(-1, 6), uv[1]);
    }

    [Fact]
    public void The_collider_is_a_band_one_unit_thick_under_the_ground_line_and_solid()
    {
        var (scene, tm, s) = Chain(30);
        var piece = tm.Pool.TerrainPieces[0];
        var top = piece.TopMesh;
        var path = top.polygonCollider.GetPath(0);
        var verts = top.mesh.Vertices;
        int n = top.mesh.VertexCount;
        // The mesh holds two vertices per ground point and the outline has an upper and a lower
        // point for each of them, so ground points occur twice on either side.
        Assert.Equal(2 * n, path.Length);
        var groundLine = piece.FrontMesh.RotatedPlaneVerticies.Where((_, i) => i % 2 == 1).ToList();
        for (int i = 0; i < n; i++)
        {
            var g = groundLine[i / 2];
            Assert.Equal(new Vector2(g.X, g.Y), path[i]);
            // Counts back from the end so that the outline runs out along the ground and returns
            // underneath as one closed loop. For n = 4, point 7 lies under point 0 and point 4
            // under point 3.
            Assert.Equal(new Vector2(g.X, g.Y - 1f), path[2 * n - 1 - i]);
        }
        Assert.Same(s.physicsMaterial2D, top.polygonCollider.SharedMaterial);
        Assert.Equal(MeshPiece.ObjectName, top.polygonCollider.GameObject.Name);

        float x = (groundLine[0].X + groundLine[^1].X) / 2;
        // No scene step comes between Generate and this ray, so the collider has to answer as soon
        // as generation returns.
        var hit = scene.Physics.Raycast(new Vector2(x, 50), -Vector2.UnitY, 100);
        Assert.True(hit);
        Assert.Equal(MeshPiece.ObjectName, hit.Transform.GameObject.Name);
        Assert.Equal(GroundY(groundLine, x), hit.Point.Y, 2);
    }

    [Fact]
    public void A_top_plane_that_is_not_drawn_still_carries_the_collider()
    {
        var s = Record(Rule(minS: 4, maxS: 4, mesh: 8));
        // DrawTopMeshCollider stays on, which shows that the two switches work separately.
        s.DrawTopMeshRenderer = false;
        var (_, tm) = Manager(s);
        tm.Generate(5);
        var top = tm.Pool.TerrainPieces[0].TopMesh;
        Assert.NotNull(top.MeshObject.GetComponent<PolygonCollider2D>());
        Assert.Null(top.MeshObject.GetComponent<MeshRenderer>());
        // The mesh is still attached to the object; just the renderer is left out.
        Assert.Same(top.mesh, top.MeshObject.GetComponent<MeshFilter>().Mesh);
    }

    [Fact]
    public void Drawn_planes_sit_in_the_foreground_layer_under_the_terrain_root()
    {
        var (_, tm, s) = Chain(10);
        var piece = tm.Pool.TerrainPieces[0];
        Assert.Equal(TerrainPiece.ObjectName, piece.TerrainObject.Name);
        // The hierarchy runs from the displayer through the manager's root and the piece's object
        // down to the planes, so hiding or destroying a level takes all below it along.
        Assert.Same(tm.TerrainObject.Transform, piece.TerrainObject.Transform.Parent);
        Assert.Equal(TerrainManager.managerName, tm.TerrainObject.Name);
        Assert.Equal(TerrainDisplayer.ObjectName, tm.TerrainObject.Transform.Parent.GameObject.Name);
        var expected = new Dictionary<MeshPiece.Plane, (int order, Material material)>
        {
            [MeshPiece.Plane.Top] = (RenderQueue.Background, s.TopMaterial),
            [MeshPiece.Plane.Front] = (RenderQueue.FrontPlane, s.MainMaterial),
            [MeshPiece.Plane.Detail] = (RenderQueue.DetailPlane, s.DetailMaterial),
        };
        foreach (var plane in piece.MeshPieces)
        {
            Assert.Equal(MeshPiece.ObjectName, plane.MeshObject.Name);
            Assert.Same(piece.TerrainObject.Transform, plane.MeshObject.Transform.Parent);
            Assert.Equal("Foreground", plane.meshRenderer.SortingLayerName);
            Assert.Equal(expected[plane.PlaneType].order, plane.meshRenderer.SortingOrder);
            // The authored material itself is used, not a copy, so changing it changes the planes
            // that share it.
            Assert.Same(expected[plane.PlaneType].material, plane.meshRenderer.Material);
        }
    }

    [Theory]
    [InlineData(20f)]
    [InlineData(-20f)]
    public void Where_the_angle_changes_the_new_piece_is_pushed_on_and_a_corner_quad_bridges_the_gap(float angle)
    {
        // Runs out within the first piece, which puts the angle change at a known place in the
        // pool.
        var flat = Rule(TerrainStyle.Repeated, TerrainLength.Fixed, minS: 5, maxS: 5, ruleLength: 15, mesh: 20);
        var tilted = Rule(TerrainStyle.Repeated, minS: 5, maxS: 5, mesh: 20, angle: angle);
        var (_, tm, s) = Chain(40, flat, tilted);
        var pieces = tm.Pool.TerrainPieces;
        // The corner piece sits in the pool between its neighbours, so the pool stays in ground
        // order.
        var (previous, corner, next) = (pieces[0], pieces[1], pieces[2]);
        Assert.False(previous.IsCorner);
        Assert.True(corner.IsCorner);
        Assert.Equal(0f, corner.TerrainAngle);
        Assert.Equal(angle, next.TerrainAngle);

        // The new front plane's lower-left corner would overlap the previous one when tilted downwards.
        var origin = previous.NextTerrainOrigin;
        // Turning the lower-left corner, 5 below the pivot, by -20 degrees swings it 5 × sin 20° =
        // 1.71 to the left. Tilted by +20 it swings away, the sine term is negative and Max makes
        // it 0.
        float overlap = MathF.Max(0, s.MainPlaneHeight * MathF.Sin(-angle * MathF.PI / 180));
        // The shift is therefore 1.71 + 1 = 2.71 for -20 degrees and 1 for +20. It acts on x
        // alone; the height carries over from the previous piece.
        Assert.Equal(origin.X + overlap + s.CornerMeshWidth, next.FrontMesh.TopLeftCorner.X, 3);
        Assert.Equal(origin.Y, next.FrontMesh.TopLeftCorner.Y, 4);
        Assert.Equal(origin.Y, next.TopMesh.BottomLeftCorner.Y, 4);
        // Its meshes and collider stand where it was pushed to, not where it was first laid.
        foreach (var plane in next.MeshPieces) Assert.Equal(plane.RotatedPlaneVerticies, plane.mesh.Vertices.Take(plane.mesh.VertexCount));
        var ground = next.TopMesh.BottomLeftCorner;
        // Catches a collider path that was built before the push and not moved along with the
        // vertices.
        Assert.Equal(new Vector2(ground.X, ground.Y), next.TopMesh.polygonCollider.GetPath(0)[0]);

        foreach (var plane in corner.MeshPieces)
        {
            Assert.Equal(4, plane.mesh.VertexCount);
            Assert.Equal(6, plane.mesh.IndexCount);
        }
        var front = corner.FrontMesh;
        // The corner takes over its neighbours' corner points unchanged, its left side from the
        // previous piece and its right side from the pushed one. It can thus be shaped only once
        // the next piece has its final place.
        Assert.Equal(previous.FrontMesh.TopRightCorner, front.TopLeftCorner);
        Assert.Equal(next.FrontMesh.TopLeftCorner, front.TopRightCorner);
        Assert.Equal(previous.FrontMesh.BottomRightCorner, front.BottomLeftCorner);
        Assert.Equal(next.FrontMesh.BottomLeftCorner, front.BottomRightCorner);
        Assert.Equal(next.DetailMesh.TopLeftCorner, corner.DetailMesh.TopRightCorner);
        Assert.Equal(next.TopMesh.TopLeftCorner, corner.TopMesh.TopRightCorner);
        Assert.NotNull(corner.TopMesh.polygonCollider);
        // Four mesh vertices give 2 × 4 outline points, the same rule as for an ordinary piece.
        Assert.Equal(8, corner.TopMesh.polygonCollider.GetPath(0).Length);

        // The ground line walks over the corner without a gap.
        var line = tm.AllFrontTopVerticies;
        Assert.Contains(front.TopLeftCorner, line);
        Assert.Contains(front.TopRightCorner, line);
    }

    [Fact]
    public void The_ground_line_runs_from_the_start_to_the_end_in_x_order()
    {
        // The opposite angles force a corner at each change of rule. The two lengths make about 80
        // units while the chain has to cover 127, so the rules come round again.
        var (_, tm, _) = Chain(120,
            Rule(TerrainStyle.Random, TerrainLength.Fixed, minH: 0, maxH: 2, minS: 4, maxS: 6, ruleLength: 40, mesh: 15, angle: 10),
            Rule(TerrainStyle.Random, TerrainLength.Fixed, minH: 0, maxH: 2, minS: 4, maxS: 6, ruleLength: 40, mesh: 15, angle: -10));
        var line = tm.AllFrontTopVerticies;
        Assert.Equal(Start, line[0]);
        Assert.Equal(tm.GetFarthestX(), line[^1].X);
        // Equal neighbours are allowed, because the end of one piece and the start of the next are
        // both in the line.
        for (int i = 1; i < line.Count; i++) Assert.True(line[i].X >= line[i - 1].X, $"vertex {i} steps back");
        // Half of each front plane's vertices are ground points. The sum matches only if shared
        // end points are kept twice and corner pieces are included.
        Assert.Equal(tm.Pool.TerrainPieces.Sum(p => p.FrontMesh.RotatedPlaneVerticies.Count / 2), line.Count);
        Assert.Contains(tm.Pool.TerrainPieces, p => p.IsCorner);
    }

    [Theory]
    [InlineData(-1f, 0)]   // left of every end: nothing goes
    [InlineData(0f, 0)]    // exactly on the first end: it stays
    [InlineData(0.01f, 1)] // just past it: the first piece goes
    public void Cleanup_removes_pieces_that_end_left_of_the_limit(float pastFirstEnd, int removed)
    {
        var (_, tm, _) = Chain(100);
        // A copy, because Cleanup shortens the pool's own list and the old count and first piece
        // are needed afterwards.
        var pieces = tm.Pool.TerrainPieces.ToList();
        tm.Cleanup(pieces[0].NextTerrainOrigin.X + pastFirstEnd);
        Assert.Equal(pieces.Count - removed, tm.Pool.TerrainPieces.Count);
        // The root stays while the pool still holds pieces.
        Assert.NotNull(tm.TerrainObject);
        if (removed == 1)
        {
            Assert.DoesNotContain(pieces[0], tm.Pool.TerrainPieces);
            // The removed piece gives up its reference to the scene object, so code that needs the
            // object later has to take it beforehand.
            Assert.Null(pieces[0].TerrainObject);
        }
    }

    [Fact]
    public void An_empty_pool_removes_the_root_and_the_next_generation_makes_it_again()
    {
        var (scene, tm, _) = Chain(50);
        tm.Cleanup(1e6f);
        Assert.Empty(tm.Pool.TerrainPieces);
        Assert.Equal(0f, tm.GetFarthestX());
        Assert.Null(tm.TerrainObject);
        Assert.Empty(scene.FindAll(TerrainManager.managerName));
        // FindAll also returns inactive objects, so hidden spares must be gone too, not just the
        // pieces in use.
        Assert.Empty(scene.FindAll(MeshPiece.ObjectName));
        // The same manager goes on working: Generate makes a new root when there is none.
        tm.Generate(10);
        Assert.NotNull(scene.Find(TerrainManager.managerName));
        Assert.NotEmpty(tm.Pool.TerrainPieces);
    }

    [Fact]
    public void Pieces_left_behind_are_hidden_and_built_again_ahead_instead_of_made_anew()
    {
        var (scene, tm, _) = Chain(100);
        var first = tm.Pool.TerrainPieces[0];
        // Taken now, since the piece loses this reference once it is removed.
        var firstObject = first.TerrainObject;
        // A piece is four objects, its own and one per plane, so the slack of 16 used below equals
        // four pieces.
        int objects = scene.Objects.Count;
        for (float x = 100; x < 2000; x += 25)
        {
            // Removing first makes the old objects available to the Generate call that follows.
            // The limit trails the target by 100 units, so the pool does not run empty and the
            // root with its spares survives.
            tm.Cleanup(x - 100);
            tm.Generate(x);
            Assert.False(firstObject.IsDestroyed);
        }
        // The spares keep the object count where it was: a piece or two of slack, nothing that grows with the distance.
        Assert.InRange(scene.Objects.Count, objects - 16, objects + 16);
        // Looks for the scene object, not the piece, because it is the object that is handed on.
        Assert.Contains(tm.Pool.TerrainPieces, p => ReferenceEquals(p.TerrainObject, firstObject));
        // A reused object was hidden when its piece was removed, so it must have been switched on
        // again.
        Assert.All(tm.Pool.TerrainPieces, p => Assert.True(p.TerrainObject.ActiveInHierarchy));
    }
}
