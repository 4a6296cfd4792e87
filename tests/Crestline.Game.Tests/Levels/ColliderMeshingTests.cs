/*
 * Checks the path from a 2D polygon to a drawn mesh and back again. The triangulator is tested
 * alone on a square, an L and degenerate points; ColliderToMesh is tested in a one-object scene
 * made by Ground, which turns the collider's points into a fill mesh and an outline. The last
 * tests go the other way, finding a mesh's boundary edges and writing them to a collider as its
 * path.
 */
using System.Numerics;
using Crestline.Engine.Physics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Scenes;
using Crestline.Engine.Services;
using Crestline.Game.World;
using Hillweave;

namespace Crestline.Game.Tests.Levels;

public class ColliderMeshingTests
{
    private static readonly Vector2[] SquareCcw = { new(0, 0), new(1, 0), new(1, 1), new(0, 1) };

    // An L of six points: a 2 x 2 square with its upper right quarter missing.
    private static readonly Vector2[] LShape = { new(0, 0), new(2, 0), new(2, 1), new(1, 1), new(1, 2), new(0, 2) };

    /// <summary>
    /// Half the cross product of two sides: positive for counter-clockwise corners, negative for
    /// clockwise. For (0,0), (1,0), (1,1) it gives 0.5, and for the same corners reversed -0.5.
    /// </summary>
    private static float SignedArea(Vector2 a, Vector2 b, Vector2 c) => ((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X)) / 2f;

    /// <summary>
    /// Edges count as inside; a point is in the missing quarter only when both coordinates are
    /// above 1.
    /// </summary>
    private static bool InsideL(Vector2 p) => p.X >= 0 && p.Y >= 0 && p.X <= 2 && p.Y <= 2 && !(p.X > 1 && p.Y > 1);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_square_in_either_winding_gives_two_clockwise_triangles_covering_it(bool clockwise)
    {
        var points = clockwise ? SquareCcw.Reverse().ToArray() : SquareCcw;
        var tris = new Triangulator(points).Triangulate();

        Assert.Equal(6, tris.Length);
        float covered = 0;
        for (int t = 0; t < tris.Length; t += 3)
        {
            // The indices refer to the array handed to the triangulator, so in the reversed case
            // they must be looked up in points and not in SquareCcw.
            float area = SignedArea(points[tris[t]], points[tris[t + 1]], points[tris[t + 2]]);
            Assert.True(area < 0, $"triangle {t / 3} winds counter-clockwise");
            // The areas are negative here, so subtracting them adds up the covered size: two
            // halves make 1.
            covered -= area;
        }
        Assert.Equal(1f, covered, 5);
    }

    [Fact]
    public void A_concave_L_gives_four_triangles_none_outside_it()
    {
        var tris = new Triangulator(LShape).Triangulate();

        Assert.Equal(12, tris.Length);
        float covered = 0;
        for (int t = 0; t < tris.Length; t += 3)
        {
            Vector2 a = LShape[tris[t]], b = LShape[tris[t + 1]], c = LShape[tris[t + 2]];
            // A triangle filling the notch, such as (2,1), (1,1), (1,2), has its centre at about
            // (1.33, 1.33) and is caught here.
            Assert.True(InsideL((a + b + c) / 3f), $"triangle {a} {b} {c} lies outside the L");
            covered += MathF.Abs(SignedArea(a, b, c));
        }
        // The 2 x 2 square has area 4 and the missing quarter 1. Together with the centre check, a
        // total of 3 guards against gaps and overlaps.
        Assert.Equal(3f, covered, 5);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(7)]
    public void Collinear_points_give_no_triangle(int count)
    {
        // The points lie on y = 2x, so whichever three are taken enclose no area.
        var points = Enumerable.Range(0, count).Select(i => new Vector2(i, 2 * i)).ToArray();
        Assert.Empty(new Triangulator(points).Triangulate());
    }

