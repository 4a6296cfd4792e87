using Crestline.Engine.Rendering;
using Crestline.Engine.Scenes;
using Crestline.Engine.Timing;
using Crestline.Engine.UI;


namespace Crestline.Game.Flow;

/// <summary>
/// A line of help text that can ask the player for something: <see cref="Ask"/> puts the request up in
/// the warning colour, lit up for a moment at every ask, so a press repeated while the request is
/// already showing is still seen to be answered; <see cref="Restore"/> gives the line its own words
/// back. Sits on the label's object.
/// </summary>
public sealed class AskingHint : Component
{
    /// <summary>The colour of a request.</summary>
    public static readonly Color AskColor = Color.FromHex("#e8563a");

    /// <summary>The colour a request starts in, fading to <see cref="AskColor"/>.</summary>
    public static readonly Color FlashColor = Color.FromHex("#ffd23f");

    /// <summary>How long the flash takes, in real seconds (it runs in a paused game too).</summary>
    public const float FlashSeconds = 0.6f;

    private Label _label;
    private string _ownText;
    private Color _ownColor;
    private float _flashLeft;

    /// <summary>True while the line shows a request rather than its own words.</summary>
    public bool IsAsking { get; private set; }

    private Label Label => _label ??= GetComponent<Label>();

    /// <summary>Shows <paramref name="request"/> and flashes it.</summary>
    public void Ask(string request)
    {
        var label = Label;
        if (label == null) return;
        if (!IsAsking)
        {
            _ownText = label.Text;
            _ownColor = label.Color;
            IsAsking = true;
        }
        label.Text = request;
        label.Color = FlashColor;
        _flashLeft = FlashSeconds;
    }

    /// <summary>Puts the line's own text and colour back; nothing when it is not asking.</summary>
    public void Restore()
    {
        if (!IsAsking) return;
        IsAsking = false;
        _flashLeft = 0f;
        if (Label == null) return;
        Label.Text = _ownText;
        Label.Color = _ownColor;
    }

    protected override void Update()
    {
        if (_flashLeft <= 0f || Label == null) return;
        _flashLeft -= Time.UnscaledDeltaTime;
        Label.Color = Color.Lerp(AskColor, FlashColor, MathF.Max(0f, _flashLeft) / FlashSeconds);
    }
}
