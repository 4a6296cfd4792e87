using System.Diagnostics;
using System.Text;
using Microsoft.Xna.Framework;
using EngineColor = Crestline.Engine.Rendering.Color;

namespace Crestline.Desktop.Hosting;

/// <summary>The game's name and the measured frames per second in the top-left corner (debug builds).</summary>
public sealed class DebugOverlay : IHostLayer
{
    private static readonly EngineColor Shadow = new(0f, 0f, 0f, 0.6f);
    private static readonly EngineColor Ink = new(1f, 1f, 1f, 0.95f);

    private readonly StringBuilder _text = new(64);
    private long _windowStart;
    private int _framesInWindow;
    private int _fps = -1;

    /// <summary>Pixel size of the text.</summary>
    public float Size { get; set; } = 18f;

    public void Load(CrestlineHost host)
    {
        _windowStart = Stopwatch.GetTimestamp();
        Rebuild();
    }

    public void Draw(CrestlineHost host)
    {
        _framesInWindow++;
        var elapsed = Stopwatch.GetElapsedTime(_windowStart).TotalSeconds;
        if (elapsed >= 1.0)
        {
            _fps = (int)Math.Round(_framesInWindow / elapsed);
            _framesInWindow = 0;
            _windowStart = Stopwatch.GetTimestamp();
            Rebuild();
        }
        var text = host.Text;
        text.Begin();
        text.DrawString(_text, new Vector2(11, 9), Size, Shadow);
        text.DrawString(_text, new Vector2(10, 8), Size, Ink);
        text.End();
    }

    private void Rebuild()
    {
        // Rebuilt in place once a second: appending an int to a StringBuilder allocates nothing.
        _text.Clear().Append("Crestline");
        if (_fps >= 0) _text.Append("   ").Append(_fps).Append(" fps");
    }
}
