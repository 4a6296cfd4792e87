using Crestline.Engine.Scenes;

namespace Crestline.Engine.Rendering;

/// <summary>
/// Base of everything drawn in the world. Draw order: sorting layer (see <see cref="RenderRegistry.SortingLayers"/>),
/// then <see cref="SortingOrder"/>, then depth (larger z is farther and drawn first).
/// </summary>
public abstract class Renderer : Component
{
    private string _sortingLayerName = "Default";

    /// <summary>Name of the sorting layer; unknown names draw in "Default".</summary>
    public string SortingLayerName
    {
        get => _sortingLayerName;
        set { _sortingLayerName = value ?? "Default"; SortingLayerIndex = -1; }
    }

    public int SortingOrder { get; set; }

    /// <summary>Cached index of the sorting layer; -1 until looked up.</summary>
    internal int SortingLayerIndex = -1;

    /// <summary>A draw-order number that ties break on: the order renderers were enabled in.</summary>
    internal int RegistrationOrder;

    protected internal override void OnEnable() => Scene.Rendering.AddRenderer(this);
    protected internal override void OnDisable() => Scene.Rendering.RemoveRenderer(this);
}
