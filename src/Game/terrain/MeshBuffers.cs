using System.Numerics;

namespace Hillweave;

/// <summary>
/// Spare mesh arrays by exact length. A mesh takes its vertex count from its arrays, so a plane rebuilt
/// with another count needs other arrays; the arrays of recycled planes wait here for a plane of the same
/// count, and the ground's streaming stops allocating once the usual counts have been seen.
/// </summary>
internal sealed class MeshBuffers
{
    // A few spares per length are plenty: only as many planes of one count live at once.
    private const int SparesPerLength = 6;

    private readonly Dictionary<int, Stack<Vector3[]>> _vertices = new();
    private readonly Dictionary<int, Stack<Vector2[]>> _uvs = new();
    private readonly Dictionary<int, Stack<int[]>> _indices = new();

    public Vector3[] RentVertices(int length) => Rent(_vertices, length);
    public Vector2[] RentUv(int length) => Rent(_uvs, length);
    public int[] RentIndices(int length) => Rent(_indices, length);

    public void Return(Vector3[] array) => Return(_vertices, array);
    public void Return(Vector2[] array) => Return(_uvs, array);
    public void Return(int[] array) => Return(_indices, array);

    private static T[] Rent<T>(Dictionary<int, Stack<T[]>> byLength, int length)
    {
        if (length == 0) return Array.Empty<T>();
        if (byLength.TryGetValue(length, out var stack) && stack.Count > 0) return stack.Pop();
        return new T[length];
    }

    private static void Return<T>(Dictionary<int, Stack<T[]>> byLength, T[] array)
    {
        if (array == null || array.Length == 0) return;
        if (!byLength.TryGetValue(array.Length, out var stack)) byLength[array.Length] = stack = new Stack<T[]>(SparesPerLength);
        if (stack.Count < SparesPerLength) stack.Push(array);
    }
}
