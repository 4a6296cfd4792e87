using Crestline.Engine;
using Crestline.Game.Flow;

namespace Crestline.Game.Content.Scenes;

/// <summary>
/// Opens a screen on the first frame, for looking at it without playing up to it (the hidden
/// <c>--open-screen</c> option). "garage" opens the garage on the selected vehicle's page;
/// "garage:N" on vehicle N's page (0–9).
/// </summary>
public sealed class OpenScreenAtStart : Component
{
    /// <summary>What to open, as given on the command line.</summary>
    public string screen;

    private bool _done;

    /// <summary>True when <paramref name="screen"/> names a screen this can open.</summary>
    public static bool IsKnown(string screen) => TryParse(screen, out _, out _);

    /// <summary>Puts the opener on a new object of <paramref name="scene"/>; it opens <paramref name="screen"/> on the first frame.</summary>
    public static void Add(Scene scene, string screen)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (!IsKnown(screen)) throw new ArgumentException($"No screen called '{screen}' to open; try 'garage' or 'garage:N'.", nameof(screen));
        scene.Build(s => s.CreateObject("Open Screen At Start").AddComponent<OpenScreenAtStart>().screen = screen);
    }

    protected override void Update()
    {
        if (_done) return;
        _done = true;
        TryParse(screen, out _, out int page);
        var garage = Scene.Find("Controller")?.GetComponent<Garage>();
        if (garage == null)
        {
            Log.Log($"OpenScreenAtStart: no garage in the scene to open");
            return;
        }
        GarageScreen.Open(garage);
        if (page >= 0) garage.vehicleStrip?.JumpToPage(page);
    }

    private static bool TryParse(string screen, out string name, out int page)
    {
        name = null;
        page = -1;
        if (string.IsNullOrEmpty(screen)) return false;
        int colon = screen.IndexOf(':');
        name = colon < 0 ? screen : screen[..colon];
        if (name != "garage") return false;
        if (colon < 0) return true;
        return int.TryParse(screen[(colon + 1)..], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out page)
            && page < Garage.VehicleCount;
    }
}
