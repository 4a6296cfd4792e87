#nullable enable
using Crestline.Game.Content.Backgrounds;
using Crestline.Game.Content.Dust;
using Crestline.Game.Content.Endless;
using Crestline.Game.Content.Levels;
using Crestline.Game.Content.Scenes;
using Crestline.Game.Content.Sound;

namespace Crestline.Game.Content.Areas;

/// <summary>
/// One kind of country the road runs through (a ground type): everything that looks or sounds
/// different there. The backgrounds' far and near layers, the look of a level's ground, the dust
/// the wheels throw up, the level select's landscape and what the tyres sound like all come from
/// here; the rest of the game holds an <see cref="Area"/> (from an <see cref="AreaCatalogue"/>),
/// never its name. Rows compare by reference: two rows are one area only when they are the same row.
/// </summary>
public sealed class Area
{
    /// <summary>The area's name ("Desert"): in picture names and log lines, unique in a catalogue.</summary>
    public required string Key { get; init; }

    /// <summary>Paints the far and near background layers in daylight colours (the cycle lights them for the four times of day).</summary>
    internal AreaPainter Painter { get; init; } = null!;

    /// <summary>The colours of the dust puffs.</summary>
    public required DustLook Dust { get; init; }

    /// <summary>How a level's ground looks here: its fill, its rim, its platform decks.</summary>
    public required GroundLook Ground { get; init; }

    /// <summary>The small landscape of the level select's stage pages.</summary>
    internal StageLook Stage { get; init; } = null!;

    /// <summary>How the endless road looks and grips while it runs through this area; the desert's unless set.</summary>
    public RoadLook Road { get; init; } = RoadLook.Desert;

    /// <summary>What a tyre rolling on this area's ground sounds like.</summary>
    public required TyreSurface Tyre { get; init; }

    public override string ToString() => Key;
}

/// <summary>
/// The endless road in one area: the colours its ground is painted in, the friction of its ground
/// (wheels combine it with their own as the square root of the product: under 1 slides, over 1
/// bites) and the decorations that stand along it there (template names).
/// </summary>
public sealed record RoadLook(RoadPalette Palette, float Friction, IReadOnlyList<string> Decorations)
{
    /// <summary>Warm sand over orange rock, the game's first ground; every decoration of the desert.</summary>
    public static RoadLook Desert { get; } = new(RoadPalette.Desert, 1.0f, Props.PropNames.DesertDecorations);
}
