/*
 * Follows a store review from the request to the player's answer and on into later launches. A
 * request goes through the prompter to the review service, which answers after a short delay and
 * then opens the rating dialog. The tests tick the rig past that delay, press the dialog's buttons
 * and read the outcome from the log, the service and the profile. The delay runs on scene time, so
 * no dialog opens unless frames are ticked.
 */
using Crestline.Game.Store;

namespace Crestline.Game.Tests.Ads;

public class ReviewPromptTests
{
    [Theory]
    [InlineData(4, "Store review: rated 4 stars")]
    [InlineData(1, "Store review: rated 1 star")]
    [InlineData(0, "Store review: not now")]
    public void A_review_request_waits_for_the_store_then_shows_its_dialog(int stars, string outcome)
    {
        var rig = AdRig.Start();
        var dialog = rig.Store.dialog;
        rig.Prompter.RequestStoreReview();
        // At 0.2 s the service has not answered yet; the next 0.4 s bring the total to 0.6 s, by
        // which time it has.
        rig.Tick(0.2f);
        // The store answers the request first; only then is the flow launched.
        Assert.False(dialog.IsOpen);
        rig.Tick(0.4f);
        Assert.True(dialog.IsOpen);
        Assert.True(dialog.GameObject.ActiveInHierarchy);
        Assert.False(dialog.submitButton.IsInteractable());

        if (stars > 0)
        {
            // The buttons count from zero, so four stars is index 3, and choosing it lights four
            // stars and not just the one pressed.
            dialog.starButtons[stars - 1].Click();
            Assert.Equal(stars, dialog.Selected);
            Assert.Equal(stars, dialog.stars.Count(s => s.Color == RatingDialog.LitStar));
            dialog.submitButton.Click();
            Assert.True(dialog.thanksPart.ActiveSelf);
            // The thanks part stays up for thanksSeconds before the dialog closes itself; the
            // extra 0.1 s covers frame rounding.
            rig.Tick(dialog.thanksSeconds + 0.1f);
        }
        else dialog.notNowButton.Click();

        Assert.False(dialog.IsOpen);
        Assert.False(dialog.GameObject.ActiveInHierarchy);
        Assert.Equal(1, rig.Lines(outcome));
        Assert.Equal(stars > 0, rig.Store.Rated);
    }

    // A rating is kept in the profile: the player who rated is never asked again, in later
    // launches too; one who said "not now" is asked again next launch.
    [Theory]
    [InlineData(5, false)]
    [InlineData(0, true)]
    public void A_rating_is_remembered_across_launches(int stars, bool askedAgain)
    {
        var rig = AdRig.Start();
        rig.Prompter.RequestStoreReview();
        rig.Tick(0.6f);
        var dialog = rig.Store.dialog;
        if (stars > 0)
        {
            dialog.starButtons[stars - 1].Click();
            dialog.submitButton.Click();
            rig.Tick(dialog.thanksSeconds + 0.1f);
        }
        else dialog.notNowButton.Click();
        var profile = rig.Scene.Services.Preferences;
        // "Not now" leaves the stored rating at 0, the value that lets the next launch ask again.
        Assert.Equal(stars, profile.GetInt(Crestline.Game.Profile.ProfileKeys.StoreRating));
        if (stars > 0) Assert.False(profile.IsDirty, "a rating is flushed at once");

        // Only the preference store is handed on. Scene, service and log are built anew, which is
        // what makes this a second launch, and why the log count below covers that launch alone.
        var next = AdRig.Start((true, true, false), profile: profile);
        Assert.Equal(stars > 0, next.Store.Rated);
        next.Prompter.RequestStoreReview();
        next.Tick(0.6f);
        Assert.Equal(askedAgain, next.Store.dialog.IsOpen);
        Assert.Equal(askedAgain ? 1 : 0, next.Lines("Store review dialog shown"));
    }

    [Fact]
    public void The_store_shows_its_dialog_once_a_launch()
    {
        var rig = AdRig.Start();
        rig.Prompter.RequestStoreReview();
        rig.Tick(0.6f);
        rig.Store.dialog.notNowButton.Click();

        // Level 7 loaded again, or the garage closed again: the store keeps quiet.
        rig.Prompter.RequestStoreReview();
        rig.Tick(0.6f);
        Assert.False(rig.Store.dialog.IsOpen);
        // Counts dialogs and not requests: two were made and one was shown.
        Assert.Equal(1, rig.Store.DialogsShown);
        Assert.Equal(1, rig.Lines("Store review dialog shown"));
    }

    [Fact]
    public void Without_a_review_service_a_request_fails_without_a_sign()
    {
        // The prompter stays in the scene but has no service, so the request has nothing to ask
        // and must end without an error or a review line in the log.
        var rig = AdRig.Start(withStore: false);
        rig.Prompter.RequestStoreReview();
        rig.Tick(1f);
        Assert.Equal(0, rig.Log.ErrorCount);
        Assert.Equal(0, rig.LinesStarting("Store review"));

        // A handle without a service fails each step with the reason; a spent review info is refused.
        var handle = new ReviewManager(null);
        Assert.Equal(ReviewErrorCode.ServiceUnavailable, handle.RequestReviewFlow().Error);
        var withStore = AdRig.Start();
        var manager = new ReviewManager(withStore.Store);
        var request = manager.RequestReviewFlow();
        withStore.Tick(0.6f);
        Assert.True(request.IsDone);
        Assert.Equal(ReviewErrorCode.NoError, manager.LaunchReviewFlow(request.Result).Error);
        // The same review info as the line above. The first launch spent it, so a second dialog
        // needs a new request.
        Assert.Equal(ReviewErrorCode.InvalidReviewInfo, manager.LaunchReviewFlow(request.Result).Error);
    }

    [Fact]
    public void Submit_does_nothing_before_a_star_is_chosen()
    {
        var rig = AdRig.Start();
        rig.Prompter.RequestStoreReview();
        rig.Tick(0.6f);
        var dialog = rig.Store.dialog;
        // Called directly because the button is disabled until a star is chosen; this shows that
        // the method guards itself as well.
        dialog.Submit();
        Assert.True(dialog.IsOpen);
        Assert.False(dialog.thanksPart.ActiveSelf);
    }
}
