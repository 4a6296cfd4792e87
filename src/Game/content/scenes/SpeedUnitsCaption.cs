#nullable enable
using Crestline.Engine.Scenes;
using Crestline.Engine.UI;
using Crestline.Game.Profile;

namespace Crestline.Game.Content.Scenes;

/// <summary>The caption beside the speed numerals: "KM/H" or "MPH", following the profile's units.</summary>
public sealed class SpeedUnitsCaption : Component
{
    /// <summary>The caption label (on the same object unless set).</summary>
    public Label? caption;

    // The profile store whose unit the caption follows, given by the display's builder.
    [Required] private SaveLoad? saveLoad;

    /// <summary>Gives the caption the profile store whose unit it follows.</summary>
    public void Bind(SaveLoad? profile) => saveLoad = profile;

    private bool _shown;
    private bool _shownMiles;

    protected override void Start()
    {
        caption ??= GetComponent<Label>();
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
