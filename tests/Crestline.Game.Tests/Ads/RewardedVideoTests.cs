/*
 * Covers the rewarded video from request to payment, over the house network and the bridge that
 * carries its events to the game. Most tests use AdRig, where network work waits in
 * ManualAdDispatcher: Deliver runs it on another thread and then ticks one frame, in which the
 * bridge handles what was queued. Others build the network directly to check real threading, fill
 * rate and settings. Many assertions count log lines, because the log shows both what happened and
 * in which order.
 */
using Crestline.Engine.Scenes;
using Crestline.Engine.Services;
using Crestline.Engine.Timing;
using Crestline.Game.Ads;
using Crestline.Game.Services;

namespace Crestline.Game.Tests.Ads;

public class RewardedVideoTests
{
    /// <summary>
    /// The start shared by the request lines; the consent extras and the age tag follow it.
    /// </summary>
    private const string Request = "House ads request for \"crestline-house-rewarded\": ";

    [Theory]
    [InlineData(AdController.ContinueReward, "Rewarded video reward: continue", 0)]
    [InlineData(AdController.GarageCoinsReward, "Rewarded video reward: 2000 coins", 2000)]
    [InlineData(AdController.CoinDoublerReward, "Rewarded video reward: coin doubler", 0)]
    [InlineData(AdController.LevelSkipReward, "Rewarded video reward: level skip", 0)]
    public void A_video_watched_to_the_end_pays_its_reward_once(int kind, string paid, int coins)
    {
        var rig = AdRig.Start().Loaded();
        rig.Watch(kind, 1.2f);
        Assert.True(rig.Screen.Completed);
        Assert.True(rig.Screen.rewardBadge.ActiveSelf);
        // Paid when earned, before the player closes the screen.
        Assert.Equal(1, rig.Lines(paid));

        // Closing, waiting and delivering once more give a late or repeated event its chance to
        // pay a second time before the counts are checked.
        rig.Close();
        rig.Tick(2f);
        rig.Deliver();

        Assert.Equal(1, rig.Lines(paid));
        Assert.Equal(1, rig.Lines("HandleRewardedAdRewarded event received for reward type: " + kind));
        Assert.Equal(coins, rig.SaveLoad.coins);
        // The coins must be in the saved preferences too, not only in memory.
        Assert.Equal(coins, rig.Scene.Services.Preferences.GetInt("coins"));
        Assert.Equal(1, rig.Lines("HandleRewardedAdClosed event received"));
        Assert.False(rig.Screen.GameObject.ActiveSelf);
        Assert.Equal(0, rig.Log.ErrorCount);
    }

    /// <summary>
    /// The countdown rounds the remaining time up: 0.8 s into a 3 s video leaves 2.2 s and shows 3,
    /// while 2.5 s leaves 0.5 s and shows 1. The earned text replaces it once nothing is left.
    /// </summary>
    [Theory]
    [InlineData(0.1f, "Reward in 3")]
    [InlineData(0.8f, "Reward in 3")]
    [InlineData(1.2f, "Reward in 2")]
    [InlineData(2.5f, "Reward in 1")]
    [InlineData(3.2f, HouseVideoPlayer.EarnedText)]
    public void The_countdown_and_the_bar_follow_the_seconds_played(float watched, string countdown)
    {
        var rig = AdRig.Start(AdRig.Settings() with { VideoSeconds = 3f }).Loaded();
        rig.Watch(AdController.GarageCoinsReward, watched);

        Assert.Equal(countdown, rig.Screen.countdown.Text);
        // Within the frames the rig steps around the watch.
        Assert.InRange(rig.Screen.progressFill.FillAmount, MathF.Min(watched / 3f, 1f) - 0.001f, MathF.Min(watched / 3f + 0.05f, 1f));
    }

    [Fact]
    public void The_log_follows_one_video_from_load_to_the_next_request()
    {
        var rig = AdRig.Start().Loaded();
        rig.Watch(AdController.GarageCoinsReward, 1.2f);
        rig.Close();

        // Keeps only event and request lines; the payment line starts with "Rewarded" and drops
        // out. The list ends with a request because closing asks for the next video, whose answer
        // has not been delivered yet.
        var adLines = rig.Log.Lines.Where(l => l.StartsWith("Handle") || l.StartsWith("House ads request")).ToList();
        Assert.Equal(new[]
        {
            Request + "extras none; under age of consent False",
            "HandleRewardedAdLoaded event received",
            "HandleRewardedAdOpening event received",
            "HandleRewardedAdRewarded event received for reward type: 1",
            "HandleRewardedAdClosed event received",
            Request + "extras none; under age of consent False",
        }, adLines);
    }

