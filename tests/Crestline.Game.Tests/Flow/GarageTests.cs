/*
 * Checks the garage's buying, selecting, paging and closing against its real screen in a small
 * scene. Shop.Open fills an in-memory store, builds the scene around it, binds the garage and by
 * default opens it; a test then clicks, swipes or calls the garage and compares profile, store,
 * captions and balance line. The run end, the campaign and the review service are bound as null,
 * so what a close asked for is read from the log. The balance text is refreshed by a frame, so
 * tests tick the scene before reading it after a change.
 */
using Crestline.Engine.Inputs;
using Crestline.Engine.Scenes;
using Crestline.Engine.Services;
using Crestline.Engine.UI;
using Crestline.Game.Content.Scenes;
using Crestline.Game.Content.Vehicles;
using Crestline.Game.Flow;
using Crestline.Game.Profile;

namespace Crestline.Game.Tests.Flow;

public class GarageTests
{
    private const float Frame = 1f / 60f;
    /// <summary>
    /// No review service is bound in these tests, so this log line is the evidence that a review
    /// was asked for.
    /// </summary>
    private const string ReviewLine = "Garage: asking for a store review";

    /// <summary>Keeps a parts balance the way the daily challenges do, so the garage can spend it.</summary>
    private sealed class PartsBox : Component, IPartsWallet
    {
        /// <summary>
        /// Public so that Shop.Open can set the starting balance directly, without going through a
        /// change.
        /// </summary>
        public int parts;
        public int Parts => parts;
        /// <summary>
        /// Takes a change and not a new total: SetParts(1) on a balance of 1 gives 2, and a
        /// purchase passes through as a negative amount.
        /// </summary>
        public void SetParts(int partChange) => parts += partChange;
    }

    /// <summary>
    /// "Controller" with the profile store, a parts balance and the garage with its real screen,
    /// over a profile holding <paramref name="coins"/> and the vehicles <paramref name="owned"/>
    /// (vehicle 0 is always owned); plain objects stand in for the two result screens. The vehicles are
    /// <paramref name="vehicles"/>' (the game's own when null).
    /// </summary>
    private sealed class Shop
    {
        public Scene Scene;
        public SaveLoad Profile;
        public Garage Garage;
        public PartsBox Parts;
        public PreferenceStore Store;
        public GameObject GameOverScreen, LevelOverScreen;
        /// <summary>
        /// Stays null unless Open is called with withRun, and the garage is then bound without a
        /// run session.
        /// </summary>
        public Crestline.Game.Run.RunSession Run;

        public static Shop Open(int coins = 0, int parts = 0, int selected = 0, int[] owned = null, bool withRun = false, bool open = true, VehicleTable vehicles = null)
        {
            vehicles ??= VehicleTable.Standard;
            var log = new DebugLog { WriteToConsole = false };
            var store = PreferenceStore.InMemory(log);
            // The preferences are written before the scene is built, because the profile takes its
            // coins, selection and owned vehicles from this store.
            store.SetInt(ProfileKeys.AcceptedPrivacy, 1);
            store.SetInt(ProfileKeys.Coins, coins);
            store.SetInt(ProfileKeys.SelectedVehicle, selected);
            // Vehicle 0 needs no entry here. A null list adds nothing, which leaves it as the sole
            // vehicle owned.
            foreach (int i in owned ?? Array.Empty<int>()) store.SetInt(ProfileKeys.VehicleBought(i), 1);
            var shop = new Shop { Scene = new Scene(Scenes.GameLaunch.Services(store, log)), Store = store };
            shop.Scene.Input.SetScreenSize(1920, 1080);
            shop.Scene.Build(s =>
            {
                s.CreateObject("EventSystem").AddComponent<EventSystem>();
                var controller = s.CreateObject("Controller");
                shop.Profile = controller.AddComponent<SaveLoad>();
                // The profile and the garage screen get the same table, so that a vehicle's index
                // means the same vehicle, price and button in both.
                shop.Profile.BindVehicles(vehicles);
                shop.Parts = controller.AddComponent<PartsBox>();
                shop.Parts.parts = parts;
                if (withRun) shop.Run = controller.AddComponent<Crestline.Game.Run.RunSession>();
                shop.Garage = GarageScreen.Build(s, controller, vehicles);
                // With null for the run end and the campaign, a close that wants to restart the
                // run can only log which of them it looked for.
                shop.Garage.Bind(shop.Profile, shop.Parts, runEnd: null, shop.Run, campaign: null, reviews: null);
                shop.GameOverScreen = s.CreateObject("Game Over Screen");
                shop.LevelOverScreen = s.CreateObject("Level Over Screen");
                // Both result screens start hidden, so one that is active after a close must have
                // been shown by the garage.
                shop.GameOverScreen.SetActive(false);
                shop.LevelOverScreen.SetActive(false);
                shop.Garage.gameOverScreen = shop.GameOverScreen;
                shop.Garage.levelOverScreen = shop.LevelOverScreen;
            });
            // One frame runs before the garage opens, and another after it, so that the components
            // have been updated when a test takes over.
            shop.Scene.Tick(Frame);
            if (open)
            {
                GarageScreen.Open(shop.Garage);
                shop.Scene.Tick(Frame);
            }
            return shop;
        }

