namespace Hillweave;

/// <summary>
/// The live terrain pieces in the order they were added (a corner piece just before the piece after it),
/// and the pieces that fell behind, kept hidden for reuse so streaming does not keep making and destroying
/// scene objects.
/// </summary>
public sealed class TerrainPool
{
    // More spares than this only happen after a jump of the camera; those are destroyed instead.
    private const int MaxSpares = 24;

    private readonly Stack<TerrainPiece> _spares = new();

    /// <summary>The live pieces, in the order they were added.</summary>
    public List<TerrainPiece> TerrainPieces { get; } = new();

    /// <summary>Hidden pieces waiting for reuse.</summary>
    public int SpareCount => _spares.Count;

    /// <summary>Appends a piece.</summary>
    public void Add(TerrainPiece piece)
    {
        ArgumentNullException.ThrowIfNull(piece);
        TerrainPieces.Add(piece);
    }

    /// <summary>Takes the piece out of the list and hides its object for reuse (its planes go with it).</summary>
    public void Remove(TerrainPiece piece)
    {
        if (piece == null || !TerrainPieces.Remove(piece)) return;
        Spare(piece);
    }

    /// <summary>A hidden piece to build again, or null.</summary>
    internal TerrainPiece TakeSpare()
    {
        while (_spares.Count > 0)
        {
            var p = _spares.Pop();
            if (p.IsAlive) return p;
        }
        return null;
    }

    /// <summary>Hides a piece that is not (or no longer) in the list and keeps it for reuse.</summary>
    internal void Spare(TerrainPiece piece)
    {
        piece.Recycle();
        var obj = piece.SceneObject;
        if (!piece.IsAlive) return;
        if (_spares.Count < MaxSpares) { _spares.Push(piece); return; }
        if (obj != null) obj.Scene.DestroyImmediate(obj);
    }

    /// <summary>Forgets the spares (their objects went with the terrain's root object).</summary>
    internal void ClearSpares() => _spares.Clear();
}
