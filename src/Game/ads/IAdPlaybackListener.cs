namespace Crestline.Game.Ads;

/// <summary>What a screen tells the ad it is playing.</summary>
public interface IAdPlaybackListener
{
    /// <summary>The video played to its end: the reward is earned (the screen stays up until closed).</summary>
    void OnPlaybackCompleted();

    /// <summary>The player closed the screen, before or after the end.</summary>
    void OnPlaybackClosed();
}