    // Nothing is paid without a video, but the player is told, and a fresh video is asked for
    // unless one is on its way; the notice then says whether it came.
    [Theory]
    [InlineData(1f, false, 1, AdNetworkBridge.ReadyText)]         // asked before the first video has answered
    [InlineData(0f, true, 2, AdNetworkBridge.StillNoVideoText)]   // the network had no video: one more try
    public void With_no_video_loaded_nothing_is_paid_the_player_is_told_and_it_tries_again(float fillRate, bool answered, int requests, string afterRetry)
    {
        var rig = AdRig.Start(settings: AdRig.Settings(fillRate));
        // With a fill rate of 0 this delivers the refusal, so the network has answered and nothing
        // is on its way when the player asks.
        if (answered) rig.Deliver();
        Assert.False(rig.Bridge.rewardedAd.IsLoaded());
        Assert.Null(rig.NoticeShown);

        rig.Ads.ShowRewardedAd(AdController.GarageCoinsReward);
        Assert.Equal(AdNetworkBridge.NoVideoText, rig.NoticeShown);
        // A request still waiting is not doubled, so the count stays at 1; after a refusal the
        // player's tap sends a second one.
        Assert.Equal(requests, rig.LinesStarting(Request));
        Assert.Equal(1, rig.Lines("ShowRewarded: no video loaded"));

        rig.Deliver();
        Assert.Equal(afterRetry, rig.NoticeShown);
        Assert.Equal(0, rig.SaveLoad.coins);
        Assert.Equal(0, rig.Lines("HandleRewardedAdOpening event received"));
        Assert.False(rig.Screen.IsPlaying);
        // In the refused case both the first request and the retry fail, hence 2; in the other
        // case the only request succeeds.
        Assert.Equal(answered ? 2 : 0, rig.Lines("HandleRewardedAdFailedToLoad event received with message: No fill: the network has no video for this request"));

        // The notice goes by itself, also with the game paused.
        rig.Scene.Time.TimeScale = 0f;
        rig.Tick(Crestline.Game.Flow.Notice.ShowSeconds + Crestline.Game.Flow.Notice.FadeSeconds + 0.2f);
        Assert.Null(rig.NoticeShown);
    }

    [Fact]
    public void Asking_again_after_the_video_has_loaded_shows_it()
    {
        var rig = AdRig.Start();
        rig.Ads.ShowRewardedAd(AdController.GarageCoinsReward);
        rig.Deliver();
        // The earlier tap is not remembered: the video has loaded, but it starts only when the
        // player asks again.
        Assert.False(rig.Screen.IsPlaying);

        rig.Ads.ShowRewardedAd(AdController.GarageCoinsReward);
        rig.Deliver();
        Assert.True(rig.Screen.IsPlaying);
        Assert.Equal(1, rig.Lines("HandleRewardedAdOpening event received"));
    }

    /// <summary>
    /// The video lasts one second, so these cover closing at once, halfway and just short of the
    /// end.
    /// </summary>
    [Theory]
    [InlineData(0.0f)]
    [InlineData(0.5f)]
    [InlineData(0.95f)]
    public void Closing_before_the_end_pays_nothing_and_requests_the_next_video(float watched)
    {
        var rig = AdRig.Start().Loaded();
        rig.Watch(AdController.GarageCoinsReward, watched);
        Assert.False(rig.Screen.Completed);
        rig.Close();
        rig.Tick(2f);
        rig.Deliver();

        Assert.Equal(0, rig.SaveLoad.coins);
        Assert.Equal(0, rig.LinesStarting("HandleRewardedAdRewarded"));
        Assert.Equal(1, rig.Lines("HandleRewardedAdClosed event received"));
        // The first request and the one made after the close. Its answer was delivered above, so
        // the next video is ready to watch.
        Assert.Equal(2, rig.LinesStarting(Request));
        // The new video loads and can be watched for the reward.
        Assert.True(rig.Bridge.rewardedAd.IsLoaded());
        rig.Watch(AdController.GarageCoinsReward, 1.2f);
        Assert.Equal(2000, rig.SaveLoad.coins);
    }