        /// <summary>
        /// Inactive labels are included, so a caption can be read whether or not its button is
        /// showing.
        /// </summary>
        public string Caption(int vehicle) => Garage.buttons[vehicle].GameObject.GetComponentInChildren<Label>(includeInactive: true).Text;
        public bool Logged(string line) => Scene.Log.Lines.Contains(line);
    }

    /// <summary>
    /// The rows sit on both sides of a price: 9999 and 10000 coins for vehicle 1, 4 and 5 parts for
    /// vehicle 7, 11 and 12 parts for vehicle 9. The 50000 coins in one failing row show that coins
    /// can't replace a missing part.
    /// </summary>
    [Theory]
    [InlineData(1, 9999, 0, false)]   // one coin short
    [InlineData(1, 10000, 0, true)]   // just enough: nothing left
    [InlineData(6, 10001, 3, true)]
    [InlineData(7, 50000, 4, false)]  // rich in coins, one part short
    [InlineData(7, 0, 5, true)]
    [InlineData(9, 777, 11, false)]
    [InlineData(9, 777, 12, true)]    // the coin balance is untouched
    public void A_vehicle_is_bought_and_selected_only_when_the_balance_covers_its_price(int vehicle, int coins, int parts, bool bought)
    {
        var shop = Shop.Open(coins, parts);
        int price = shop.Garage.Vehicles[vehicle].Price;
        // Vehicles 7 and up are priced in parts and the lower ones in coins; the next assertion
        // holds the table to that split for the vehicles tried here.
        bool inParts = vehicle >= 7;
        Assert.Equal(inParts, shop.Garage.Vehicles[vehicle].PricedInParts);

        shop.Garage.buttons[vehicle].Click();
        shop.Scene.Tick(Frame);

        // Just one of the two balances may move. Vehicle 1 bought with 10000 coins leaves 0 coins
        // and the parts as they were; vehicle 7 bought with 5 parts leaves 0 parts and the coins
        // as they were.
        int coinsAfter = bought && !inParts ? coins - price : coins;
        int partsAfter = bought && inParts ? parts - price : parts;
        Assert.Equal(coinsAfter, shop.Profile.coins);
        // The store is read as well as the live profile, since a purchase held only in memory
        // would be lost on the next start.
        Assert.Equal(coinsAfter, shop.Store.GetInt(ProfileKeys.Coins));
        Assert.Equal(partsAfter, shop.Parts.parts);
        Assert.Equal(bought, shop.Profile.IsVehicleOwned(vehicle));
        // A refused purchase must leave the selection on vehicle 0, in the profile, the store and
        // the garage alike.
        Assert.Equal(bought ? vehicle : 0, shop.Profile.selectedVehicle);
        Assert.Equal(bought ? vehicle : 0, shop.Store.GetInt(ProfileKeys.SelectedVehicle));
        Assert.Equal(bought ? vehicle : 0, shop.Garage.selectedVehicle);
        Assert.Equal(bought ? "Selected" : GarageScreen.PriceCaption(shop.Garage.Vehicles[vehicle]), shop.Caption(vehicle));
        // Only the selected vehicle's button is switched off. A vehicle the player can't afford
        // keeps a live button with its price, so its click has to be refused by the purchase
        // itself.
        Assert.Equal(!bought, shop.Garage.buttons[vehicle].Interactable);
        Assert.Equal(bought ? "Select" : "Selected", shop.Caption(0));
        Assert.Equal(bought, shop.Garage.buttons[0].Interactable);
        Assert.Equal(Garage.BalanceLine(coinsAfter, partsAfter), shop.Garage.totalCoins.Text);
    }

    [Fact]
    public void An_owned_vehicle_is_never_charged_again()
    {
        var shop = Shop.Open(coins: 10000, selected: 0, owned: new[] { 2 });
        // Going to vehicle 2, away and back selects it twice, so a charge on either selection
        // would show in the coins.
        shop.Garage.SelectVehicle(2);
        shop.Garage.SelectVehicle(0);
        shop.Garage.SelectVehicle(2);

        Assert.Equal(10000, shop.Profile.coins);
        Assert.Equal(2, shop.Profile.selectedVehicle);
        Assert.Equal(new[] { "Select", "Selected" }, new[] { shop.Caption(0), shop.Caption(2) });
    }

