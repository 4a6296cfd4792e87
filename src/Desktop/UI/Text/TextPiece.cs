using Crestline.Desktop.Rendering;
using Crestline.Engine.Rendering;
using Crestline.Engine.Rendering.Drawing;
using Crestline.Engine.Services;
using Crestline.Engine.UI;


namespace Crestline.Desktop.UI.Text;

/// <summary>
/// One placed piece of a laid-out label: a stretch of one run's text on one line, or an inline sprite.
/// Positions are pixels from the top-left corner of the label's rectangle, x right and y down. For text,
/// (<see cref="X"/>, <see cref="Y"/>) is the top-left of its line box (where the font's pen starts) and
/// <see cref="Height"/> the line height; for a sprite it is the sprite's own box.
/// </summary>
public readonly record struct TextPiece(
    TextRunKind Kind,
    int RunIndex,
    string Text,
    Sprite Sprite,
    bool Bold,
    int Line,
    float X,
    float Y,
    float Width,
    float Height);
