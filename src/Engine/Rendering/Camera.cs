using System.Numerics;
using Crestline.Engine.Inputs;
using Crestline.Engine.Scenes;

namespace Crestline.Engine.Rendering;

/// <summary>
/// An orthographic camera looking along +z from its object's position. <see cref="OrthographicSize"/>
/// is half the view height in world units; a negative size turns the picture upside down.
/// Cameras draw in <see cref="Depth"/> order, each into its <see cref="ViewportRect"/> of the screen.
/// </summary>
public sealed class Camera : Component
{
    public float OrthographicSize { get; set; } = 5f;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>When false the camera draws over what earlier cameras drew.</summary>
    public bool ClearsBackground { get; set; } = true;

    /// <summary>Lower depths draw first.</summary>
    public float Depth { get; set; }

    /// <summary>Normalised part of the screen the camera draws into: (0, 0, 1, 1) is all of it.</summary>
    public Rect ViewportRect { get; set; } = new(0, 0, 1, 1);

    /// <summary>Sorting layers this camera draws; null draws all of them.</summary>
    public HashSet<string>? SortingLayerMask { get; set; }

    /// <summary>Width over height of the camera's part of the screen.</summary>
    public float Aspect
    {
        get
        {
            var px = PixelRect;
            return px.Height <= 0 ? 16f / 9f : px.Width / px.Height;
        }
    }

    /// <summary>The camera's part of the screen in pixels (origin bottom left).</summary>
    public Rect PixelRect
    {
        get
        {
            float w = Input.ScreenWidth, h = Input.ScreenHeight;
            return new Rect(ViewportRect.X * w, ViewportRect.Y * h, ViewportRect.Width * w, ViewportRect.Height * h);
        }
    }

    /// <summary>True when the camera draws the named sorting layer.</summary>
    public bool DrawsLayer(string layer) => SortingLayerMask == null || SortingLayerMask.Contains(layer);

    /// <summary>Viewport point (0..1 across the camera's rect; z ignored for an orthographic camera) to world point at depth z = 0 plane's x and y.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var p = Transform.Position;
        float halfH = OrthographicSize, halfW = OrthographicSize * Aspect;
        var local = new Vector2((viewport.X - 0.5f) * 2f * halfW, (viewport.Y - 0.5f) * 2f * halfH);
        var world = RotateByCamera(local);
        return new Vector3(p.X + world.X, p.Y + world.Y, p.Z + viewport.Z);
    }

    /// <summary>World point to viewport point (0..1 across the camera's rect).</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var p = Transform.Position;
        var local = UnrotateByCamera(new Vector2(world.X - p.X, world.Y - p.Y));
        float halfH = OrthographicSize, halfW = OrthographicSize * Aspect;
        return new Vector3(local.X / (2f * halfW) + 0.5f, local.Y / (2f * halfH) + 0.5f, world.Z - p.Z);
    }

    /// <summary>Screen pixel (origin bottom left) to world point.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var r = PixelRect;
        return ViewportToWorldPoint(new Vector3((screen.X - r.X) / r.Width, (screen.Y - r.Y) / r.Height, screen.Z));
    }

    /// <summary>World point to screen pixel (origin bottom left).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        var r = PixelRect;
        return new Vector3(r.X + v.X * r.Width, r.Y + v.Y * r.Height, v.Z);
    }

    private Vector2 RotateByCamera(Vector2 v)
    {
        float a = Transform.Rotation * MathF.PI / 180f;
        float c = MathF.Cos(a), s = MathF.Sin(a);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    private Vector2 UnrotateByCamera(Vector2 v)
    {
        float a = -Transform.Rotation * MathF.PI / 180f;
        float c = MathF.Cos(a), s = MathF.Sin(a);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    protected internal override void OnEnable() => Scene.Rendering.Cameras.Add(this);
    protected internal override void OnDisable() => Scene.Rendering.Cameras.Remove(this);
}
