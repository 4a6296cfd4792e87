using Crestline.Engine;
using Crestline.Game.Profile;

namespace Crestline.Game.Flow;

/// <summary>
/// The consent form of the first launch: three toggles and an accept button that calls
/// <see cref="Accept"/>. Sits on the form's root; the profile store creates it from its template
/// and removes it once accepted.
/// </summary>
public sealed class PrivacyForm : Component
{
    /// <summary>The profile store, found on "Controller" when the form is created.</summary>
    public SaveLoad saveLoad;
    /// <summary>Personalised ads.</summary>
    public Toggle privacy1;
    /// <summary>Data processing.</summary>
    public Toggle privacy2;
    /// <summary>Age of consent.</summary>
    public Toggle privacy3;

    protected override void Awake()
    {
        saveLoad = Scene.Find("Controller")?.GetComponent<SaveLoad>();
        if (saveLoad == null) Log.Error("PrivacyForm found no SaveLoad on \"Controller\"; accepting the form will do nothing");
    }

    /// <summary>Stores and applies the three answers as the toggles show them; a missing toggle answers as privately as possible.</summary>
    public void Accept()
    {
        if (saveLoad == null)
        {
            Log.Error("PrivacyForm.Accept: no SaveLoad to store the answers in");
            return;
        }
        saveLoad.AcceptPrivacy(Answer(privacy1, 1, SaveLoad.MostPrivate1), Answer(privacy2, 2, SaveLoad.MostPrivate2), Answer(privacy3, 3, SaveLoad.MostPrivate3));
    }

    private bool Answer(Toggle toggle, int number, bool mostPrivate)
    {
        if (toggle != null) return toggle.IsOn;
        Log.Log($"PrivacyForm has no toggle {number}; its most private answer is stored");
        return mostPrivate;
    }
}
