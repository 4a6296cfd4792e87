namespace Crestline.Game.Ads;

/// <summary>
/// Where the network does its background work: loads that answer after a delay and the events of
/// a video being shown. Work runs off the game's thread, one item at a time, in order of due time
/// (items due together run in the order they were posted).
/// </summary>
public interface IAdEventDispatcher
{
    /// <summary>Runs <paramref name="work"/> on a background thread once <paramref name="delay"/> has passed.</summary>
    void Post(TimeSpan delay, Action work);
}
