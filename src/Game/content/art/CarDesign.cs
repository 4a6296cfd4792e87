using System.Numerics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Rendering.Drawing;
using Crestline.Game.Content.Vehicles;

namespace Crestline.Game.Content.Art;

/// <summary>
/// One vehicle's drawing, undamaged, in car units (world units, origin the body centre, x forward,
/// y up): the body outline, the glass, every detail and bolt-on piece, and where the car is cut
/// into its rear, body and front sections. The per-style builders in <see cref="CarDesigns"/> fill it.
/// </summary>
internal sealed class CarDesign
{
    public CarDesign(VehicleBlueprint blueprint)
    {
        Blueprint = blueprint;
        Paint = blueprint.Primary;
        PaintShade = Tones.Shade(blueprint.Primary);
        PaintLight = Tones.Light(blueprint.Primary);
        Second = blueprint.Secondary;
        SecondShade = Tones.Shade(blueprint.Secondary);
        Accent = blueprint.Accent;
        Trim = blueprint.Trim;
        TrimLight = Tones.Light(blueprint.Trim);
        Glass = blueprint.Glass;
    }

    public VehicleBlueprint Blueprint { get; }

    public Color Paint, PaintShade, PaintLight, Second, SecondShade, Accent, Trim, TrimLight, Glass;
    public Color Ink = Tones.Ink;
    public Color Rim = Color.FromHex("#d7dce3");
    public Color RimShade = Color.FromHex("#8e97a3");
    public Color Hub = Color.FromHex("#5b6470");
    public Color Tyre = Color.FromHex("#2a2a31");
    public Color Helmet;
    public int Spokes = 5;
    /// <summary>Dish-style rims read as a solid disc with holes instead of spokes.</summary>
    public bool DishRim;
    /// <summary>A white ring on the tyre wall, for the classic look.</summary>
    public bool Whitewall;

    /// <summary>The closed body outline, wheel arches cut in.</summary>
    public List<Vector2> Silhouette;
    public float SillY;
    public float BeltY;
    /// <summary>Top of the darker lower band of the paint.</summary>
    public float ShadeY;
    /// <summary>How far below upward-facing edges the light lip reaches.</summary>
    public float LipDepth = 0.035f;

    /// <summary>x where the rear section ends and the body begins, and where the front begins.</summary>
    public float RearCut, FrontCut;
    /// <summary>Draw door shut lines on the cuts (below the belt line).</summary>
    public bool SeamLines = true;

    /// <summary>The body's top edge over the roof, for the roof crush.</summary>
    public float RoofY;

    public readonly List<Shape> Shapes = new();
    public readonly List<Window> Windows = new();
    /// <summary>Rough regions of each section that a patchwork panel may replace (trimmed to the body).</summary>
    public readonly List<(CarPart Part, List<Vector2> Region)> Panels = new();

    public Shape Add(ShapeLayer layer, CarPart part, List<Vector2> pts, Paint fill, Color? stroke = null, float strokePx = 2.6f, ShapeRole role = ShapeRole.Plain, bool closed = true)
    {
        var s = new Shape { Points = pts, Fill = fill, Stroke = stroke, StrokePx = strokePx, Layer = layer, Part = part, Role = role, Closed = closed };
        Shapes.Add(s);
        return s;
    }

    /// <summary>An open stroked line (panel lines, creases, struts).</summary>
    public Shape Line(ShapeLayer layer, CarPart part, List<Vector2> pts, Color color, float px, LineCap cap = LineCap.Round)
    {
        var s = new Shape { Points = pts, Stroke = color, StrokePx = px, Layer = layer, Part = part, Closed = false, Cap = cap };
        Shapes.Add(s);
        return s;
    }

    public Window AddWindow(CarPart part, List<Vector2> outline, Vector2? driver = null, float driverRadius = 0.13f)
    {
        var w = new Window { Outline = outline, Part = part, Driver = driver, DriverRadius = driverRadius };
        Windows.Add(w);
        return w;
    }