    [Fact]
    public void Fewer_than_three_points_give_no_triangle()
        => Assert.Empty(new Triangulator(new[] { Vector2.Zero, Vector2.One }).Triangulate());

    /// <summary>
    /// Builds one object whose collider already has its points when add runs, so a ColliderToMesh
    /// added there finds a polygon to work from. One frame is run before returning, and the results
    /// are read after it.
    /// </summary>
    private static (Scene scene, GameObject go) Ground(Vector2[] points, Action<GameObject> add)
    {
        var scene = new Scene(EngineServices.CreateDefault(1));
        scene.Log.WriteToConsole = false;
        GameObject go = null;
        scene.Build(s =>
        {
            go = s.CreateObject("Level Ground");
            go.AddComponent<PolygonCollider2D>().Points = points;
            add(go);
        });
        scene.Tick(1f / 60f);
        return (scene, go);
    }

    /// <summary>
    /// The sides differ in length, so a mix-up of width and height changes the expected numbers.
    /// </summary>
    private static readonly Vector2[] Slab = { new(0, 0), new(10, 0), new(10, 5), new(0, 5) };

    [Theory]
    [InlineData(ColliderToMesh.Outline.Closed, 5)]
    [InlineData(ColliderToMesh.Outline.Open, 4)]
    public void The_outline_runs_through_the_points_and_closes_only_when_asked(ColliderToMesh.Outline mode, int positions)
    {
        var (_, go) = Ground(Slab, g =>
        {
            g.AddComponent<LineRenderer>();
            var c = g.AddComponent<ColliderToMesh>();
            c.interior = ColliderToMesh.Interior.None;
            c.outline = mode;
            c.lineYOffset = 0.5f;
        });
        var line = go.GetComponent<LineRenderer>().Positions;

        // Four corners give four positions; the closed outline repeats the first one as a fifth.
        Assert.Equal(positions, line.Length);
        // The offset of 0.5 raises the line only: corner (10, 0) becomes (10, 0.5), and the last
        // corner (0, 5) becomes (0, 5.5).
        Assert.Equal(new Vector3(10, 0.5f, 0), line[1]);
        if (mode == ColliderToMesh.Outline.Closed) Assert.Equal(line[0], line[^1]);
        else Assert.Equal(new Vector3(0, 5.5f, 0), line[^1]);
    }

    [Theory]
    [InlineData(false, 1f, 1f)]
    [InlineData(true, 10f, 5f)]
    public void The_fill_mesh_is_the_collider_polygon_with_uvs_over_its_bounds_or_in_world_units(bool worldSpace, float u, float v)
    {
        var (_, go) = Ground(Slab, g =>
        {
            g.AddComponent<MeshFilter>();
            g.AddComponent<MeshRenderer>();
            var c = g.AddComponent<ColliderToMesh>();
            c.outline = ColliderToMesh.Outline.None;
            c.isWorldSpaceUV = worldSpace;
        });
        var mesh = go.GetComponent<MeshFilter>().Mesh;

        Assert.Same(mesh, go.GetComponent<MeshRenderer>().Mesh);
        Assert.Equal(4, mesh.Vertices.Length);
        Assert.Equal(6, mesh.Triangles.Length);
        // Over the bounds the far corner is 10/10 and 5/5, so (1, 1); in world units it keeps its
        // own coordinates.
        Assert.Equal(new Vector2(u, v), mesh.Uv[2]); // the corner (10, 5)
        Assert.True(go.GetComponent<MeshRenderer>().Enabled);
    }

    [Fact]
    public void Nothing_to_draw_with_and_nothing_asked_for_logs_nothing()
    {
        var (scene, go) = Ground(Slab, g =>
        {
            // The object has no mesh or line components, but with both parts set to None their
            // absence must not be reported.
            var c = g.AddComponent<ColliderToMesh>();
            c.interior = ColliderToMesh.Interior.None;
            c.outline = ColliderToMesh.Outline.None;
        });
        Assert.DoesNotContain(scene.Log.Lines, l => l.Contains("ColliderToMesh"));
    }

