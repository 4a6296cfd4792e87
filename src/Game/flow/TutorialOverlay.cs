using Crestline.Engine;
using Crestline.Game.Profile;

namespace Crestline.Game.Flow;

/// <summary>
/// The one-time hint for a new player: shown right after the first consent, gone at the first
/// touch, drive key or menu key, and never shown to a player who already has a name. Sits on the overlay's root with
/// its <see cref="CanvasGroup"/>.
/// </summary>
public sealed class TutorialOverlay : Component
{
    /// <summary>The profile store, found on "Controller".</summary>
    public SaveLoad saveLoad;
    /// <summary>The ad controller on "Controller".</summary>
    public Services.AdController adController;
    /// <summary>The canvas group on the overlay itself.</summary>
    public CanvasGroup thisCG;

    protected override void Awake()
    {
        var controller = Scene.Find("Controller");
        saveLoad = controller?.GetComponent<SaveLoad>();
        adController = controller?.GetComponent<Services.AdController>();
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
