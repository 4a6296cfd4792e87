using Crestline.Engine.Inputs;
using Crestline.Engine.Scenes;


namespace Crestline.Game.Content.Scenes;

/// <summary>
/// Tells a layout that fits itself to the window when to do it again: when the window's size or
/// the set of things it makes room for (a bit mask of what is shown) has changed since the last fit.
/// </summary>
internal struct RefitWatch
{
    private int _width, _height;
    private long _shown;
    private bool _fitted;

    /// <summary>True, once, for each new window size or <paramref name="shown"/> mask.</summary>
    public bool Changed(Scene scene, long shown)
    {
        int width = scene.Input.ScreenWidth, height = scene.Input.ScreenHeight;
        if (_fitted && width == _width && height == _height && shown == _shown) return false;
        (_width, _height, _shown, _fitted) = (width, height, shown, true);
        return true;
    }

    /// <summary>The next check reports a change whatever it sees.</summary>
    public void Reset() => _fitted = false;
}
