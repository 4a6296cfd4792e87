using System.Numerics;
using Crestline.Engine.Audio;
using Crestline.Engine.Rendering;
using Crestline.Engine.Scenes;
using Crestline.Engine.Services;
using Crestline.Engine.Timing;
using Crestline.Engine.UI;
using Crestline.Game;

namespace Crestline.Desktop.DrawTest;

/// <summary>
/// The host's drawing check (hidden option <c>--draw-test</c>): textures painted in code, sprites
/// on two sorting layers with orders, tints, a flip, rotation and a scaled parent, a textured mesh
/// with vertex colours, wrapped and offset UVs, tapered and closed lines, and a second, upside-down
/// camera in the top-right corner that shows only the foreground layers; and a tone and a one-shot for the mixer.
/// </summary>
public static class DrawTestScene
{
    /// <summary>Turns its object at a steady rate.</summary>
    private sealed class Spin : Component
    {
        public float DegreesPerSecond = 90f;
        protected internal override void Update() => Transform.LocalRotation += DegreesPerSecond * Time.DeltaTime;
    }

    /// <summary>A looping 440 Hz tone played at pitch 1.5 (so 660 Hz), and an 880 Hz one-shot on frame 10: the mixer's check.</summary>
    private sealed class Beeper : Component
    {
        private AudioSource _source;
        private AudioClip _ping;

        protected internal override void Start()
        {
            _source = GameObject.AddComponent<AudioSource>();
            _source.Clip = Tone("tone 440", 440, 0.5f, 0.3f);
            _source.Loop = true;
            _source.Pitch = 1.5f;
            _source.Play();
            _ping = Tone("ping 880", 880, 0.2f, 0.5f);
        }

        protected internal override void Update()
        {
            if (Time.FrameCount == 10) _source.PlayOneShot(_ping);
        }

        private static AudioClip Tone(string name, float hz, float seconds, float amplitude)
        {
            const int rate = 22050;
            var samples = new short[(int)(rate * seconds)];
            // Whole cycles only, so the loop joins without a click.
            float cycles = MathF.Round(hz * seconds);
            for (int i = 0; i < samples.Length; i++)
                samples[i] = (short)(amplitude * short.MaxValue * MathF.Sin(2 * MathF.PI * cycles * i / samples.Length));
            return new AudioClip(name, samples, rate);
        }
    }