    [Fact]
    public void The_sdk_raises_its_events_off_the_game_thread_and_the_bridge_handles_them_on_it()
    {
        var rig = AdRig.Start();
        int gameThread = Environment.CurrentManagedThreadId;
        var handledOn = new List<int>();
        // Notes the thread that writes each handler line, which is the thread the bridge handles
        // the event on. The lock is there because log lines can come from more than one thread.
        rig.Log.LineWritten += line => { if (line.StartsWith("Handle")) lock (handledOn) handledOn.Add(Environment.CurrentManagedThreadId); };
        int raisedOn = -1;
        // Subscribed to the ad itself, so it sees the thread that raises the event, before the
        // bridge moves the handling to the game thread.
        rig.Bridge.rewardedAd.OnAdLoaded += (_, _) => raisedOn = Environment.CurrentManagedThreadId;

        // Calls the dispatcher and not rig.Deliver, which would also tick a frame and empty the
        // queue that is about to be checked.
        rig.Dispatcher.Deliver();
        // Raised and queued, not yet handled: that waits for the frame step.
        Assert.NotEqual(gameThread, raisedOn);
        Assert.Equal(1, rig.Bridge.PendingEvents);
        Assert.Equal(0, rig.Lines("HandleRewardedAdLoaded event received"));

        rig.Scene.Tick(AdRig.Frame);
        Assert.Equal(0, rig.Bridge.PendingEvents);
        rig.Watch(AdController.GarageCoinsReward, 1.2f);
        rig.Close();

        // Loaded, opening, rewarded and closed; the answer to the request made after the close is
        // still undelivered.
        Assert.Equal(4, handledOn.Count);
        Assert.All(handledOn, id => Assert.Equal(gameThread, id));
        Assert.DoesNotContain(gameThread, rig.Dispatcher.WorkerThreads);
    }

    [Fact]
    public void The_real_event_thread_delivers_every_event_in_order_off_the_game_thread()
    {
        var log = new DebugLog { WriteToConsole = false };
        using var worker = new AdEventThread(log);
        var settings = new AdSettings { FillRate = 1f, MinLoadSeconds = 0.05f, MaxLoadSeconds = 0.1f };
        var network = new HouseAdNetwork(settings, new RandomSource(3), log, worker);
        network.Initialize(null);
        var screen = new InstantScreen();
        network.Screen = screen;
        // Filled on the event thread while the test thread reads its count, so it has to be a
        // concurrent queue.
        var seen = new System.Collections.Concurrent.ConcurrentQueue<(string, int)>();
        var ad = new HouseRewardedAd(network, "unit");
        ad.OnAdLoaded += (_, _) => seen.Enqueue(("loaded", Environment.CurrentManagedThreadId));
        ad.OnAdOpening += (_, _) => seen.Enqueue(("opening", Environment.CurrentManagedThreadId));
        ad.OnUserEarnedReward += (_, _) => seen.Enqueue(("earned", Environment.CurrentManagedThreadId));
        ad.OnAdClosed += (_, _) => seen.Enqueue(("closed", Environment.CurrentManagedThreadId));

        ad.LoadAd(new AdRequest());
        // The worker runs in real time and no scene is ticked here, so the test polls, with a
        // limit of 10 s.
        Assert.True(SpinWait.SpinUntil(ad.IsLoaded, TimeSpan.FromSeconds(10)), "The video did not load.");
        ad.Show();
        Assert.True(SpinWait.SpinUntil(() => seen.Count == 4, TimeSpan.FromSeconds(10)), "Not every event arrived.");

        Assert.Equal(new[] { "loaded", "opening", "earned", "closed" }, seen.Select(e => e.Item1));
        // Show is called on the test thread, yet even the events it leads to must arrive on
        // another one.
        Assert.DoesNotContain(seen, e => e.Item2 == Environment.CurrentManagedThreadId);
        Assert.Equal(0, log.ErrorCount);
    }

    // Plays a video to its end and closes it the moment it is shown.
    private sealed class InstantScreen : IAdScreen
    {
        /// <summary>
        /// Playback starts and ends within Play, so there is no moment between calls at which a
        /// video is running.
        /// </summary>
        public bool IsPlaying => false;

        public void Play(HouseVideo video, float seconds, IAdPlaybackListener listener)
        {
            listener.OnPlaybackCompleted();
            // Reported twice on purpose: the test expects a single "earned" event, so the ad must
            // ignore the repeat.
            listener.OnPlaybackCompleted();
            listener.OnPlaybackClosed();
        }
    }

