using System.Numerics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Rendering.Drawing;
using Crestline.Game.Content.Vehicles;

namespace Crestline.Game.Content.Art;

/// <summary>
/// Draws the vehicles' sprites from their table entries: three body sections with their damage
/// stages, three wheels, the damage icon, the garage picture and, for the vehicle with the random
/// effects, its patched sections. Sets are made on first use and kept, one per vehicle index; safe to call from
/// any thread.
/// </summary>
public static class VehicleArt
{
    /// <summary>Texture pixels per world unit of every vehicle sprite.</summary>
    public const float PixelsPerUnit = 160f;

    /// <summary>Patchwork variants per section, the plain one first.</summary>
    public const int PatchworkVariants = 6;

    /// <summary>How many sprites each section has: intact plus its damage stages.</summary>
    public const int BodyStages = 3, FrontStages = 6, RearStages = 5;

    private const float Pad = 0.07f;    // room round the car for the outline and dents pushing out
    private const float TopPad = 0.12f; // and for a bent bonnet lifting
    private const int Overlap = 4;      // pixels the body reaches under the front and rear

    private static readonly PerVehicleCache<int, VehicleSprites> Sets = new();

    // Single pictures wanted before (or without) their whole set: the garage's pages, the roster's damage icons.
    // A set made through the cache takes its two from here too, so neither is ever painted twice.
    private static readonly PerVehicleCache<(int Index, bool Garage), Sprite> Pieces = new();

    /// <summary>The sprites of <paramref name="blueprint"/>, made once per vehicle index and then shared.</summary>
    public static VehicleSprites Get(VehicleBlueprint blueprint)
    {
        ArgumentNullException.ThrowIfNull(blueprint);
        return Sets.Get(blueprint.Index, blueprint, b => Build(b, sharedPieces: true));
    }

    /// <summary>
    /// The garage picture of <paramref name="blueprint"/>: painted by itself (a small part of a set's work) and
    /// kept, and the very sprite its set then holds; so the garage's pages need no whole sets before the garage
    /// is used. Thread-safe.
    /// </summary>
    public static Sprite GaragePicture(VehicleBlueprint blueprint) => Piece(blueprint, garage: true);

    /// <summary>The damage icon of <paramref name="blueprint"/>, the same way as <see cref="GaragePicture"/>.</summary>
    public static Sprite DamageIcon(VehicleBlueprint blueprint) => Piece(blueprint, garage: false);

    private static Sprite Piece(VehicleBlueprint blueprint, bool garage)
    {
        ArgumentNullException.ThrowIfNull(blueprint);
        return Pieces.Get((blueprint.Index, garage), blueprint, b => PaintPiece(b, garage).Picture);
    }

    /// <summary>Paints the garage picture (or the damage icon) of <paramref name="blueprint"/> alone, without the caches.</summary>
    internal static (Sprite Picture, VehicleBlueprint Painted) PaintPiece(VehicleBlueprint blueprint, bool garage)
    {
        // The car's design is worked out only when something is painted: a start that finds the pictures on disk needs none.
        if (!garage)
        {
            var frame = blueprint.DamageIconSize;
            int w = (int)MathF.Round(frame.X), h = (int)MathF.Round(frame.Y);
            string iconName = blueprint.DisplayName + " damage icon";
            var icon = PictureCache.Shared.Deferred(Key(blueprint, iconName, w, h), iconName, w, h, () => Clean(IconPainter.Paint(CarDesigns.Create(blueprint))).Pixels);
            return (new Sprite(icon.Name, icon, 100f), blueprint);
        }
        string name = blueprint.DisplayName + " garage";
        return (PictureCache.Shared.GetSprite(Key(blueprint, name, 0, 0), () => PaintGarage(CarDesigns.Create(blueprint), null)), blueprint);
    }