    /// <summary>Which section owns the point at x.</summary>
    public CarPart PartAt(float x) => x < RearCut ? CarPart.Rear : x >= FrontCut ? CarPart.Front : CarPart.Body;

    /// <summary>Smallest and largest x of the section.</summary>
    public (float X0, float X1) Range(CarPart part)
    {
        var (min, max) = Poly.Bounds(Silhouette);
        return part switch
        {
            CarPart.Rear => (min.X, RearCut),
            CarPart.Front => (FrontCut, max.X),
            _ => (RearCut, FrontCut),
        };
    }

    /// <summary>The highest point of the outline within ±dx of x (the top surface there).</summary>
    public float TopAt(float x, float dx = 0.02f)
    {
        float best = float.MinValue;
        foreach (var p in Silhouette) if (MathF.Abs(p.X - x) <= dx && p.Y > best) best = p.Y;
        return best == float.MinValue ? 0 : best;
    }

    /// <summary>Wheel arch centres and radii (radius 0 for none).</summary>
    public Vector2 RearArch, FrontArch;
    public float RearArchRadius, FrontArchRadius;
    /// <summary>Where the exhaust pipe ends (soot gathers there).</summary>
    public Vector2 Exhaust;

    private float[] _top;
    private float _topX0;
    private const float ProfileStep = 0.01f;

    /// <summary>How much bare paint each of <see cref="Panels"/> covers (square units); made by <see cref="Finish"/>.</summary>
    public float[] PanelPaint { get; private set; }

    /// <summary>Where marks can go on bare paint; made by <see cref="Finish"/>.</summary>
    public PaintMask Mask { get; private set; }

    /// <summary>Call once the drawing is complete: samples the top edge for <see cref="TopProfile"/> and maps the bare paint.</summary>
    public void Finish()
    {
        var holes = Windows.Select(w => w.Outline).Concat(Shapes.Where(s => s.Role is ShapeRole.Headlight or ShapeRole.Taillight && s.Closed).Select(s => s.Points));
        Mask = new PaintMask(Silhouette, holes);
        PanelPaint = Panels.Select(p => Mask.PaintArea(p.Region)).ToArray();
        var (min, max) = Poly.Bounds(Silhouette);
        _topX0 = min.X;
        int n = (int)MathF.Ceiling((max.X - min.X) / ProfileStep) + 1;
        _top = new float[n];
        // The highest crossing of the outline with each vertical line.
        for (int i = 0; i < n; i++)
        {
            float x = Math.Clamp(min.X + i * ProfileStep, min.X + 1e-4f, max.X - 1e-4f);
            float best = float.MinValue;
            for (int k = 0, j = Silhouette.Count - 1; k < Silhouette.Count; j = k++)
            {
                var a = Silhouette[k];
                var b = Silhouette[j];
                if ((a.X > x) == (b.X > x)) continue;
                float y = a.Y + (x - a.X) * (b.Y - a.Y) / (b.X - a.X);
                if (y > best) best = y;
            }
            _top[i] = best == float.MinValue ? 0 : best;
        }
    }

    /// <summary>The top edge of the body at x (linear between samples).</summary>
    public float TopProfile(float x)
    {
        float f = (x - _topX0) / ProfileStep;
        int i = (int)MathF.Floor(f);
        if (i < 0) return _top[0];
        if (i >= _top.Length - 1) return _top[^1];
        return _top[i] + (_top[i + 1] - _top[i]) * (f - i);
    }

    /// <summary>Bounds of everything drawn, in car units.</summary>
    public (Vector2 Min, Vector2 Max) Extent()
    {
        var (min, max) = Poly.Bounds(Silhouette);
        foreach (var s in Shapes)
        {
            if (s.Layer is not (ShapeLayer.Attachment or ShapeLayer.Top or ShapeLayer.Well)) continue;
            var (a, b) = Poly.Bounds(s.Points);
            min = Vector2.Min(min, a);
            max = Vector2.Max(max, b);
        }
        return (min, max);
    }
}
