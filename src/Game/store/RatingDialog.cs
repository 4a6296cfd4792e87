using Crestline.Engine.Rendering;
using Crestline.Engine.Scenes;
using Crestline.Engine.Timing;
using Crestline.Engine.UI;


namespace Crestline.Game.Store;

/// <summary>
/// The store's rating dialog: five stars to tap, "SUBMIT" once a star is chosen, and "NOT NOW".
/// After a rating it thanks the player for a moment (real time) and closes. Sits on the dialog
/// object, hidden while closed.
/// </summary>
public sealed class RatingDialog : Component
{
    /// <summary>Colour of a chosen star.</summary>
    public static readonly Color LitStar = Color.FromHex("#ffc83d");
    /// <summary>Colour of a star not chosen.</summary>
    public static readonly Color DimStar = Color.FromHex("#bcc5cf");

    /// <summary>The five star pictures, first to fifth.</summary>
    public List<Image> stars = new();
    /// <summary>The five star buttons, first to fifth.</summary>
    public List<Button> starButtons = new();
    public Button submitButton;
    public Button notNowButton;
    /// <summary>What the dialog asks; hidden while it thanks.</summary>
    public GameObject askPart;
    /// <summary>Shown after a rating.</summary>
    public GameObject thanksPart;
    /// <summary>Real seconds the thanks stay up.</summary>
    public float thanksSeconds = 1.3f;

    private Action<int> _onClosed;
    private bool _hooked;
    private float _thanksLeft = -1f;

    /// <summary>Stars chosen so far, 0 for none.</summary>
    public int Selected { get; private set; }

    /// <summary>The dialog is open (asking or thanking).</summary>
    public bool IsOpen => _onClosed != null;

    /// <summary>Opens the dialog; <paramref name="onClosed"/> hears the stars given (0 for "not now") when it closes.</summary>
    public void Open(Action<int> onClosed)
    {
        ArgumentNullException.ThrowIfNull(onClosed);
        if (IsOpen) throw new InvalidOperationException("The rating dialog is already open.");
        Hook();
        _onClosed = onClosed;
        _thanksLeft = -1f;
        if (askPart != null) askPart.SetActive(true);
        if (thanksPart != null) thanksPart.SetActive(false);
        GameObject.SetActive(true);
        Select(0);
    }

    /// <summary>Lights the first <paramref name="count"/> stars (1 to 5; 0 clears them).</summary>
    public void Select(int count)
    {
        if (count < 0 || count > 5) throw new ArgumentOutOfRangeException(nameof(count), count, "A rating is 1 to 5 stars (0 for none).");
        Selected = count;
        for (int i = 0; i < stars.Count; i++) stars[i].Color = i < count ? LitStar : DimStar;
        if (submitButton != null) submitButton.Interactable = count > 0;
    }

    /// <summary>Sends the chosen stars and thanks the player; nothing happens with no star chosen.</summary>
    public void Submit()
    {
        if (!IsOpen || Selected == 0 || _thanksLeft >= 0f) return;
        if (askPart != null) askPart.SetActive(false);
        if (thanksPart != null) thanksPart.SetActive(true);
        _thanksLeft = thanksSeconds;
    }

    /// <summary>Closes without a rating.</summary>
    public void NotNow()
    {
        if (!IsOpen || _thanksLeft >= 0f) return;
        Selected = 0;
        Finish();
    }

    protected override void Update()
    {
        if (_thanksLeft < 0f) return;
        _thanksLeft -= Time.UnscaledDeltaTime;
        if (_thanksLeft <= 0f) Finish();
    }

    private void Finish()
    {
        var onClosed = _onClosed;
        int given = Selected;
        _onClosed = null;
        _thanksLeft = -1f;
        GameObject.SetActive(false);
        onClosed?.Invoke(given);
    }

    private void Hook()
    {
        if (_hooked) return;
        _hooked = true;
        for (int i = 0; i < starButtons.Count; i++)
        {
            int count = i + 1;
            starButtons[i].OnClick.AddListener(() => Select(count));
        }
        submitButton?.OnClick.AddListener(Submit);
        notNowButton?.OnClick.AddListener(NotNow);
    }
}
