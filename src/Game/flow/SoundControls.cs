using Crestline.Engine.Audio;
using Crestline.Engine.Audio.Synthesis;
using Crestline.Engine.Scenes;
using Crestline.Engine.Timing;
using Crestline.Engine.UI;
using Crestline.Game.Content.Sound;

namespace Crestline.Game.Flow;

/// <summary>
/// The player's sound settings at work: the settings card's master, effects and engine sliders and
/// its mute button set the scene's <see cref="AudioMix"/> (so does the host's mute key), and every
/// change is written to the settings file once the player has stopped moving things for a moment.
/// Also gives the mix the game's own levels (<see cref="SoundMix"/>). Sits on "Sound Board".
/// </summary>
public sealed class SoundControls : Component
{
    /// <summary>Real seconds a change must rest before it is written (a slider drag is one write, not sixty).</summary>
    public const float SaveAfterSeconds = 0.4f;

    public Slider masterSlider, effectsSlider, engineSlider;
    /// <summary>The mute button's caption: what pressing it does.</summary>
    public Label muteCaption;

    private SoundSettings _saved = SoundSettings.Default, _last = SoundSettings.Default;
    private SoundSettings _atStart = SoundSettings.Default;
    private string _path;
    private float _changedAt;
    private bool _shownMuted;

    public AudioMix Mix => Scene.Rendering.AudioMix;

    /// <summary>Where the settings are written; null keeps them for this session only.</summary>
    public string SettingsPath => _path;

    /// <summary>Gives the controls the player's settings as the launch read them from <paramref name="path"/> (null: not stored); applied when the controls wake.</summary>
    public void Bind(SoundSettings settings, string path)
    {
        _atStart = settings ?? throw new ArgumentNullException(nameof(settings));
        _path = path;
    }

    protected override void Awake()
    {
        SoundMix.ApplyLevels(Mix);
        _atStart.ApplyTo(Mix);
        _saved = _last = SoundSettings.From(Mix);
    }

    protected override void Start() => ShowValues(force: true);

    /// <summary>Takes the settings as read from <paramref name="path"/> (null: not stored).</summary>
    public void Use(SoundSettings settings, string path)
    {
        ArgumentNullException.ThrowIfNull(settings);
        settings.ApplyTo(Mix);
        _saved = _last = SoundSettings.From(Mix);
        _path = path;
        ShowValues(force: true);
    }

    public void SetMasterVolume(Slider slider) { if (slider != null) Mix.MasterVolume = slider.Value; }
    public void SetEffectsVolume(Slider slider) { if (slider != null) Mix.EffectsVolume = slider.Value; }
    public void SetEngineVolume(Slider slider) { if (slider != null) Mix.EngineVolume = slider.Value; }

    /// <summary>Mutes, or lifts the mute (the volumes stay as they were).</summary>
    public void ToggleMute() => Mix.Muted = !Mix.Muted;

    protected override void Update()
    {
        float t = Time.RealtimeSinceStartup;
        // Compared field by field: a quiet frame makes nothing new.
        if (!Holds(_last)) { _last = SoundSettings.From(Mix); _changedAt = t; }
        if (_last != _saved && t - _changedAt >= SaveAfterSeconds) Save(_last);
        ShowValues(force: false);
    }

    private bool Holds(SoundSettings s) =>
        s.MasterVolume == Mix.MasterVolume && s.EffectsVolume == Mix.EffectsVolume && s.EngineVolume == Mix.EngineVolume
        && s.Muted == Mix.Muted && s.MuteWhenUnfocused == Mix.MuteWhenUnfocused;

    protected override void OnDestroy() => SaveNow();

    /// <summary>Writes a change still waiting for its quiet moment; the host calls it when the game closes,
    /// since a slider let go just before quitting would otherwise be lost.</summary>
    public void SaveNow()
    {
        var now = SoundSettings.From(Mix);
        if (now != _saved) Save(now);
    }

    private void Save(SoundSettings now)
    {
        _saved = now;
        if (_path == null) return;
        if (now.Save(_path, Log)) Log.Log($"Sound settings saved: master {now.MasterVolume:0.00}, effects {now.EffectsVolume:0.00}, engine {now.EngineVolume:0.00}{(now.Muted ? ", muted" : "")}");
    }

    // The card shows what the mix holds, whichever way it was changed.
    private void ShowValues(bool force)
    {
        Show(masterSlider, Mix.MasterVolume);
        Show(effectsSlider, Mix.EffectsVolume);
        Show(engineSlider, Mix.EngineVolume);
        if (muteCaption != null && (force || _shownMuted != Mix.Muted))
        {
            _shownMuted = Mix.Muted;
            muteCaption.Text = Mix.Muted ? "UNMUTE" : "MUTE";
        }
    }

    private static void Show(Slider slider, float value)
    {
        if (slider != null && slider.Value != value) slider.SetValueWithoutNotify(value);
    }
}