    [Fact]
    public void Opening_shows_the_profile_s_selection_on_its_page_with_the_balance_and_the_video_button()
    {
        // Vehicle 8 is priced in parts but already owned, so its caption must be "Select" and not
        // a price.
        var shop = Shop.Open(coins: 12450, parts: 3, selected: 4, owned: new[] { 4, 8 });

        Assert.True(shop.Garage.garageScreenOpen);
        Assert.True(shop.Garage.garageScreen.ActiveSelf);
        Assert.True(shop.Garage.rewardedAdButton.ActiveInHierarchy);
        Assert.Equal(4, shop.Garage.selectedVehicle);
        Assert.Equal(4, shop.Garage.vehicleStrip.CurrentPage);
        // Written out in full, because other tests build their expected text with BalanceLine and
        // would not notice a change in its format.
        Assert.Equal("12450<sprite=\"coin-spin\" index=2>     3<sprite=\"parts\" index=0>", shop.Garage.totalCoins.Text);
        for (int i = 0; i < shop.Garage.Vehicles.Count; i++)
        {
            // The order of the cases matters: vehicle 4 is owned too, but being selected comes
            // first. Vehicles 0 and 8 are owned, and the rest show their price.
            string expected = i == 4 ? "Selected" : i is 0 or 8 ? "Select" : GarageScreen.PriceCaption(shop.Garage.Vehicles[i]);
            Assert.Equal(expected, shop.Caption(i));
            Assert.Equal(i != 4, shop.Garage.buttons[i].Interactable);
        }
        Assert.Equal(12450, shop.Profile.coins); // opening buys nothing
    }

    [Fact]
    public void The_balance_line_follows_coins_and_parts_earned_elsewhere_on_the_next_frame()
    {
        var shop = Shop.Open(coins: 100, parts: 1);
        // SetCoins takes a change as well, so 100 and 2000 make the 2100 expected below.
        shop.Profile.SetCoins(2000); // a watched video
        shop.Parts.SetParts(1);      // a daily challenge met
        shop.Scene.Tick(Frame);
        Assert.Equal(Garage.BalanceLine(2100, 2), shop.Garage.totalCoins.Text);
    }

    /// <summary>
    /// Two and four owned vehicles ask for nothing, so the count must equal three and not merely
    /// reach it. The last row has three and still asks for nothing, because the garage was not
    /// opened from a result screen.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2 }, true, false, true)]     // three owned, counting vehicle 0, back to the game-over screen
    [InlineData(new[] { 1 }, true, false, false)]
    [InlineData(new[] { 1, 2, 3 }, true, false, false)]
    [InlineData(new[] { 5, 9 }, false, true, true)]     // back to the level-over screen
    [InlineData(new[] { 5 }, false, true, false)]
    [InlineData(new[] { 1, 2 }, false, false, false)]   // opened during play: the run restarts, no review
    public void Closing_goes_back_where_the_garage_was_opened_and_asks_for_a_review_with_exactly_three_vehicles(int[] owned, bool fromGameOver, bool fromLevelOver, bool review)
    {
        var shop = Shop.Open(owned: owned);
        // The flags are set by hand in place of the result screens, which would otherwise say
        // where the garage was opened from.
        shop.Garage.isFromGameOver = fromGameOver;
        shop.Garage.isFromLevelOver = fromLevelOver;

        shop.Garage.CloseGarageScreen();

        Assert.Contains("CloseGarageScreen", shop.Scene.Log.Lines);
        Assert.False(shop.Garage.garageScreen.ActiveSelf);
        Assert.False(shop.Garage.garageScreenOpen);
        Assert.Equal(fromGameOver, shop.GameOverScreen.ActiveSelf);
        Assert.Equal(fromLevelOver, shop.LevelOverScreen.ActiveSelf);
        Assert.Equal(review, shop.Logged(ReviewLine));
        // Only a garage opened during play restarts the run.
        bool restarted = shop.Logged(Garage.NoRunEndLine);
        // Without a run session the close turns to the run end, which is bound as null, so a
        // restart shows up as NoRunEndLine.
        Assert.Equal(!fromGameOver && !fromLevelOver, restarted);
    }

