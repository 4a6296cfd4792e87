using System.Numerics;
using Crestline.Engine.Inputs;
using Crestline.Engine.Scenes;
using Crestline.Engine.UI;

namespace Crestline.Engine.Tests.UI;

/// <summary>
/// A headless scene with an event system and one canvas (reference 1920 × 1080) on a screen of
/// the given size, plus helpers to build widgets and to drive one finger frame by frame.
/// At the default screen size one canvas unit is one pixel.
/// </summary>
internal sealed class UiFixture
{
    public const float Frame = 1f / 60f;

    public readonly Scene Scene;
    public Canvas Canvas;
    public EventSystem Events;
    public RectTransform Root;

    public UiFixture(int screenWidth = 1920, int screenHeight = 1080)
    {
        Scene = new Scene();
        Scene.Input.SetScreenSize(screenWidth, screenHeight);
        Scene.Build(s =>
        {
            Events = s.CreateObject("EventSystem").AddComponent<EventSystem>();
            var go = s.CreateObject("Canvas");
            Canvas = go.AddComponent<Canvas>();
            Root = go.AddComponent<RectTransform>();
        });
        Scene.Tick(Frame);
    }

    /// <summary>A rectangle pinned by its lower-left corner at (x, y) of the parent, w × h in size.</summary>
    public RectTransform Box(string name, float x, float y, float w, float h, RectTransform parent = null)
    {
        var rt = Scene.CreateObject(name, (parent ?? Root).Transform).AddComponent<RectTransform>();
        rt.Place(Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        return rt;
    }

    public Image Panel(string name, float x, float y, float w, float h, RectTransform parent = null)
        => Box(name, x, y, w, h, parent).GameObject.AddComponent<Image>();

    public Button Button(string name, float x, float y, float w, float h, RectTransform parent = null, Action onClick = null)
    {
        var image = Panel(name, x, y, w, h, parent);
        var button = image.GameObject.AddComponent<Button>();
        if (onClick != null) button.OnClick.AddListener(onClick);
        return button;
    }

    public static Vector2 Center(Component c) => c.GameObject.GetComponent<RectTransform>().GetScreenRect().Center;

    public void Down(Vector2 at, int finger = 0) { Scene.Input.SetPointers(new[] { new PointerState(finger, at) }); Scene.Tick(Frame); }

    public void MoveTo(Vector2 at, int finger = 0) => Down(at, finger);

    public void Hold(int frames, Vector2 at, int finger = 0) { for (int i = 0; i < frames; i++) Down(at, finger); }

    public void Up() { Scene.Input.ReleaseAll(); Scene.Tick(Frame); }

    public void Tap(Vector2 at) { Down(at); Up(); }

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> in even steps (one a frame) and keeps holding there.</summary>
    public void DragTo(Vector2 from, Vector2 to, int steps)
    {
        Down(from);
        for (int i = 1; i <= steps; i++) MoveTo(Vector2.Lerp(from, to, i / (float)steps));
    }

    public void Step(int frames) => Scene.Step(frames, Frame);
}
