namespace Crestline.Engine.UI;

/// <summary>
/// Clips the graphics of its object and everything below it to its rectangle: they draw only
/// inside it (see <see cref="Graphic.ScreenClipRect"/>) and touches outside it miss them.
/// A scroll view adds one to its viewport.
/// </summary>
public sealed class RectMask : UiBehaviour
{
}
