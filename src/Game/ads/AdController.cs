#nullable enable
using Crestline.Engine.Scenes;
using Crestline.Game.Flow;
using Crestline.Game.Profile;

namespace Crestline.Game.Ads;

/// <summary>
/// The game's side of rewarded videos: which reward the video being shown pays, and what paying
/// it means. Reward kinds (<see cref="rewardtype"/>): 0 continue the ended endless run, 1 2000
/// coins in the garage, 2 double the level's coins, 3 skip the level. The reward is read when the
/// network reports it earned, so the kind is set before the video shows. Sits on "Controller".
/// </summary>
public sealed class AdController : Component
{
    /// <summary>Continue the ended endless run.</summary>
    public const int ContinueReward = 0;
    /// <summary>2000 coins, from the garage.</summary>
    public const int GarageCoinsReward = 1;
    /// <summary>Double the coins of the level just played.</summary>
    public const int CoinDoublerReward = 2;
    /// <summary>Skip the level just lost.</summary>
    public const int LevelSkipReward = 3;
    /// <summary>Coins the garage video pays.</summary>
    public const int GarageCoins = 2000;

    /// <summary>The reward the video being shown pays; kept between videos, 0 at first.</summary>
    public int rewardtype;

    // Given when the scene is composed (Bind): the SDK bridge, and what the rewards pay into: the
    // run end (continue, coin label), the profile (coins), the garage (its balance line) and the
    // campaign (coin doubler, level skip). A rig may leave out any but the bridge.
    [Required] private AdNetworkBridge? adNetworkBridge;
    [Required] private GameOver? gameOver;
    [Required] private SaveLoad? saveLoad;
    [Required] private Flow.Garage? garage;
    [Required] private LevelController? levelController;

    /// <summary>Gives the rewards their bridge and what they pay into.</summary>
    public void Bind(AdNetworkBridge? bridge, GameOver? runEnd, SaveLoad? profile, Flow.Garage? garageScreen, LevelController? campaign)
    {
        adNetworkBridge = bridge;
        gameOver = runEnd;
        saveLoad = profile;
        garage = garageScreen;
        levelController = campaign;
    }

    /// <summary>The SDK bridge the videos are shown through.</summary>
    public AdNetworkBridge? Bridge => adNetworkBridge;

    /// <summary>Says in the log when there is no bridge (the profile store calls this once consent is known).</summary>
    public void Initialize()
    {
        if (adNetworkBridge == null) Log.Log("AdController found no AdNetworkBridge on \"" + Name + "\"; no video can be shown");
    }

    /// <summary>Shows a rewarded video that pays <paramref name="type"/> (0 to 3) when watched to the end.</summary>
    public void ShowRewardedAd(int type)
    {
        if (type is < ContinueReward or > LevelSkipReward)
            throw new ArgumentOutOfRangeException(nameof(type), type, "Reward kinds are 0 continue, 1 garage coins, 2 coin doubler, 3 level skip.");
        rewardtype = type;
        if (adNetworkBridge == null)
        {
            Log.Log("ShowRewardedAd: no AdNetworkBridge; no video shown");
            return;
        }
        adNetworkBridge.ShowRewarded();
    }

    /// <summary>Starts loading a fresh video (mode changes and restarts call this, so the next offer has one).</summary>
    public void LoadRewarded()
    {
        if (adNetworkBridge == null)
        {
            Log.Log("LoadRewarded: no AdNetworkBridge; no video requested");
            return;
        }
        adNetworkBridge.RequestRewarded();
    }

    /// <summary>Pays the reward of <see cref="rewardtype"/>, then refreshes the coin labels.</summary>
    public void RewardedVideoRewarded()
    {
        switch (rewardtype)
        {
            case ContinueReward:
                if (gameOver == null) Log.Log("AdController has no GameOver; the continue cannot be paid");
                else
                {
                    gameOver.RequestContinue();
                    Log.Log("Rewarded video reward: continue");
                }
                break;
            case GarageCoinsReward:
                if (saveLoad == null) Log.Log("AdController has no SaveLoad; the coins cannot be paid");
                else
                {
                    saveLoad.SetCoins(GarageCoins);
                    Log.Log("Rewarded video reward: " + GarageCoins + " coins");
                }
                break;
            case CoinDoublerReward:
                if (levelController != null) levelController.CoinDoublerCallback();
                else Log.Log("AdController has no LevelController; the coin doubler cannot be paid");
                Log.Log("Rewarded video reward: coin doubler");
                break;
            case LevelSkipReward:
                if (levelController != null) levelController.LevelSkipCallback();
                else Log.Log("AdController has no LevelController; the level cannot be skipped");
                Log.Log("Rewarded video reward: level skip");
                break;
            default:
                Log.Log("RewardedVideoRewarded: unknown reward type " + rewardtype + "; nothing paid");
                return;
        }
        HandleRewardBasedVideoClosed();
    }

    /// <summary>Writes the coin labels of the garage and of the run-end screen again.</summary>
    public void HandleRewardBasedVideoClosed()
    {
        if (garage != null) garage.UpdateCoinText();
        if (gameOver != null) gameOver.UpdateCoinText();
    }
}
