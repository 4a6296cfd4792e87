using Crestline.Engine.Audio;
using Crestline.Engine.Scenes;
using Crestline.Engine.UI;
using Crestline.Game.Content.Sound;

namespace Crestline.Game.World;

/// <summary>
/// Plays the scene's stray sounds that belong to no lasting object: the chime of a coin that goes
/// back to its pool the moment it is touched, and the click of every button (on a source that
/// plays while the game is paused, so the pause card's buttons click too). Sits on "Sound Board".
/// </summary>
public sealed class SoundBoard : Component
{
    public const string ObjectName = "Sound Board";

    public AudioSource effects, interfaceSounds;

    /// <summary>Clicks and coins played so far (tests read them).</summary>
    public int Clicks { get; private set; }
    public int Coins { get; private set; }

    private Action<Button> _onClick;

    protected override void Awake()
    {
        _onClick = _ => PlayClick();
        Scene.Rendering.ButtonClicked += _onClick;
    }

    protected override void OnDestroy() => Scene.Rendering.ButtonClicked -= _onClick;

    public void PlayCoin()
    {
        effects?.PlayOneShot(UiSounds.Coin, SoundMix.Gain(SoundMix.CoinDb));
        Coins++;
    }

    public void PlayClick()
    {
        interfaceSounds?.PlayOneShot(UiSounds.Click, SoundMix.Gain(SoundMix.ClickDb));
        Clicks++;
    }

    /// <summary>Makes the board with its two sources.</summary>
    public static SoundBoard Create(Scene scene)
    {
        var go = scene.CreateObject(ObjectName);
        var board = go.AddComponent<SoundBoard>();
        board.effects = go.AddComponent<AudioSource>();
        board.interfaceSounds = go.AddComponent<AudioSource>();
        board.interfaceSounds.PlaysWhilePaused = true;
        return board;
    }
}
