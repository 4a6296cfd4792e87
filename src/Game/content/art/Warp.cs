using System.Numerics;

namespace Crestline.Game.Content.Art;

/// <summary>
/// A displacement field over the car, built from dents, bends and crumples. Each term belongs to a
/// section and fades to nothing before that section's cut, so a bent front never moves a pixel of
/// the body sprite it joins.
/// </summary>
internal sealed class Warp
{
    private readonly CarDesign _design;
    private readonly List<(Func<Vector2, Vector2> Term, bool OutlineOnly)> _terms = new();

    public Warp(CarDesign design) => _design = design;

    public bool IsEmpty => _terms.Count == 0;

    /// <summary>How much of a term of <paramref name="part"/> applies at x: 0 near and beyond its cuts, 1 well inside.</summary>
    public float Weight(CarPart part, float x)
    {
        const float Near = 0.05f, Far = 0.22f;
        return part switch
        {
            CarPart.Front => Smooth(_design.FrontCut + Near, _design.FrontCut + Far, x),
            CarPart.Rear => Smooth(-(_design.RearCut - Near), -(_design.RearCut - Far), -x),
            _ => Smooth(_design.RearCut + Near, _design.RearCut + Far, x) * Smooth(-(_design.FrontCut - Near), -(_design.FrontCut - Far), -x),
        };
    }

    public static float Smooth(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3 - 2 * t);
    }

    /// <summary>Pushes points near <paramref name="centre"/> by <paramref name="push"/>, most at the centre, none past <paramref name="radius"/>.</summary>
    public void Dent(CarPart part, Vector2 centre, float radius, Vector2 push)
    {
        Add(p =>
        {
            float d2 = Vector2.DistanceSquared(p, centre) / (radius * radius);
            if (d2 >= 1) return Vector2.Zero;
            float k = (1 - d2) * (1 - d2);
            return push * (k * Weight(part, p.X));
        });
    }

    /// <summary>Lifts the top skin between x0 and x1 into a kinked tent peaking at xPeak (a bent bonnet or boot lid).</summary>
    public void Tent(CarPart part, float x0, float xPeak, float x1, float lift, float skinDepth)
    {
        Add(p =>
        {
            if (p.X <= x0 || p.X >= x1) return Vector2.Zero;
            float t = p.X < xPeak ? (p.X - x0) / (xPeak - x0) : (x1 - p.X) / (x1 - xPeak);
            float top = _design.TopProfile(p.X);
            float skin = Smooth(top - skinDepth, top - skinDepth * 0.35f, p.Y);
            return new Vector2(0, lift * t * skin * Weight(part, p.X));
        });
    }

    /// <summary>
    /// Crushes the end of the car: points past <paramref name="start"/> (towards the end at
    /// <paramref name="end"/>) are pushed back by up to <paramref name="depth"/>, and the outline
    /// alone is wrinkled with folds <paramref name="fold"/> apart and <paramref name="wrinkle"/> deep
    /// (panels and glass inside just squash, so they stay clean shapes).
    /// </summary>
    public void Crumple(CarPart part, float start, float end, float depth, float fold, float wrinkle, float midY)
    {
        float span = end - start;
        Add(p =>
        {
            float t = Math.Clamp((p.X - start) / span, 0f, 1f);
            if (t <= 0) return Vector2.Zero;
            return new Vector2(-MathF.Sign(span) * depth * t * t * Weight(part, p.X), 0);
        });
        Add(p =>
        {
            float t = Math.Clamp((p.X - start) / span, 0f, 1f);
            if (t <= 0) return Vector2.Zero;
            float w = Weight(part, p.X);
            float side = Math.Clamp((p.Y - midY) / 0.12f, -1f, 1f);
            float dy = wrinkle * t * Tri(MathF.Abs(p.X - start) / fold) * side;
            float dx = wrinkle * t * t * Tri(p.Y / fold + 0.25f) * -MathF.Sign(span);
            return new Vector2(dx * w, dy * w);
        }, outlineOnly: true);
    }

    /// <summary>Presses the roof down by up to <paramref name="depth"/> over the body, most at the top.</summary>
    public void RoofCrush(float depth, float xCentre, float halfWidth)
    {
        Add(p =>
        {
            float u = (p.X - xCentre) / halfWidth;
            if (u <= -1 || u >= 1) return Vector2.Zero;
            float bump = 0.5f + 0.5f * MathF.Cos(u * MathF.PI);
            float skin = Smooth(_design.BeltY, _design.RoofY, p.Y);
            return new Vector2(depth * 0.12f * u * skin * Weight(CarPart.Body, p.X), -depth * bump * skin * Weight(CarPart.Body, p.X));
        });
    }

    private void Add(Func<Vector2, Vector2> term, bool outlineOnly = false) => _terms.Add((term, outlineOnly));

    /// <summary>Where <paramref name="p"/> ends up; <paramref name="outline"/> also applies the wrinkles that only the body edge gets.</summary>
    public Vector2 Apply(Vector2 p, bool outline = false)
    {
        var d = Vector2.Zero;
        foreach (var (t, outlineOnly) in _terms)
            if (outline || !outlineOnly) d += t(p);
        return p + d;
    }

    public List<Vector2> Apply(List<Vector2> pts, bool outline = false)
    {
        if (IsEmpty) return pts;
        var r = new List<Vector2>(pts.Count);
        foreach (var p in pts) r.Add(Apply(p, outline));
        return r;
    }

    // A triangle wave from -1 to 1 with period 1.
    private static float Tri(float x)
    {
        float f = x - MathF.Floor(x);
        return f < 0.5f ? 4 * f - 1 : 3 - 4 * f;
    }
}
