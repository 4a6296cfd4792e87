using Crestline.Engine.Rendering;


namespace Crestline.Game.Content.Backgrounds;

/// <summary>
/// A window (or lamp) of a background picture that lights up towards night: its pixel rectangle,
/// a number from 0 to 1 that says how early in the evening it comes on (lower is earlier), its
/// lit colour, and the colour its glass is painted in by day (only pixels still showing that
/// colour light up, so a tree in front of a window stays dark).
/// </summary>
internal readonly record struct WindowLight(RectInt Rect, float Order, Color Lit, Color Glass);
