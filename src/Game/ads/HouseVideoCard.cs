using Crestline.Engine.Scenes;


namespace Crestline.Game.Ads;

/// <summary>
/// The picture of one house video: a card whose parts the <see cref="animate"/> step moves for a
/// time into the video. Sits on the card's root under the video screen; shown only while its video plays.
/// </summary>
public sealed class HouseVideoCard : Component
{
    /// <summary>The <see cref="HouseVideo.Id"/> this card draws.</summary>
    public string videoId;

    /// <summary>Poses the card's parts for a time in seconds and the share of the video played (0 to 1). Allocates nothing.</summary>
    public Action<float, float> animate;

    /// <summary>Poses the card at <paramref name="seconds"/> into a video of <paramref name="length"/> seconds.</summary>
    public void Pose(float seconds, float length)
    {
        if (!(length > 0)) throw new ArgumentOutOfRangeException(nameof(length), length, "A video has a positive length.");
        animate?.Invoke(seconds, Math.Clamp(seconds / length, 0f, 1f));
    }
}
