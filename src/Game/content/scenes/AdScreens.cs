using Crestline.Engine.Scenes;
using Crestline.Game.Ads;
using Crestline.Game.Services;
using Crestline.Game.Store;

namespace Crestline.Game.Content.Scenes;

/// <summary>
/// The screens of rewarded videos and the review prompt: the house-ad video screen for the ad
/// bridge, the store's rating dialog for the review prompter.
/// </summary>
internal static class AdScreens
{
    /// <summary>Builds the screens and hands them to <paramref name="bridge"/> and <paramref name="prompter"/> (before their creation steps run).</summary>
    public static void Build(Scene s, HudArt hud, AdNetworkBridge bridge, StoreReviewPrompter prompter, Profile.SaveLoad profile)
    {
        var art = AdArt.Create();
        bridge.videoScreen = HouseVideoScreen.Build(s, hud, art, profile);
        prompter.reviewService = RatingDialogPanel.Build(s, hud, art);
    }
}
