/*
 * Supplies the fixed colours that the prop drawing code reads while it paints. PropPainter lays
 * Ink under a silhouette, then Toned fills the shape with a material's Shade, covers all but a
 * band of it with Base, and adds Light on the sunny rim. The fields are readonly because PropArt
 * draws pictures on several threads that read them at once.
 */
using Crestline.Engine.Rendering;
using Crestline.Engine.Rendering.Drawing;


namespace Crestline.Game.Content.Props;

/// <summary>The colours of the props: one ink for every outline, and three tones per material. The sun is up and to the left.</summary>
internal static class Palette
{
    /// <summary>The dark outline around every prop.</summary>
    public static readonly Color Ink = Color.FromHex("#2a1b14");

    /// <summary>
    /// Arguments run base, shade, light: here the second is the darkest and the third the palest,
    /// and swapping them would turn the lighting round.
    /// </summary>
    public static readonly Tones Gold = Tones.Hex("#f7b928", "#d9860f", "#ffe27a");
    public static readonly Tones GoldEdge = Tones.Hex("#c9780f", "#9a560a", "#e8a02a");
    public static readonly Tones Steel = Tones.Hex("#a7b6c5", "#6d8196", "#e3ecf3");
    public static readonly Tones Cactus = Tones.Hex("#5ea143", "#3d7a32", "#8ccb5c");
    public static readonly Tones Sandstone = Tones.Hex("#d2773b", "#a24f27", "#f0a063");
    public static readonly Tones Pebble = Tones.Hex("#c99a6a", "#987048", "#e8c090");
    public static readonly Tones Wood = Tones.Hex("#b27a43", "#80552b", "#d49c5d");
    public static readonly Tones Scrub = Tones.Hex("#8da24a", "#657a32", "#b7cb66");
    public static readonly Tones Sage = Tones.Hex("#a3b78e", "#748a66", "#cbdab4");
    public static readonly Tones Straw = Tones.Hex("#c8a467", "#92703f", "#e6c88e");
    public static readonly Tones Wren = Tones.Hex("#9c6b42", "#6c4729", "#c08d5e");
    public static readonly Tones Chest = Tones.Hex("#f2e3c4", "#d5be92", "#fff6e2");
    public static readonly Tones Girder = Tones.Hex("#8d98a4", "#646f7c", "#b8c2cc");
    public static readonly Tones Blade = Tones.Hex("#d6dde3", "#a5afb9", "#f4f7f9");
    public static readonly Tones Vane = Tones.Hex("#cf4a2e", "#9c3321", "#f07552");
    /// <summary>
    /// The launch plate's grip lines are drawn in Shade over Base, so they show only while those
    /// two differ.
    /// </summary>
    public static readonly Tones Plate = Tones.Hex("#e5532e", "#b13a22", "#ff8c5e");
    public static readonly Tones Housing = Tones.Hex("#596574", "#3f4955", "#7f8b99");
    /// <summary>
    /// The coil's rear halves use flat Shade and its front halves all three tones, which gives the
    /// spring depth.
    /// </summary>
    public static readonly Tones Spring = Tones.Hex("#c5ced6", "#8a96a2", "#eef2f5");

    /// <summary>
    /// Flat colour without bands, painted as stripes over an Ink strip on the jump pad frame.
    /// </summary>
    public static readonly Color Hazard = Color.FromHex("#f5c531");
    public static readonly Color Bloom = Color.FromHex("#f06e9c");
    public static readonly Color BloomCore = Color.FromHex("#ffd24a");
    public static readonly Color Fruit = Color.FromHex("#c8325a");
    public static readonly Color Spine = Color.FromHex("#f3f0d2");
    public static readonly Color Paint = Color.FromHex("#f4eee0");
}
