using System.Numerics;
using Crestline.Engine.Rendering;

namespace Crestline.Engine.Tests.Rendering;

/// <summary>A mesh made from the first part of longer arrays, as geometry rebuilt at changing sizes hands them over.</summary>
public class MeshBufferTests
{
    private static Vector3[] Quad(int room)
    {
        var v = new Vector3[room];
        Array.Fill(v, new Vector3(100, 100, 0)); // what lies past the mesh must not count
        v[0] = new Vector3(0, 0, 0); v[1] = new Vector3(0, 1, 0); v[2] = new Vector3(2, 0, 0); v[3] = new Vector3(2, 1, 0);
        return v;
    }

    [Fact]
    public void Only_the_first_vertices_and_indices_make_the_mesh_and_its_bounds()
    {
        var mesh = new Mesh("piece");
        int version = mesh.Version;
        var tris = new int[12];
        new[] { 0, 1, 3, 3, 2, 0 }.CopyTo(tris, 0);
        mesh.SetBuffers(Quad(8), new Vector2[8], 4, tris, 6);

        Assert.Equal(4, mesh.VertexCount);
        Assert.Equal(6, mesh.IndexCount);
        Assert.Equal((new Vector2(0, 0), new Vector2(2, 1)), mesh.Bounds);
        Assert.True(mesh.Version > version);

        // Arrays set whole count whole again.
        mesh.Vertices = new[] { new Vector3(0, 0, 0), new Vector3(5, 5, 0), new Vector3(5, 0, 0) };
        mesh.Triangles = new[] { 0, 1, 2 };
        Assert.Equal(3, mesh.VertexCount);
        Assert.Equal(3, mesh.IndexCount);
        Assert.Equal((new Vector2(0, 0), new Vector2(5, 5)), mesh.Bounds);
    }

    public static TheoryData<int, int, int, int> Refused => new()
    {
        // vertex count, uv room, index count, index that points past the mesh (-1: none)
        { 4, 8, 6, 5 },  // inside the array, past the mesh
        { 9, 8, 6, -1 }, // more vertices than the arrays hold
        { 4, 3, 6, -1 }, // fewer texture coordinates than vertices
        { 4, 8, 13, -1 },// more indices than the array holds
        { 4, 8, 5, -1 }, // not whole triangles
        { -1, 8, 6, -1 },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Counts_that_do_not_fit_are_refused_and_the_mesh_stays_as_it_was(int vertexCount, int uvRoom, int indexCount, int badIndex)
    {
        var mesh = new Mesh("piece");
        mesh.SetBuffers(Quad(8), new Vector2[8], 4, new[] { 0, 1, 3, 3, 2, 0 }, 6);
        var tris = new int[12];
        new[] { 0, 1, 3, 3, 2, 0 }.CopyTo(tris, 0);
        if (badIndex >= 0) tris[4] = badIndex;

        Assert.ThrowsAny<ArgumentException>(() => mesh.SetBuffers(Quad(8), new Vector2[uvRoom], vertexCount, tris, indexCount));
        Assert.Equal(4, mesh.VertexCount);
        Assert.Equal(6, mesh.IndexCount);
    }
}
