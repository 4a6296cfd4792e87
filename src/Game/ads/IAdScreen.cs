namespace Crestline.Game.Ads;

/// <summary>
/// The full-screen surface a house video plays on. <see cref="Play"/> is called on the game's
/// thread; the screen reports back on the game's thread through the listener.
/// </summary>
public interface IAdScreen
{
    /// <summary>A video is on screen.</summary>
    bool IsPlaying { get; }

    /// <summary>Puts <paramref name="video"/> on screen for <paramref name="seconds"/> with its progress and a close button.</summary>
    void Play(HouseVideo video, float seconds, IAdPlaybackListener listener);
}
