#nullable enable
using Crestline.Engine.Scenes;
using Crestline.Engine.UI;
using Crestline.Game.Profile;

namespace Crestline.Game.Flow;

/// <summary>
/// The consent form of the first launch: three toggles and an accept button that calls
/// <see cref="Accept"/>. Sits on the form's root; the profile store creates it from its template
/// and removes it once accepted.
/// </summary>
public sealed class PrivacyForm : Component
{
    // The profile store the answers go to, given by the form's template.
    [Required] private SaveLoad? saveLoad;
    /// <summary>Personalised ads.</summary>
    public Toggle? privacy1;
    /// <summary>Data processing.</summary>
    public Toggle? privacy2;
    /// <summary>Age of consent.</summary>
    public Toggle? privacy3;

    /// <summary>Gives the form the profile store its answers go to.</summary>
    public void Bind(SaveLoad? profile) => saveLoad = profile;

    /// <summary>The profile store the answers go to.</summary>
    public SaveLoad? Profile => saveLoad;

    protected override void Awake()
    {
        if (saveLoad == null) Log.Error("PrivacyForm was given no SaveLoad; accepting the form will do nothing");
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

    private bool Answer(Toggle? toggle, int number, bool mostPrivate)
    {
        if (toggle != null) return toggle.IsOn;
        Log.Log($"PrivacyForm has no toggle {number}; its most private answer is stored");
        return mostPrivate;
    }
}