    /// <summary>
    /// Refusing personalised ads adds npa and refusing data processing adds rdp, in that order. The
    /// age tag is separate: it changes neither extra, as the last row shows.
    /// </summary>
    [Theory]
    [InlineData(true, true, false, "extras none; under age of consent False")]
    [InlineData(false, true, false, "extras npa=1; under age of consent False")]
    [InlineData(true, false, false, "extras rdp=1; under age of consent False")]
    [InlineData(false, false, false, "extras npa=1, rdp=1; under age of consent False")]
    [InlineData(false, false, true, "extras npa=1, rdp=1; under age of consent True")]
    [InlineData(true, true, true, "extras none; under age of consent True")]
    public void Every_request_carries_the_consent_extras_in_order(bool personalised, bool unrestricted, bool underAge, string expected)
    {
        var rig = AdRig.Start((personalised, unrestricted, underAge));

        Assert.Equal(new[] { Request + expected }, rig.Log.Lines.Where(l => l.StartsWith(Request)));
        Assert.Equal(underAge ? 1 : 0, rig.Lines("House ads request configuration: under age of consent True"));
        // Checks the request object as well as the logged text, so the two cannot drift apart
        // unnoticed.
        var extras = rig.Bridge.BuildRequest().Extras.Select(e => (e.Key, e.Value)).ToList();
        var want = new List<(string, string)>();
        if (!personalised) want.Add(("npa", "1"));
        if (!unrestricted) want.Add(("rdp", "1"));
        Assert.Equal(want, extras);
    }

    [Fact]
    public void A_changed_consent_applies_from_the_next_request()
    {
        var rig = AdRig.Start((true, true, false));
        // Changed straight on the profile store after the first request went out, so the new
        // values show up only if they are read again for each request.
        rig.SaveLoad.privacy1 = false;
        rig.SaveLoad.privacy2 = false;
        rig.Ads.LoadRewarded();

        Assert.Equal(Request + "extras npa=1, rdp=1; under age of consent False", rig.Log.Lines.Last(l => l.StartsWith(Request)));
        // A new request replaces the old video, whose late answer is no longer heard.
        rig.Deliver();
        // Both loads run in that one delivery, but a single loaded line shows that the replaced
        // ad's event was dropped.
        Assert.Equal(1, rig.Lines("HandleRewardedAdLoaded event received"));
    }

    /// <summary>
    /// An expected count of -1 means that no exact number applies: at a rate of 0.5 the result only
    /// has to fall in a wide band around 100 of 200.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 200)]
    [InlineData(0.5f, -1)]
    public void The_fill_rate_decides_how_many_requests_get_a_video(float fillRate, int expectedLoads)
    {
        var log = new DebugLog { WriteToConsole = false };
        var dispatcher = new ManualAdDispatcher();
        var settings = new AdSettings { FillRate = fillRate, MinLoadSeconds = 0.25f, MaxLoadSeconds = 2f };
        var network = new HouseAdNetwork(settings, new RandomSource(9), log, dispatcher);
        network.Initialize(null);
        int loaded = 0, failed = 0;
        for (int i = 0; i < 200; i++)
        {
            var ad = new HouseRewardedAd(network, "unit");
            // Raised on the dispatcher's worker thread, hence the interlocked counting. Deliver
            // waits for that thread to finish, so the totals are complete when read.
            ad.OnAdLoaded += (_, _) => Interlocked.Increment(ref loaded);
            ad.OnAdFailedToLoad += (_, e) => { Assert.Equal(AdErrorCode.NoFill, e.Error.Code); Interlocked.Increment(ref failed); };
            ad.LoadAd(new AdRequest());
        }
        dispatcher.Deliver();

        Assert.Equal(200, loaded + failed);
        if (expectedLoads >= 0) Assert.Equal(expectedLoads, loaded);
        else Assert.InRange(loaded, 70, 130);
        // Each answer comes after its own delay within the settings' range.
        var loadDelays = dispatcher.Delays.Where(d => d > TimeSpan.Zero).ToList();
        Assert.Equal(200, loadDelays.Count);
        // The small margin absorbs rounding when float seconds are turned into a TimeSpan.
        Assert.All(loadDelays, d => Assert.InRange(d.TotalSeconds, 0.25, 2.0 + 1e-6));
        Assert.True(loadDelays.Distinct().Count() > 100, "Load delays should be drawn afresh for each request.");
    }

