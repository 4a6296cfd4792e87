using Crestline.Engine.Rendering;

namespace Crestline.Engine.UI;

/// <summary>An outline drawn around text or a panel: a colour and a width in canvas units.</summary>
public readonly record struct UiOutline(Color Color, float Width);
