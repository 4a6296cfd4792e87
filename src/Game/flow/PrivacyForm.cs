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

    /// <summary>
    /// Stores the answers: the first toggle as shown, and true for the second and third whatever
    /// their toggles show.
    /// </summary>
    public void Accept()
    {
        if (saveLoad == null)
        {
            Log.Error("PrivacyForm.Accept: no SaveLoad to store the answers in");
            return;
        }
        if (privacy1 == null) Log.Log("PrivacyForm has no first toggle; personalised ads are declined");
        saveLoad.AcceptPrivacy(privacy1 != null && privacy1.IsOn, true, true);
    }
}