    /// <summary>
    /// Each row breaks one limit: a fill rate below 0 or above 1, a negative load delay, or a video
    /// of no length. The refusal comes while the settings are being built, before any network sees
    /// them.
    /// </summary>
    [Theory]
    [InlineData(-0.1f, 0.5f, 1f, 6f)]
    [InlineData(1.1f, 0.5f, 1f, 6f)]
    [InlineData(0.9f, -1f, 1f, 6f)]
    [InlineData(0.9f, 0.5f, 1f, 0f)]
    public void Settings_out_of_range_are_refused(float fill, float min, float max, float video)
    {
        Assert.ThrowsAny<ArgumentException>(() => new AdSettings { FillRate = fill, MinLoadSeconds = min, MaxLoadSeconds = max, VideoSeconds = video });
    }

    [Fact]
    public void Load_delays_the_wrong_way_round_are_refused_by_the_network()
    {
        // Each delay is acceptable alone and only the pair is wrong, so building the settings
        // succeeds and the network's constructor is what refuses them.
        var settings = new AdSettings { MinLoadSeconds = 3f, MaxLoadSeconds = 1f };
        Assert.Throws<ArgumentException>(() => new HouseAdNetwork(settings, new RandomSource(1), new DebugLog { WriteToConsole = false }, new ManualAdDispatcher()));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    public void An_unknown_reward_kind_is_refused(int kind)
    {
        // A video is loaded first, so the refusal can only come from the reward kind and not from
        // having nothing to show.
        var rig = AdRig.Start().Loaded();
        Assert.Throws<ArgumentOutOfRangeException>(() => rig.Ads.ShowRewardedAd(kind));
        Assert.False(rig.Screen.IsPlaying);
    }

    [Fact]
    public void The_profile_store_initialises_the_ad_controller_when_consent_is_known()
    {
        var returning = AdRig.Start((true, true, false));
        Assert.Same(returning.Bridge, returning.Ads.Bridge);
        Assert.Same(returning.Ads, returning.SaveLoad.Ads);

        // With no consent stored the accepted flag is never written, which makes this a first
        // launch.
        var first = AdRig.Start(consent: null);
        Assert.False(first.SaveLoad.acceptedPrivacy);
        // A request goes out even before the form is answered; the next test checks what it
        // carries.
        Assert.Equal(1, first.LinesStarting(Request));
        first.SaveLoad.AcceptPrivacy(false, true, true);
        Assert.Same(first.Bridge, first.Ads.Bridge);
    }

    // Nobody has agreed to anything before the form is answered; once it is, the answers hold
    // from the very next request, the under-age tag included (set or cleared).
    [Theory]
    [InlineData(false, false, false, "extras npa=1, rdp=1; under age of consent False")]
    [InlineData(true, false, false, "extras rdp=1; under age of consent False")]
    [InlineData(false, true, false, "extras npa=1; under age of consent False")]
    [InlineData(true, true, false, "extras none; under age of consent False")]
    [InlineData(true, true, true, "extras none; under age of consent True")]
    public void Until_the_form_is_answered_requests_are_as_private_as_possible_then_the_answers_apply_at_once(
        bool personalised, bool unrestricted, bool underAge, string afterAccept)
    {
        var rig = AdRig.Start(consent: null);
        // The values held before any answer: nothing allowed, and the player treated as under age.
        Assert.Equal((false, false, true), (rig.SaveLoad.privacy1, rig.SaveLoad.privacy2, rig.SaveLoad.privacy3));
        Assert.Equal(new[] { Request + "extras npa=1, rdp=1; under age of consent True" }, rig.Log.Lines.Where(l => l.StartsWith(Request)));

        rig.SaveLoad.AcceptPrivacy(personalised, unrestricted, underAge);

        Assert.Equal((personalised, unrestricted, underAge), (rig.SaveLoad.privacy1, rig.SaveLoad.privacy2, rig.SaveLoad.privacy3));
        // No frame or delivery lies between, so accepting the form must send the new request
        // itself.
        Assert.Equal(Request + afterAccept, rig.Log.Lines.Last(l => l.StartsWith(Request)));
        // The video asked for before the answers is dropped; only the fresh one is heard.
        rig.Deliver();
        Assert.Equal(1, rig.Lines("HandleRewardedAdLoaded event received"));
    }
}
