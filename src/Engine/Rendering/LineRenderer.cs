using System.Numerics;

namespace Crestline.Engine.Rendering;

/// <summary>A polyline of constant or tapering width, optionally closed.</summary>
public sealed class LineRenderer : Renderer
{
    private Vector3[] _positions = Array.Empty<Vector3>();

    /// <summary>Points of the line; world space when <see cref="UseWorldSpace"/>, else local to the object.</summary>
    public Vector3[] Positions { get => _positions; set { _positions = value ?? Array.Empty<Vector3>(); Version++; } }

    public int PositionCount => _positions.Length;
    public bool UseWorldSpace { get; set; } = true;
    public bool Loop { get; set; }
    public float StartWidth { get; set; } = 0.1f;
    public float EndWidth { get; set; } = 0.1f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;
    public Material? Material { get; set; }

    /// <summary>Bumped when the points change.</summary>
    public int Version { get; private set; }

    public void SetPositions(Vector3[] positions) => Positions = positions;

    /// <summary>Points in world space move with the world (local ones move with their object).</summary>
    protected internal override void OnWorldShifted(Scenes.WorldShift shift)
    {
        if (!UseWorldSpace || _positions.Length == 0) return;
        for (int i = 0; i < _positions.Length; i++) _positions[i] = shift.Move(_positions[i]);
        Version++;
    }
}
