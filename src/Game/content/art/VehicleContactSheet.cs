using System.Numerics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Rendering.Drawing;
using Crestline.Engine.UI;
using Crestline.Game.Content.Vehicles;

namespace Crestline.Game.Content.Art;

/// <summary>
/// A review sheet of the whole roster: one row per vehicle with its index and name, the car intact
/// and fully worn (body stage 2, front stage 5, rear stage 4), each put together from its sprites
/// the way the game places them, then its three wheels and its damage icon.
/// </summary>
public static class VehicleContactSheet
{
    private static readonly Color Background = Color.FromHex("#cdd6de");
    private static readonly Color RowShade = Color.FromHex("#c2ccd6");
    private static readonly Color Label = Color.FromHex("#1b1a22");
    private static readonly Color IconTile = Color.FromHex("#3a4150");

    /// <summary>Draws the sheet; <paramref name="scale"/> 1 is the sprites' own size.</summary>
    public static Texture Render(float scale = 1f)
    {
        if (!(scale is > 0.05f and <= 2f)) throw new ArgumentOutOfRangeException(nameof(scale), $"Sheet scale must be from 0.05 to 2, got {scale}.");
        var sets = VehicleTable.Standard.Select(VehicleArt.Get).ToList();
        float ppu = VehicleArt.PixelsPerUnit * scale;
        float labelW = 230 * scale, carW = 3.5f * ppu, rowH = 1.95f * ppu, gap = 20 * scale;
        float wheelCell = 1.05f * ppu, iconW = 330 * scale;
        int width = (int)(labelW + 2 * carW + 3 * wheelCell + iconW + 5 * gap);
        int height = (int)(rowH * sets.Count + gap * 2);
        var c = new PixelCanvas(width, height);
        c.Clear(Background);
        for (int row = 0; row < sets.Count; row++)
        {
            var set = sets[row];
            var blueprint = set.Blueprint;
            float top = gap + row * rowH;
            if (row % 2 == 1) c.Fill(VectorPath.Rect(0, top, width, rowH), RowShade);
            c.DrawDebugText($"{blueprint.Index}", 16 * scale, top + 24 * scale, 30 * scale, Label);
            c.DrawDebugText(blueprint.DisplayName.ToUpperInvariant(), 16 * scale, top + 70 * scale, 16 * scale, Label);
            c.DrawDebugText(blueprint.Style.ToString().ToUpperInvariant(), 16 * scale, top + 100 * scale, 10 * scale, Label.WithAlpha(0.7f));
            float groundY = top + rowH * 0.5f;
            float cy = groundY;
            float x = labelW;
            DrawCar(c, set, set.BodySprites[0], set.FrontSprites[0], set.RearSprites[0], x + carW / 2, cy, scale);
            x += carW + gap;
            DrawCar(c, set, set.BodySprites[^1], set.FrontSprites[^1], set.RearSprites[^1], x + carW / 2, cy, scale);
            x += carW + gap;
            foreach (var wheel in new[] { set.NormalWheel, set.SemiBlurWheel, set.BlurWheel })
            {
                var t = wheel.Texture;
                c.ResetTransform();
                c.DrawImage(t, x + (wheelCell - t.Width * scale) / 2, cy - t.Height * scale / 2, scale);
                x += wheelCell + gap / 2;
            }
            var icon = set.DamageIcon.Texture;
            float iconScale = iconW / icon.Width;
            float iy = cy - icon.Height * iconScale / 2;
            c.ResetTransform();
            c.Fill(VectorPath.RoundedRect(x - 8 * scale, iy - 8 * scale, iconW + 16 * scale, icon.Height * iconScale + 16 * scale, 10 * scale), IconTile);
            c.DrawImage(icon, x, iy, iconScale);
        }
        return c.ToTexture("vehicle contact sheet", dither: true);
    }

    /// <summary>
    /// Every stage of one vehicle, section by section, each put together with the other two
    /// sections intact: front stages, rear stages, then body stages and any patchwork variants.
    /// </summary>
    public static Texture RenderStages(VehicleBlueprint blueprint, float scale = 0.75f)
    {
        ArgumentNullException.ThrowIfNull(blueprint);
        var set = VehicleArt.Get(blueprint);
        float ppu = VehicleArt.PixelsPerUnit * scale;
        float cellW = 3.5f * ppu, rowH = 1.9f * ppu;
        var rows = new List<List<(Sprite Body, Sprite Front, Sprite Rear)>>
        {
            set.FrontSprites.Select(f => (set.BodySprites[0], f, set.RearSprites[0])).ToList(),
            set.RearSprites.Select(r => (set.BodySprites[0], set.FrontSprites[0], r)).ToList(),
            set.BodySprites.Select(b => (b, set.FrontSprites[0], set.RearSprites[0])).ToList(),
        };
        if (set.PatchworkBody != null)
            rows.Add(Enumerable.Range(0, set.PatchworkBody.Count).Select(k => (set.PatchworkBody[k], set.PatchworkFront[k], set.PatchworkRear[k])).ToList());
        int width = (int)(cellW * rows.Max(r => r.Count)), height = (int)(rowH * rows.Count);
        var c = new PixelCanvas(width, height);
        c.Clear(Background);
        for (int r = 0; r < rows.Count; r++)
            for (int k = 0; k < rows[r].Count; k++)
            {
                var (b, f, rr) = rows[r][k];
                DrawCar(c, set, b, f, rr, cellW * (k + 0.5f), rowH * (r + 0.5f), scale);
            }
        return c.ToTexture(blueprint.DisplayName + " stages", dither: true);
    }

    // Places the sections as the game does: body pivot on the body centre, the front and rear at their offsets, then the wheels.
    private static void DrawCar(PixelCanvas c, VehicleSprites set, Sprite body, Sprite front, Sprite rear, float cx, float cy, float scale)
    {
        c.ResetTransform();
        Place(c, body, Vector2.Zero, cx, cy, scale);
        Place(c, rear, set.RearPartOffset, cx, cy, scale);
        Place(c, front, set.FrontPartOffset, cx, cy, scale);
        VehicleArt.DrawWheels(c, set.Blueprint, set.NormalWheel.Texture, cx, cy, scale);
    }

    private static void Place(PixelCanvas c, Sprite s, Vector2 local, float cx, float cy, float scale)
    {
        float k = scale * VehicleArt.PixelsPerUnit / s.PixelsPerUnit;
        float w = s.Rect.Width * k, h = s.Rect.Height * k;
        float x = cx + local.X * VehicleArt.PixelsPerUnit * scale - s.Pivot.X * w;
        float y = cy - local.Y * VehicleArt.PixelsPerUnit * scale - (1 - s.Pivot.Y) * h;
        c.DrawImage(s.Texture, s.Rect, x, y, k);
    }
}
