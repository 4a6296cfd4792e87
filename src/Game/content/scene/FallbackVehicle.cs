/*
 * Get checks the index, paints one body and one wheel sprite, and returns a Template whose
 * callback builds the body, the wheels and the joints under the root it receives. The callback
 * captures the sprites, so each run of it reuses them, while another call to Get paints new ones.
 * Inside the callback the wheels must come before the joints, which find them by name.
 */
using System.Numerics;
using Crestline.Engine;
using Crestline.Engine.Drawing;

namespace Crestline.Game.Content.Scenes;

/// <summary>
/// A stand-in vehicle until the roster's ten templates are in the game: a box on two wheels with
/// the structure every vehicle has (root, then "Body", "RearWheel", "FrontWheel"; the body's first
/// wheel joint holds the front wheel, its second the rear one). Tinted per index so a selection shows.
/// </summary>
internal static class FallbackVehicle
{
    /// <summary>
    /// The position is the vehicle index and the length is the bound Get checks, so a change in the
    /// count also needs the "0 to 9" in its message changed.
    /// </summary>
    private static readonly string[] Tints =
        { "#2fa39a", "#d93a32", "#f2c23a", "#d9722e", "#2e5fb8", "#b9c0c7", "#25262c", "#2a58c8", "#3f9e4a", "#b8322c" };

    /// <summary>
    /// World units. AxleX and AxleY are measured from the body's centre.
    /// </summary>
    private const float BodyWidth = 2.2f, BodyHeight = 0.6f, WheelRadius = 0.3f, AxleX = 0.8f, AxleY = -0.45f;

    public static Template Get(int index)
    {
        // The cast turns a negative index into a huge number (-1 becomes 4294967295), so one
        // comparison rejects both ends.
        if ((uint)index >= (uint)Tints.Length) throw new ArgumentOutOfRangeException(nameof(index), index, "A vehicle index is 0 to 9.");
        var bodySprite = BodySprite(Color.FromHex(Tints[index]));
        var wheelSprite = WheelSprite();
        return new Template($"Fallback Vehicle {index}", root =>
        {
            var s = root.Scene;
            var body = s.CreateObject("Body", root.Transform);
            body.Transform.LocalPosition = new Vector3(0, 0.9f, 0);
            var bodyRb = body.AddComponent<Rigidbody2D>();
            bodyRb.Mass = 8f;
            body.AddComponent<BoxCollider2D>().Size = new Vector2(BodyWidth, BodyHeight);
            var sr = body.AddComponent<SpriteRenderer>();
            sr.Sprite = bodySprite;
            sr.SortingLayerName = "Vehicle";

            var wheels = new (string name, float x)[] { ("RearWheel", -AxleX), ("FrontWheel", AxleX) };
            var joints = new WheelJoint2D[2];
            foreach (var (name, x) in wheels)
            {
                var wheel = s.CreateObject(name, root.Transform);
                // 0.9 is the body's own height, so the wheel starts at 0.9 - 0.45 = 0.45, right on
                // its joint's anchor. Change both heights together, or the joint starts out
                // stretched.
                wheel.Transform.LocalPosition = new Vector3(x, 0.9f + AxleY, 0);
                var wrb = wheel.AddComponent<Rigidbody2D>();
                wrb.Mass = 2f;
                var wc = wheel.AddComponent<CircleCollider2D>();
                wc.Radius = WheelRadius;
                wc.SharedMaterial = new PhysicsMaterial2D("tyre", 1.2f, 0f);
                var ws = wheel.AddComponent<SpriteRenderer>();
                ws.Sprite = wheelSprite;
                ws.SortingLayerName = "Vehicle";
                ws.SortingOrder = 1;
            }
            // Front joint first, rear second, as on every vehicle.
            foreach (var (name, x) in new[] { wheels[1], wheels[0] })
            {
                // The order in which the joints are added is what makes the front one first. The
                // anchor is in the body's space, so it uses AxleY without the 0.9.
                var joint = body.AddComponent<WheelJoint2D>();
                joint.ConnectedBody = root.Transform.Find(name).GameObject.GetComponent<Rigidbody2D>();
                joint.Anchor = new Vector2(x, AxleY);
                joint.Suspension = new JointSuspension2D(5f, 0.7f, 90f);
            }
        });
    }

    private static Sprite BodySprite(Color tint)
    {
        const float ppu = 160f;
        // 352 by 96 pixels.
        int w = (int)(BodyWidth * ppu), h = (int)(BodyHeight * ppu);
        var c = new PixelCanvas(w, h);
        c.Fill(VectorPath.RoundedRect(2, 2, w - 4, h - 4, 18), Color.FromHex("#17202c"));
        // Inset 4 pixels further than the dark shape, which stays visible as a rim. The pale
        // window after it spans 55% to 85% of the width, towards the front wheel.
        c.Fill(VectorPath.RoundedRect(6, 6, w - 12, h - 12, 14), Paint.LinearGradient(new Vector2(0, 6), new Vector2(0, h - 6), tint.Shade(1.15f), tint.Shade(0.8f)));
        c.Fill(VectorPath.RoundedRect(w * 0.55f, 14, w * 0.3f, h * 0.36f, 8), Color.FromHex("#9fd4e8"));
        return new Sprite("fallback-body", c.ToTexture("fallback-body"), ppu);
    }

    private static Sprite WheelSprite()
    {
        const float ppu = 160f;
        // The wheel is 96 pixels across; the extra 4 leave a 2 pixel margin around the circle.
        int size = (int)MathF.Ceiling(WheelRadius * 2 * ppu) + 4;
        var c = new PixelCanvas(size, size);
        float m = size / 2f, r = WheelRadius * ppu;
        c.Fill(VectorPath.Circle(m, m, r), Color.FromHex("#1f1f24"));
        c.Fill(VectorPath.Circle(m, m, r * 0.5f), Color.FromHex("#c9ced6"));
        // A thin bar across the hub breaks the round symmetry, so the wheel's turning can be seen.
        c.Fill(VectorPath.Rect(m - r * 0.06f, m - r * 0.5f, r * 0.12f, r), Color.FromHex("#6d737c"));
        return new Sprite("fallback-wheel", c.ToTexture("fallback-wheel"), ppu);
    }
}
