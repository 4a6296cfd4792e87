using Crestline.Engine.Scenes;
using Crestline.Engine.UI;
using Crestline.Game.Profile;

namespace Crestline.Game.Content.Scenes;

/// <summary>The caption beside the speed numerals: "KM/H" or "MPH", following the profile's units.</summary>
public sealed class SpeedUnitsCaption : Component
{
    /// <summary>The caption label (on the same object unless set).</summary>
    public Label caption;
    /// <summary>The profile store, found on "Controller" at start.</summary>
    public SaveLoad saveLoad;

    private bool _shown;
    private bool _shownMiles;

    protected override void Start()
    {
        caption ??= GetComponent<Label>();
        saveLoad ??= Scene.Find("Controller")?.GetComponent<SaveLoad>();
    }

    protected override void Update()
    {
        if (caption == null) return;
        bool miles = saveLoad != null && saveLoad.unitsInMiles;
        if (_shown && miles == _shownMiles) return;
        _shown = true;
        _shownMiles = miles;
        caption.Text = miles ? "MPH" : "KM/H";
    }
}