    [Theory]
    [InlineData(false, true, " has null meshFilter")]
    [InlineData(true, false, " has null meshRenderer")]
    public void A_missing_mesh_holder_or_renderer_is_logged_by_name(bool filter, bool renderer, string suffix)
    {
        var (scene, _) = Ground(Slab, g =>
        {
            if (filter) g.AddComponent<MeshFilter>();
            if (renderer) g.AddComponent<MeshRenderer>();
            // The interior keeps its default, which needs both mesh components, while the outline
            // is off so that the absent LineRenderer plays no part.
            g.AddComponent<ColliderToMesh>().outline = ColliderToMesh.Outline.None;
        });
        Assert.Contains("ERROR ColliderToMesh on 'Level Ground'" + suffix, scene.Log.Lines);
    }

    [Fact]
    public void Interior_none_switches_a_present_renderer_off()
    {
        var (_, go) = Ground(Slab, g =>
        {
            g.AddComponent<MeshFilter>();
            g.AddComponent<MeshRenderer>();
            g.AddComponent<LineRenderer>();
            g.AddComponent<ColliderToMesh>().interior = ColliderToMesh.Interior.None;
        });
        Assert.False(go.GetComponent<MeshRenderer>().Enabled);
        Assert.True(go.GetComponent<LineRenderer>().Enabled);
    }

    [Fact]
    public void The_boundary_of_a_triangulated_L_chains_back_to_its_six_corners()
    {
        var tris = new Triangulator(LShape).Triangulate();
        // An edge shared by two triangles is internal. The four triangles have 12 edges between
        // them; the three inner cuts are counted twice, which leaves the six sides of the L.
        var boundary = EdgeHelpers.SortEdges(EdgeHelpers.FindBoundary(EdgeHelpers.GetEdges(tris)));

        Assert.Equal(6, boundary.Count);
        for (int i = 0; i + 1 < boundary.Count; i++) Assert.Equal(boundary[i].v2, boundary[i + 1].v1);
        // The chain may begin at any corner, so the starting points are sorted; each of the six
        // must start exactly one edge.
        Assert.Equal(Enumerable.Range(0, 6), boundary.Select(e => e.v1).Order());
    }

    [Fact]
    public void The_collider_tool_sets_the_mesh_outline_as_the_only_path_or_warns_without_a_mesh()
    {
        var scene = new Scene(EngineServices.CreateDefault(1));
        scene.Log.WriteToConsole = false;
        MeshFilter filter = null;
        SetPolygonCollider3D tool = null;
        scene.Build(s =>
        {
            var go = s.CreateObject("Drawn Rock");
            filter = go.AddComponent<MeshFilter>();
            var collider = go.AddComponent<PolygonCollider2D>();
            // Fills path index 1, so the later count of one path shows that the old paths were
            // replaced and not added to.
            collider.SetPath(1, SquareCcw);
            tool = go.AddComponent<SetPolygonCollider3D>();
        });

        tool.UpdatePolygonCollider2D(filter);
        Assert.Contains("Drawn Rock has no Mesh set on its MeshFilter component!", scene.Log.Lines);

        filter.Mesh = new Mesh { Vertices = LShape.Select(p => new Vector3(p, 0)).ToArray(), Triangles = new Triangulator(LShape).Triangulate() };
        tool.UpdatePolygonCollider2D(filter);
        var collider = filter.GetComponent<PolygonCollider2D>();
        Assert.Equal(1, collider.PathCount);
        // Both lists are sorted the same way because the tool may start at another corner or run
        // the other way round.
        Assert.Equal(LShape.OrderBy(p => p.X).ThenBy(p => p.Y), collider.Points.OrderBy(p => p.X).ThenBy(p => p.Y));
        Assert.Contains("Drawn Rock PolygonCollider2D updated.", scene.Log.Lines);
    }
}