    public static Scene Create(EngineServices services, LaunchOptions options)
    {
        var scene = new Scene(services);
        var disc = Disc("disc", 64);
        var arrow = Arrow("arrow", 64, 32);
        var checker = Checker("checker", 8, 4);
        checker.Wrap = TextureWrap.Repeat;
        checker.Filter = TextureFilter.Point;

        scene.Build(s =>
        {
            var camGo = s.CreateObject("Main Camera");
            camGo.Tag = "MainCamera";
            camGo.Transform.Position = new Vector3(0, 0, -10);
            var cam = camGo.AddComponent<Camera>();
            cam.OrthographicSize = 3.7f;
            cam.BackgroundColor = new Color(0.55f, 0.75f, 0.95f);

            var mini = s.CreateObject("Mini Camera");
            mini.Transform.Position = new Vector3(0, 0, -10);
            var miniCam = mini.AddComponent<Camera>();
            miniCam.OrthographicSize = -4.5f; // upside down
            miniCam.Depth = 1;
            miniCam.ViewportRect = new Rect(0.70f, 0.66f, 0.28f, 0.32f);
            miniCam.BackgroundColor = new Color(0.15f, 0.15f, 0.2f);
            miniCam.SortingLayerMask = new HashSet<string> { "Default", "Foreground" };

            // Ground: a mesh with a repeating, offset checker and darker vertex colours at the bottom.
            var ground = s.CreateObject("Ground");
            var mesh = new Mesh("ground");
            mesh.Vertices = new[] { new Vector3(-7, -3.7f, 0), new Vector3(7, -3.7f, 0), new Vector3(7, -1.2f, 0), new Vector3(0, -0.6f, 0), new Vector3(-7, -1.6f, 0) };
            mesh.Uv = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, 1) };
            mesh.Colors = new[] { Color.Gray, Color.Gray, Color.White, Color.White, Color.White };
            mesh.Triangles = new[] { 0, 1, 2, 0, 2, 3, 0, 3, 4 };
            var mr = ground.AddComponent<MeshRenderer>();
            mr.Mesh = mesh;
            mr.Material = new Material("ground", checker, new Color(0.5f, 0.85f, 0.4f)) { MainTextureScale = new Vector2(7, 1.5f), MainTextureOffset = new Vector2(0.25f, 0) };
            mr.SortingLayerName = "Background";

            // Background layer: a big soft sun, drawn behind everything on "Default" whatever its order.
            Sprite(s, "Sun", disc, new Vector3(-4.2f, 2.2f, 0), new Color(1f, 0.9f, 0.3f), "Background", 100, scale: 3f);

            // Default layer: three overlapping half-transparent discs; the order puts blue on top, then red, then green.
            Sprite(s, "Red", disc, new Vector3(-0.5f, 0.6f, 0), new Color(0.95f, 0.2f, 0.2f, 0.8f), "Default", 1, scale: 2f);
            Sprite(s, "Green", disc, new Vector3(0.3f, 0.6f, 0), new Color(0.2f, 0.85f, 0.3f, 0.8f), "Default", 0, scale: 2f);
            Sprite(s, "Blue", disc, new Vector3(-0.1f, 1.3f, 0), new Color(0.2f, 0.4f, 0.95f, 0.8f), "Default", 2, scale: 2f);

            // Arrows: one plain, one flipped on x, one spinning on the foreground layer.
            Sprite(s, "Arrow", arrow, new Vector3(1.7f, 2.9f, 0), Color.White, "Default", 0, scale: 1.5f);
            Sprite(s, "Arrow Flipped", arrow, new Vector3(3.2f, 0.9f, 0), new Color(1f, 0.6f, 0.2f), "Default", 0, scale: 1.5f).FlipX = true;
            var spinner = Sprite(s, "Arrow Spinning", arrow, new Vector3(-3.2f, -0.2f, 0), new Color(0.9f, 0.3f, 0.9f), "Foreground", -50, scale: 1.5f);
            spinner.GameObject.AddComponent<Spin>().DegreesPerSecond = 45f;

            // A scaled parent: its child is drawn twice as large and offset twice as far.
            var parent = s.CreateObject("Scaled Parent");
            parent.Transform.Position = new Vector3(1.6f, -2.4f, 0);
            parent.Transform.LocalScale = new Vector3(2, 2, 1);
            var child = Sprite(s, "Child", disc, new Vector3(0.4f, 0, 0), new Color(1f, 1f, 1f, 0.9f), "Foreground", 0, scale: 0.5f, parent: parent.Transform);
            child.Transform.LocalPosition = new Vector3(0.4f, 0, 0);

            // Lines: a tapering wave from thick yellow to thin red, and a closed hexagon.
            var wave = s.CreateObject("Wave").AddComponent<LineRenderer>();
            var pts = new Vector3[40];
            for (int i = 0; i < pts.Length; i++) { float x = -6f + i * 0.3f; pts[i] = new Vector3(x, -0.3f + 0.45f * MathF.Sin(x * 1.7f), 0); }
            wave.Positions = pts;
            wave.StartWidth = 0.25f; wave.EndWidth = 0.03f;
            wave.StartColor = new Color(1f, 0.9f, 0.1f); wave.EndColor = new Color(0.9f, 0.1f, 0.1f);
            wave.SortingLayerName = "Foreground";

            var hexGo = s.CreateObject("Hexagon");
            hexGo.Transform.Position = new Vector3(4.5f, -1.9f, 0);
            var hex = hexGo.AddComponent<LineRenderer>();
            var hp = new Vector3[6];
            for (int i = 0; i < 6; i++) hp[i] = new Vector3(0.8f * MathF.Cos(i * MathF.PI / 3), 0.8f * MathF.Sin(i * MathF.PI / 3), 0);
            hex.Positions = hp;
            hex.UseWorldSpace = false;
            hex.Loop = true;
            hex.StartWidth = hex.EndWidth = 0.12f;
            hex.StartColor = hex.EndColor = new Color(0.1f, 0.1f, 0.1f);
            hex.SortingLayerName = "Foreground";
            hexGo.AddComponent<Spin>().DegreesPerSecond = -30f;

            s.CreateObject("Beeper").AddComponent<Beeper>();

            // Far off screen: culled.
            Sprite(s, "Far Away", disc, new Vector3(500, 500, 0), Color.White, "Default", 0);
        });
        return scene;
    }

    private static SpriteRenderer Sprite(Scene s, string name, Texture texture, Vector3 position, Color color, string layer, int order, float scale = 1f, Transform parent = null)
    {
        var go = s.CreateObject(name, parent);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = new Vector3(scale, scale, 1);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = new Sprite(name, texture, texture.Width);
        sr.Color = color;
        sr.SortingLayerName = layer;
        sr.SortingOrder = order;
        return sr;
    }

    /// <summary>
    /// A white disc whose edge fades over two pixels. The colour stays white where alpha is zero, as painted
    /// art often leaves it: drawn without premultiplying, those pixels would glow as a bright halo.
    /// </summary>
    private static Texture Disc(string name, int size)
    {
        var t = new Texture(name, size, size);
        float r = size / 2f - 2f, c = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - c) * (x + 0.5f - c) + (y + 0.5f - c) * (y + 0.5f - c));
                t.SetPixel(x, y, new Color(1, 1, 1, Math.Clamp((r - d) / 2f + 0.5f, 0f, 1f)));
            }
        t.Apply();
        return t;
    }

    /// <summary>An arrow pointing right, with a notch on its top edge so a vertical flip would show too.</summary>
    private static Texture Arrow(string name, int w, int h)
    {
        var t = new Texture(name, w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float fy = (y + 0.5f) / h - 0.5f; // -0.5 top .. 0.5 bottom (row 0 is the top)
                bool shaft = x < w * 0.6f && MathF.Abs(fy) < 0.18f;
                bool head = x >= w * 0.6f && MathF.Abs(fy) < 0.5f * (1f - (x - w * 0.6f) / (w * 0.4f));
                bool notch = x > w * 0.1f && x < w * 0.25f && fy < -0.1f && fy > -0.35f;
                t.SetPixel(x, y, shaft || head || notch ? Color.White : Color.Clear);
            }
        t.Apply();
        return t;
    }

    private static Texture Checker(string name, int cells, int cellPixels)
    {
        int n = cells * cellPixels;
        var t = new Texture(name, n, n);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
                t.SetPixel(x, y, ((x / cellPixels + y / cellPixels) & 1) == 0 ? Color.White : new Color(0.7f, 0.7f, 0.7f));
        t.Apply();
        return t;
    }
}
