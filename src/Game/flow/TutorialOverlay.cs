#nullable enable
using Crestline.Engine.Inputs;
using Crestline.Engine.Scenes;
using Crestline.Engine.UI;
using Crestline.Game.Profile;

namespace Crestline.Game.Flow;

/// <summary>
/// The one-time hint for a new player: shown right after the first consent, gone at the first
/// touch, drive key or menu key, and never shown to a player who already has a name. Sits on the overlay's root with
/// its <see cref="CanvasGroup"/>.
/// </summary>
public sealed class TutorialOverlay : Component
{
    /// <summary>The canvas group on the overlay itself.</summary>
    public CanvasGroup? thisCG;

    // The profile store, whose name tells a returning player; given by the overlay's template.
    [Required] private SaveLoad? saveLoad;

    /// <summary>Gives the overlay the profile store.</summary>
    public void Bind(SaveLoad? profile) => saveLoad = profile;

    protected override void Awake()
    {
        thisCG = GetComponent<CanvasGroup>();
        if (saveLoad != null && saveLoad.nameSet)
        {
            Destroy(GameObject);
            return;
        }
        if (thisCG != null) thisCG.Alpha = 1f;
    }

    protected override void Update()
    {
        var input = Input;
        if (input.TouchCount > 0 || input.ThrottleHeld || input.BrakeHeld || input.CommandCount > 0) Destroy(GameObject);
    }
}