    /// <summary>The picture cache's key of a vehicle picture: the vehicle's whole entry goes in, so a changed entry paints anew.</summary>
    private static string Key(VehicleBlueprint blueprint, string picture, int width, int height)
    {
        string entry = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(blueprint.ToString())))[..16];
        return $"vehicle/{blueprint.Index}/{entry}/{picture}/{width}x{height}";
    }

    /// <summary>Draws a fresh set for <paramref name="blueprint"/> without touching the cache (for tools and benchmarks).</summary>
    public static VehicleSprites Create(VehicleBlueprint blueprint) => Build(blueprint, sharedPieces: false);

    // With sharedPieces the garage picture and damage icon come from the piece cache (painted there
    // once, or already); without, the set paints its own.
    private static VehicleSprites Build(VehicleBlueprint blueprint, bool sharedPieces)
    {
        ArgumentNullException.ThrowIfNull(blueprint);
        if (!(blueprint.Length > 0.5f && blueprint.Height > 0.2f)) throw new ArgumentException($"{blueprint.DisplayName}: a vehicle needs a body, got {blueprint.Length} x {blueprint.Height}.", nameof(blueprint));
        if (!(blueprint.RearWheelRadius > 0.05f && blueprint.FrontWheelRadius > 0.05f)) throw new ArgumentException($"{blueprint.DisplayName}: wheel radii must be positive.", nameof(blueprint));
        var design = CarDesigns.Create(blueprint);
        var frame = Frame.For(design.Extent(), Pad, TopPad);
        int rearCut = frame.X(design.RearCut), frontCut = frame.X(design.FrontCut);
        var rearRect = new RectInt(0, 0, rearCut, frame.Height);
        var bodyRect = new RectInt(rearCut - Overlap, 0, frontCut - rearCut + 2 * Overlap, frame.Height);
        var frontRect = new RectInt(frontCut, 0, frame.Width - frontCut, frame.Height);
        bool patchwork = blueprint.HasRandomEffects;
        string name = blueprint.DisplayName;

        var jobs = new List<(string Name, CarLook Look, RectInt Rect)>();
        for (int k = 0; k < BodyStages; k++) jobs.Add(($"{name} body {k}", new CarLook(0, k, 0), bodyRect));
        for (int k = 0; k < FrontStages; k++) jobs.Add(($"{name} front {k}", new CarLook(0, 0, k), frontRect));
        for (int k = 0; k < RearStages; k++) jobs.Add(($"{name} rear {k}", new CarLook(k, 0, 0), rearRect));
        if (patchwork)
        {
            for (int k = 1; k < PatchworkVariants; k++)
            {
                jobs.Add(($"{name} patchwork body {k}", new CarLook(0, 0, 0, PatchBody: k), bodyRect));
                jobs.Add(($"{name} patchwork front {k}", new CarLook(0, 0, 0, PatchFront: k), frontRect));
                jobs.Add(($"{name} patchwork rear {k}", new CarLook(0, 0, 0, PatchRear: k), rearRect));
            }
        }
        // Every picture is deferred: read from the picture cache or painted when it is first drawn (or made ahead, see StartupWarmUp).
        var textures = new Texture[jobs.Count];
        for (int i = 0; i < jobs.Count; i++)
        {
            var (jobName, look, rect) = jobs[i];
            bool body = rect.X == bodyRect.X && rect.Width == bodyRect.Width;
            textures[i] = PictureCache.Shared.Deferred(Key(blueprint, jobName, rect.Width, rect.Height), jobName, rect.Width, rect.Height, () =>
            {
                var t = PaintCrop(design, look, frame, rect, jobName);
                if (body) KeepSolidOverlap(t);
                return t.Pixels;
            });
        }
        int wheelSize = WheelPainter.SizeFor(blueprint.RearWheelRadius);
        string[] wheelNames = { name + " wheel", name + " wheel semi-blur", name + " wheel blur" };
        var wheels = PictureCache.Shared.DeferredGroup(Array.ConvertAll(wheelNames, n => (Key(blueprint, n, wheelSize, wheelSize), n, wheelSize, wheelSize)), () =>
        {
            var (sharp, semi, blurred) = WheelPainter.Paint(design, blueprint.RearWheelRadius, name);
            return new[] { Clean(sharp).Pixels, Clean(semi).Pixels, Clean(blurred).Pixels };
        });
        Texture wheelSharp = wheels[0], wheelSemi = wheels[1], wheelBlur = wheels[2];
        Sprite icon = sharedPieces ? DamageIcon(blueprint) : PaintPiece(blueprint, garage: false).Picture;
        Sprite garage = sharedPieces ? GaragePicture(blueprint) : PaintGarage(design, wheelSharp);

        Sprite Section(int job, RectInt rect, float pivotX) =>
            new(textures[job].Name, textures[job], PixelsPerUnit, new Vector2(pivotX, frame.PivotY));
        float bodyPivotX = (frame.OriginX - bodyRect.X) / (float)bodyRect.Width;
        var bodySprites = new Sprite[BodyStages];
        var frontSprites = new Sprite[FrontStages];
        var rearSprites = new Sprite[RearStages];
        int n = 0;
        for (int k = 0; k < BodyStages; k++) bodySprites[k] = Section(n++, bodyRect, bodyPivotX);
        for (int k = 0; k < FrontStages; k++) frontSprites[k] = Section(n++, frontRect, 0f);
        for (int k = 0; k < RearStages; k++) rearSprites[k] = Section(n++, rearRect, 1f);
        var result = new VehicleSprites(blueprint)
        {
            BodySprites = bodySprites,
            FrontSprites = frontSprites,
            RearSprites = rearSprites,
            FrontPartOffset = new Vector2(design.FrontCut, 0),
            RearPartOffset = new Vector2(design.RearCut, 0),
            NormalWheel = new Sprite(wheelSharp.Name, wheelSharp, PixelsPerUnit),
            SemiBlurWheel = new Sprite(wheelSemi.Name, wheelSemi, PixelsPerUnit),
            BlurWheel = new Sprite(wheelBlur.Name, wheelBlur, PixelsPerUnit),
            DamageIcon = icon,
            GaragePicture = garage,
        };
        if (patchwork)
        {
            var pb = new Sprite[PatchworkVariants];
            var pf = new Sprite[PatchworkVariants];
            var pr = new Sprite[PatchworkVariants];
            pb[0] = bodySprites[0]; pf[0] = frontSprites[0]; pr[0] = rearSprites[0];
            for (int k = 1; k < PatchworkVariants; k++)
            {
                pb[k] = Section(n++, bodyRect, bodyPivotX);
                pf[k] = Section(n++, frontRect, 0f);
                pr[k] = Section(n++, rearRect, 1f);
            }
            result.PatchworkBody = pb;
            result.PatchworkFront = pf;
            result.PatchworkRear = pr;
        }
        return result;
    }

    // In the strips the body shares with the front and rear, only fully solid pixels stay: there
    // the section on top has the very same pixels, and a soft edge pixel drawn twice would darken.
    private static void KeepSolidOverlap(Texture body)
    {
        var px = body.Pixels;
        for (int y = 0; y < body.Height; y++)
        {
            for (int k = 0; k < Overlap; k++)
            {
                ClearUnlessSolid(px, (y * body.Width + k) * 4);
                ClearUnlessSolid(px, (y * body.Width + body.Width - 1 - k) * 4);
            }
        }
    }

    private static void ClearUnlessSolid(byte[] px, int i)
    {
        if (px[i + 3] < 255) px[i] = px[i + 1] = px[i + 2] = px[i + 3] = 0;
    }

    private static Texture PaintCrop(CarDesign design, CarLook look, Frame frame, RectInt rect, string name)
    {
        var c = new PixelCanvas(rect.Width, rect.Height);
        CarPainter.Paint(c, design, look, frame.ToPixels(-rect.X, -rect.Y));
        return Clean(c.ToTexture(name));
    }

    /// <summary>
    /// Blanks the colour of fully transparent pixels (erasing leaves stray colour behind a zero
    /// alpha), so filtering the texture never bleeds it into the edges.
    /// </summary>
    internal static Texture Clean(Texture t)
    {
        var px = t.Pixels;
        for (int i = 0; i < px.Length; i += 4)
            if (px[i + 3] == 0) px[i] = px[i + 1] = px[i + 2] = 0;
        return t;
    }

    /// <summary>The garage picture, deferred; <paramref name="wheel"/> is the sharp wheel to draw (painted for it when null).</summary>
    private static Sprite PaintGarage(CarDesign design, Texture wheel)
    {
        var blueprint = design.Blueprint;
        var (min, max) = design.Extent();
        min = Vector2.Min(min, new Vector2(blueprint.RearAxleX - blueprint.RearWheelRadius, blueprint.AxleY - MathF.Max(blueprint.RearWheelRadius, blueprint.FrontWheelRadius)));
        max = Vector2.Max(max, new Vector2(blueprint.FrontAxleX + blueprint.FrontWheelRadius, max.Y));
        var frame = Frame.For((min, max), Pad, TopPad);
        string name = blueprint.DisplayName + " garage";
        var tex = PictureCache.Shared.Deferred(Key(blueprint, name, frame.Width, frame.Height), name, frame.Width, frame.Height, () =>
        {
            var c = new PixelCanvas(frame.Width, frame.Height);
            CarPainter.Paint(c, design, CarLook.Intact, frame.ToPixels(0, 0));
            DrawWheels(c, blueprint, wheel ?? Clean(WheelPainter.PaintSharp(design, blueprint.RearWheelRadius, blueprint.DisplayName)), frame.OriginX, frame.OriginY, 1f);
            return Clean(c.ToTexture(name)).Pixels;
        });
        return new Sprite(tex.Name, tex, PixelsPerUnit, new Vector2(frame.OriginX / (float)frame.Width, frame.PivotY));
    }

    /// <summary>Draws both wheels of <paramref name="blueprint"/> with the car's body centre at pixel (ox, oy), the car drawn at <paramref name="scale"/> of full size.</summary>
    internal static void DrawWheels(PixelCanvas c, VehicleBlueprint blueprint, Texture wheel, float ox, float oy, float scale)
    {
        c.ResetTransform();
        c.Opacity = 1;
        foreach (var (x, r) in new[] { (blueprint.RearAxleX, blueprint.RearWheelRadius), (blueprint.FrontAxleX, blueprint.FrontWheelRadius) })
        {
            float k = scale * r / blueprint.RearWheelRadius;
            float cx = ox + x * PixelsPerUnit * scale, cy = oy - blueprint.AxleY * PixelsPerUnit * scale;
            c.DrawImage(wheel, cx - wheel.Width * k / 2, cy - wheel.Height * k / 2, k);
        }
    }

    /// <summary>The pixel grid a car is drawn on: the body centre at (OriginX, OriginY), y down.</summary>
    internal readonly record struct Frame(int Width, int Height, int OriginX, int OriginY)
    {
        public static Frame For((Vector2 Min, Vector2 Max) extent, float pad, float topPad)
        {
            int ox = (int)MathF.Ceiling((-extent.Min.X + pad) * PixelsPerUnit);
            int oy = (int)MathF.Ceiling((extent.Max.Y + topPad) * PixelsPerUnit);
            int w = ox + (int)MathF.Ceiling((extent.Max.X + pad) * PixelsPerUnit);
            int h = oy + (int)MathF.Ceiling((-extent.Min.Y + pad) * PixelsPerUnit);
            return new Frame(w, h, ox, oy);
        }

        public int X(float carX) => OriginX + (int)MathF.Round(carX * PixelsPerUnit);

        /// <summary>Pivot y (0 at the bottom) of the body-centre height.</summary>
        public float PivotY => (Height - OriginY) / (float)Height;

        public Matrix3x2 ToPixels(float dx, float dy) =>
            Matrix3x2.CreateScale(PixelsPerUnit, -PixelsPerUnit) * Matrix3x2.CreateTranslation(OriginX + dx, OriginY + dy);
    }
}
