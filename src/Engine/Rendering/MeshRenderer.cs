namespace Crestline.Engine.Rendering;

/// <summary>Draws a mesh at its object's transform with a (shared) material.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh { get; set; }
    public Material? Material { get; set; }
}
