using System.Numerics;

namespace Crestline.Game.Content.Levels;

/// <summary>
/// One challenge level as its file describes it: the surfaces (ground, ice, mud, platforms),
/// the areas (water, spikes), the things placed on it (coins, pads, decorations) and the finish.
/// Heights of placed things that the file leaves out are taken from the surface under them.
/// </summary>
public sealed class LevelDefinition
{
    /// <summary>Depth of the ground's polygon below the lowest point of its top line.</summary>
    public const float GroundDepth = 10f;

    /// <summary>Thickness of a platform's deck under its top line.</summary>
    public const float PlatformThickness = 0.35f;

    /// <summary>Thickness of a sheet of ice or mud; it lies on ground that runs on under it.</summary>
    public const float SheetThickness = 0.7f;

    /// <summary>Height of a coin above the surface under it.</summary>
    public const float CoinHeight = 0.9f;

    /// <summary>What a surface is made of; the wheels and the damage model tell them by name and tag.</summary>
    public enum SurfaceKind { Ground, Ice, Mud, Platform }


    /// <summary>A stretch of drivable surface, given by its top line from left to right.</summary>
    public sealed record Surface(SurfaceKind Kind, Vector2[] Line)
    {
        /// <summary>The closed outline the collider and the mesh are made from: the top line, then the bottom back to the start.</summary>
        public Vector2[] Polygon()
        {
            var poly = new List<Vector2>(Line);
            if (Kind != SurfaceKind.Ground)
            {
                float thickness = Kind == SurfaceKind.Platform ? PlatformThickness : SheetThickness;
                for (int i = Line.Length - 1; i >= 0; i--) poly.Add(Line[i] - new Vector2(0, thickness));
            }
            else
            {
                float bottom = Line.Min(p => p.Y) - GroundDepth;
                poly.Add(new Vector2(Line[^1].X, bottom));
                poly.Add(new Vector2(Line[0].X, bottom));
            }
            return poly.ToArray();
        }

        /// <summary>Height of the top line at <paramref name="x"/>, or null when the surface does not reach there.</summary>
        public float? HeightAt(float x)
        {
            if (x < Line[0].X || x > Line[^1].X) return null;
            for (int i = 1; i < Line.Length; i++)
            {
                Vector2 a = Line[i - 1], b = Line[i];
                if (x > b.X) continue;
                if (b.X == a.X) return MathF.Max(a.Y, b.Y);
                return a.Y + (b.Y - a.Y) * (x - a.X) / (b.X - a.X);
            }
            return Line[^1].Y;
        }
    }

    /// <summary>What an area is.</summary>
    public enum AreaKind { Water, Spikes }

    /// <summary>A stretch from <paramref name="X0"/> to <paramref name="X1"/>: water up to its surface <paramref name="Y"/>, or a bed of spikes standing on <paramref name="Y"/>.</summary>
    public sealed record Area(AreaKind Kind, float X0, float X1, float Y);

    /// <summary>What a placed thing is.</summary>
    public enum ItemKind { Coin, BoostPad, JumpPad, Decoration }

    /// <summary>A thing placed at <paramref name="Position"/>: its foot (pads, decorations) or its centre (coins).</summary>
    /// <param name="Name">The decoration's template name; null for the rest.</param>
    /// <param name="Force">A jump pad's upward force; 0 for the level's default.</param>
    public sealed record Item(ItemKind Kind, Vector2 Position, string Name = null, float Force = 0f);

    /// <summary>Level number 1 … 50.</summary>
    public int Number { get; init; }

    /// <summary>The level's name, for the contact sheet and the check.</summary>
    public string Title { get; init; } = "";

    /// <summary>Seconds the scripted driver may take to finish it in the level check.</summary>
    public float TimeLimit { get; init; } = 60f;

    public IReadOnlyList<Surface> Surfaces { get; init; } = Array.Empty<Surface>();
    public IReadOnlyList<Area> Areas { get; init; } = Array.Empty<Area>();
    public IReadOnlyList<Item> Items { get; init; } = Array.Empty<Item>();

    /// <summary>Where the finish flag stands (its foot).</summary>
    public Vector2? Finish { get; init; }

    /// <summary>Height of the highest surface at <paramref name="x"/>, or null over a gap.</summary>
    public float? SurfaceAt(float x)
    {
        float? best = null;
        foreach (var s in Surfaces)
        {
            var h = s.HeightAt(x);
            if (h != null && (best == null || h > best)) best = h;
        }
        return best;
    }

    /// <summary>Left and right end of the drivable course.</summary>
    public (float left, float right) Extent()
    {
        if (Surfaces.Count == 0) return (0, 0);
        return (Surfaces.Min(s => s.Line[0].X), Surfaces.Max(s => s.Line[^1].X));
    }
}
