/*
 * Builds a camera, a ground slab, a sprung two-wheeled car and a follow camera in one scene batch.
 * The car is a plain parent object holding a body and two wheels, each with its own rigidbody, and
 * the wheel joints sit on the body. Those joints are handed to a DemoDriver, which sets their
 * motors on each fixed step from the first touch. The pictures are made in code by the private
 * helpers, so the scene loads no image files.
 */
using System.Numerics;
using Crestline.Engine.Physics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Rendering.Drawing;
using Crestline.Engine.Scenes;
using Crestline.Engine.UI;

namespace Crestline.Game.Content.Demo;

/// <summary>
/// A first drivable scene: flat ground and a box on two motor-driven wheels that the touches
/// drive (right half forward, left half back). It stands in for the game until the real
/// vehicles and ground exist, and serves the benchmarks as a steady load.
/// </summary>
public static class DemoScene
{
    public static void Build(Scene scene)
    {
        // Components added in a batch wake when it ends, so the values set after each AddComponent
        // are in place by then.
        scene.Build(s =>
        {
            var camObj = s.CreateObject("Main Camera");
            camObj.Tag = "MainCamera";
            camObj.Transform.Position = new Vector3(0, 1, -10);
            var cam = camObj.AddComponent<Camera>();
            cam.OrthographicSize = 3.7f;
            cam.BackgroundColor = Color.FromHex("#8fd3ff");

            var white = SolidTexture("white", Color.White);
            var ground = s.CreateObject("Ground");
            ground.Tag = "Ground";
            // The slab is 1 high and centred at y = -1, so its top lies at y = -0.5. The wheels
            // start with their undersides at 0.5 - 0.45 - 0.3 = -0.25 and drop a quarter unit onto
            // it.
            ground.Transform.Position = new Vector3(0, -1, 0);
            var groundBox = ground.AddComponent<BoxCollider2D>();
            groundBox.Size = new Vector2(2000, 1);
            var groundMesh = ground.AddComponent<MeshRenderer>();
            groundMesh.Mesh = Quad(2000, 1);
            groundMesh.Material = new Material("ground", white, Color.FromHex("#7a5a3a"));
            groundMesh.SortingLayerName = "Foreground";

            var car = s.CreateObject("Demo Car");
            car.Transform.Position = new Vector3(0, 0.5f, 0);
            var body = s.CreateObject("Body", car.Transform);
            var bodyRb = body.AddComponent<Rigidbody2D>();
            bodyRb.Mass = 8f;
            var bodyBox = body.AddComponent<BoxCollider2D>();
            bodyBox.Size = new Vector2(2.2f, 0.6f);
            var bodySprite = body.AddComponent<SpriteRenderer>();
            // One pixel at 1 / 2.2 pixels per unit draws 2.2 units square; the y scale set below
            // flattens that to 0.6 high.
            bodySprite.Sprite = new Sprite("demo-body", white, 1f / 2.2f);
            bodySprite.Color = Color.FromHex("#e0463a");
            bodySprite.SortingLayerName = "Vehicle";
            body.Transform.LocalScale = new Vector3(1, 0.6f / 2.2f, 1);

            // Both wheels share this sprite. Its radius must equal the collider radius below, or
            // the tyre will seem to float or sink.
            var wheelSprite = WheelSprite(0.3f);
            var driver = car.AddComponent<DemoDriver>();
            driver.Body = bodyRb;
            foreach (var (name, x) in new[] { ("RearWheel", -0.8f), ("FrontWheel", 0.8f) })
            {
                var wheel = s.CreateObject(name, car.Transform);
                wheel.Transform.LocalPosition = new Vector3(x, -0.45f, 0);
                var wrb = wheel.AddComponent<Rigidbody2D>();
                wrb.Mass = 2f;
                var wc = wheel.AddComponent<CircleCollider2D>();
                wc.Radius = 0.3f;
                wc.SharedMaterial = new PhysicsMaterial2D { Friction = 1.2f, Bounciness = 0f };
                var ws = wheel.AddComponent<SpriteRenderer>();
                ws.Sprite = wheelSprite;
                ws.SortingLayerName = "Vehicle";
                ws.SortingOrder = 1;
                var joint = body.AddComponent<WheelJoint2D>();
                joint.ConnectedBody = wrb;
                // Same offset as the wheel's local position, so the joint starts at the wheel's
                // centre; change the two together.
                joint.Anchor = new Vector2(x, -0.45f);
                joint.Suspension = new JointSuspension2D(5f, 0.7f, 90f);
                driver.Joints.Add(joint);
            }

            var follow = s.CreateObject("Follow Camera").AddComponent<FollowCamera>();
            follow.Follow = body.Transform;
            follow.Offset = new Vector3(2, 1, -10);
        });
    }

    /// <summary>A tyre with a light hub and spokes, so the turning shows.</summary>
    private static Sprite WheelSprite(float radius)
    {
        const float ppu = 160f;
        // The 4 spare pixels leave room for the outline: radius 0.3 gives 96 + 4 = 100, and the
        // 3-pixel stroke reaches 48 + 1.5 = 49.5 from the centre at 50.
        int size = (int)MathF.Ceiling(radius * 2 * ppu) + 4;
        var canvas = new PixelCanvas(size, size);
        float c = size / 2f, r = radius * ppu;
        canvas.Fill(VectorPath.Circle(c, c, r), Color.FromHex("#1f1f24"));
        canvas.Fill(VectorPath.Circle(c, c, r * 0.55f), Color.FromHex("#c9ced6"));
        for (int i = 0; i < 5; i++)
        {
            // Save and Restore keep the turns from adding up, so the spokes stand at 0, 72, 144,
            // 216 and 288 degrees.
            canvas.Save();
            canvas.Rotate(i * MathF.Tau / 5, c, c);
            canvas.Fill(VectorPath.RoundedRect(c - r * 0.07f, c - r * 0.5f, r * 0.14f, r * 0.5f, r * 0.05f), Color.FromHex("#6d737c"));
            canvas.Restore();
        }
        canvas.Stroke(VectorPath.Circle(c, c, r), Color.FromHex("#0b0b0e"), 3f);
        return new Sprite("demo-wheel", canvas.ToTexture("demo-wheel"), ppu);
    }

    private static Texture SolidTexture(string name, Color c)
    {
        var t = new Texture(name, 1, 1);
        t.SetPixel(0, 0, c);
        return t;
    }

    /// <summary>
    /// Centred on the origin, so the object's position is the middle of the quad. The two triangles
    /// share the diagonal from corner 0 to corner 2 and wind the same way.
    /// </summary>
    private static Mesh Quad(float w, float h) => new("quad")
    {
        Vertices = new[] { new Vector3(-w / 2, -h / 2, 0), new Vector3(-w / 2, h / 2, 0), new Vector3(w / 2, h / 2, 0), new Vector3(w / 2, -h / 2, 0) },
        Uv = new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0) },
        Triangles = new[] { 0, 1, 2, 2, 3, 0 },
    };
}
