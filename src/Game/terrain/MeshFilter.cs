using Crestline.Engine.Rendering;
using Crestline.Engine.Scenes;


namespace Hillweave;

/// <summary>
/// Holds the mesh of a ground plane, drawn or not: the top plane keeps its mesh (and so its collider's
/// outline) here even when it has no renderer.
/// </summary>
public sealed class MeshFilter : Component
{
    /// <summary>The plane's current mesh.</summary>
    public Mesh Mesh { get; set; }
}