    [Fact]
    public void A_player_who_buys_a_second_vehicle_from_the_game_over_screen_is_asked_for_a_review_on_closing()
    {
        // Vehicles 0 and 3 make two. Vehicle 1 costs 10000 of the 20000 coins and brings the count
        // to the three that trigger the request.
        var shop = Shop.Open(coins: 20000, owned: new[] { 3 });
        shop.Garage.isFromGameOver = true;
        shop.Garage.buttons[1].Click();
        Assert.Equal(3, shop.Garage.GetNumberVehiclesOwned());

        shop.Garage.CloseGarageScreen();
        Assert.True(shop.Logged(ReviewLine));
    }

    [Theory]
    [InlineData(true, Garage.NoRunEndLine)]
    [InlineData(false, Garage.NoCampaignLine)]
    public void Closing_a_garage_opened_during_play_restarts_the_run_of_the_current_mode(bool endless, string restart)
    {
        var shop = Shop.Open(withRun: true);
        // The mode decides whom the close calls on: the run end for the endless road, the campaign
        // for a challenge.
        shop.Run.Enter(endless ? Crestline.Game.Run.RunMode.Endless : Crestline.Game.Run.RunMode.Challenge);

        shop.Garage.CloseGarageScreen();

        // This small scene has neither: the line says which one the close asked for.
        Assert.True(shop.Logged(restart));
        // The other mode's line must be missing too, or a close that tried both would pass.
        Assert.False(shop.Logged(endless ? Garage.NoCampaignLine : Garage.NoRunEndLine));
    }

    [Fact]
    public void The_close_button_closes_the_garage()
    {
        var shop = Shop.Open();
        // Clicks the button found by its object name, so the test covers the button's wiring as
        // well as the close method.
        shop.Garage.garageScreen.Transform.FindDeep("Close Button").GameObject.GetComponent<Button>().Click();
        Assert.False(shop.Garage.garageScreenOpen);
        Assert.False(shop.Garage.garageScreen.ActiveSelf);
    }

    [Theory]
    [InlineData("Picture")]
    [InlineData("Buy Button")] // a swipe that starts on the button scrolls and buys nothing
    public void A_swipe_to_the_left_anywhere_on_the_page_shows_the_next_vehicle(string startOn)
    {
        // With 50000 coins an accidental press on a buy button could be paid for, so unchanged
        // coins prove that nothing was bought.
        var shop = Shop.Open(coins: 50000);
        var page = shop.Garage.garageScreen.Transform.FindDeep("Page 1");
        var start = page.Find(startOn).GameObject.GetComponent<RectTransform>().GetScreenRect().Center;
        // The first pass puts the finger down at the start point; the next six move it 60 pixels a
        // frame, 360 to the left in all.
        for (int i = 0; i <= 6; i++)
        {
            shop.Scene.Input.SetPointers(new[] { new PointerState(0, new System.Numerics.Vector2(start.X - 60 * i, start.Y)) });
            shop.Scene.Tick(Frame);
        }
        shop.Scene.Input.ReleaseAll();
        // Ninety frames are one and a half seconds, time for the snap to finish; LerpH is checked
        // below to be sure that it has.
        shop.Scene.Step(90, Frame);

        Assert.Equal(1, shop.Garage.vehicleStrip.CurrentPage);
        Assert.False(shop.Garage.vehicleStrip.LerpH);
        Assert.False(shop.Profile.IsVehicleOwned(1));
        Assert.Equal(50000, shop.Profile.coins);
    }

    /// <summary>
    /// The two indexes lie just outside the valid range of 0 to 9.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(10)]
    public void Selecting_a_vehicle_outside_the_roster_fails_loudly(int vehicle)
    {
        var shop = Shop.Open(coins: 50000);
        Assert.Throws<ArgumentOutOfRangeException>(() => shop.Garage.SelectVehicle(vehicle));
        // The index must be rejected before money moves, so the failed call leaves the coins
        // alone.
        Assert.Equal(50000, shop.Profile.coins);
    }

    [Fact]
    public void Without_anything_keeping_parts_the_balance_reads_no_parts_and_parts_vehicles_stay_unbought()
    {
        var shop = Shop.Open(coins: 50000);
        // Binding again replaces the parts balance given by Open with none, on the same open
        // garage.
        shop.Garage.Bind(shop.Profile, parts: null, runEnd: null, shop.Run, campaign: null, reviews: null);
        shop.Garage.SelectVehicle(7);
        shop.Scene.Tick(Frame);
        // Vehicle 7 costs 5 parts, and a missing wallet counts as 0. The 50000 coins must not be
        // taken instead.
        Assert.False(shop.Profile.IsVehicleOwned(7));
        Assert.Equal(Garage.BalanceLine(50000, 0), shop.Garage.totalCoins.Text);
        Assert.True(shop.Logged(Garage.NoPartsLine));
    }
}
