/*
 * Builds the throttle and brake touch markers under one layer that fills the canvas and hands them
 * to a TouchHighlights component. Both start hidden and differ only in name and colour. Their glow
 * is painted in code and fetched through the shared picture cache.
 */
using System.Numerics;
using Crestline.Engine.Inputs;
using Crestline.Engine.Rendering;
using Crestline.Engine.Rendering.Drawing;
using Crestline.Engine.Scenes;
using Crestline.Engine.UI;
using Crestline.Game.Flow;

namespace Crestline.Game.Content.Scenes;

/// <summary>The two touch markers of the in-run display: a green glow for the throttle, an amber one for the brake.</summary>
public static class TouchHighlightsPanel
{
    public static TouchHighlights Build(Scene scene, Transform canvas)
    {
        var root = UiKit.Fill(scene, "Touch Highlights", canvas);
        var highlights = root.GameObject.AddComponent<TouchHighlights>();
        highlights.goHighlight = Marker(scene, root.Transform, "Go Highlight", Color.FromHex("#7dff9a"));
        highlights.stopHighlight = Marker(scene, root.Transform, "Stop Highlight", Color.FromHex("#ffb347"));
        return highlights;
    }

    private static GameObject Marker(Scene scene, Transform parent, string name, Color color)
    {
        // Anchored at the canvas's lower-left corner, so its position is the touch point in canvas units.
        var rt = UiKit.Rect(scene, name, parent, Vector2.Zero, Vector2.Zero, new Vector2(220, 220), new Vector2(0.5f, 0.5f));
        var image = rt.GameObject.AddComponent<Image>();
        image.Sprite = Glow(name, color);
        // The marker lies under the finger, so it must not take the touch it marks.
        image.RaycastTarget = false;
        rt.GameObject.SetActive(false);
        return rt.GameObject;
    }

    /// <summary>
    /// The key holds both values the painting depends on; anything new that changes the picture has
    /// to join it, or different glows would share one entry.
    /// </summary>
    private static Sprite Glow(string name, Color color) => PictureCache.Shared.GetSprite($"ui/touch-glow/{name}/{color}", () => PaintGlow(name, color));

    private static Sprite PaintGlow(string name, Color color)
    {
        const int size = 128;
        var canvas = new PixelCanvas(size, size);
        var c = new Vector2(size / 2f);
        // The gradient reaches zero alpha at radius 63, exactly the circle's edge, so no rim
        // shows, and one pixel stays free around it.
        canvas.Fill(VectorPath.Circle(c.X, c.Y, size / 2f - 1), Paint.RadialGradient(c, size / 2f - 1,
            new GradientStop[] { new(0f, color.WithAlpha(0.55f)), new(0.45f, color.WithAlpha(0.35f)), new(1f, color.WithAlpha(0f)) }));
        canvas.Stroke(VectorPath.Circle(c.X, c.Y, size * 0.3f), Color.White.WithAlpha(0.6f), 3f);
        return new Sprite(name, canvas.ToTexture(name), 100f);
    }
}
