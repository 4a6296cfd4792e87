using System.Numerics;
using Crestline.Engine.Rendering;

namespace Crestline.Engine.UI;

/// <summary>
/// A drop shadow under text or a panel: a colour, an offset in canvas units (y up, so a shadow
/// below has a negative y) and a blur radius in canvas units (0 for a hard shadow).
/// </summary>
public readonly record struct UiShadow(Color Color, Vector2 Offset, float Softness = 0f);
