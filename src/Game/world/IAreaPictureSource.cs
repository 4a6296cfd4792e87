#nullable enable
using Crestline.Engine.Rendering;
using Crestline.Game.Content.Areas;

namespace Crestline.Game.World;

/// <summary>
/// Makes the layer 1 and 2 pictures of an area when the backgrounds first need them, so
/// only the areas actually driven through are painted and held in memory.
/// </summary>
public interface IAreaPictureSource
{
    /// <summary>
    /// The eight pictures of <paramref name="area"/> in field order (dawn, day, dusk, night of
    /// layer 1, then of layer 2), or null when the source has none for it.
    /// </summary>
    Texture[]? LoadArea(Area area);
}
