/*
 * Builds the three video cards and gives each a function that poses it for a given moment. Build
 * makes them in a fixed order and leaves them inactive; each builder creates its images and
 * labels, then stores a closure over them in animate. That closure takes two clocks: seconds
 * drives motion that loops, played is the share of the video gone by and drives the timeline.
 * Positions, scales and alphas are worked out afresh from those two values, not added up from the
 * last call, so the pose does not depend on the frame rate. The helpers at the end supply the
 * fades, pops and easing curves that the closures share.
 */
using System.Numerics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Scenes;
using Crestline.Engine.UI;
using Crestline.Game.Ads;
using Crestline.Game.Content.Art;
using Crestline.Game.Content.Vehicles;

namespace Crestline.Game.Content.Scenes;

/// <summary>
/// The house videos: animated cards about the game's own features, drawn from the game's own
/// art. Each card is a tree of images and labels under a full-screen rectangle, posed by its
/// <see cref="HouseVideoCard.animate"/> step from the time into the video (nothing is allocated
/// while it plays: every text it shows is made when it is built).
/// </summary>
internal static class HouseVideoCards
{
    /// <summary>Builds one card per house video under <paramref name="parent"/>, each hidden.</summary>
    public static List<HouseVideoCard> Build(Scene s, Transform parent, HudArt hud, AdArt art, Profile.SaveLoad saveLoad)
    {
        // Distances on the cards follow the unit the player chose, read as each card plays.
        Func<bool> inMiles = () => saveLoad != null && saveLoad.unitsInMiles;
        var cards = new List<HouseVideoCard>
        {
            EndlessHills(s, parent, art, inMiles),
            Garage(s, parent, hud, art),
            DailyChallenges(s, parent, hud, art, inMiles),
        };
        // Hidden only once built, so a card shows nothing until it is set active again.
        foreach (var card in cards) card.GameObject.SetActive(false);
        return cards;
    }

    // ---- Endless hills: the road rolls by under a car while the distance counts up. -------------

    private const float NearBandHeight = 600f, FarBandHeight = 520f, FarBandBottom = 170f;
    /// <summary>
    /// Canvas units per second. The slower far band reads as distance: the near hills repeat after
    /// about 4.5 seconds (1920 / 430), the far ones after 24 (1920 / 80).
    /// </summary>
    private const float NearSpeed = 430f, FarSpeed = 80f;
    /// <summary>
    /// The car's centre line, since its pivot is the middle of its bottom edge. The wheels are
    /// taken to be 140 to either side of it.
    /// </summary>
    private const float CarX = 600f;
    private const int DistanceSteps = 1250;   // the counter runs from 00.00 to 12.50

    /// <summary>
    /// The car is created after the far hills and before the near ones, so it sits between the two
    /// bands in the card's tree. Keep that order when adding pieces.
    /// </summary>
    private static HouseVideoCard EndlessHills(Scene s, Transform parent, AdArt art, Func<bool> inMiles)
    {
        var root = UiKit.Fill(s, "Endless Hills Card", parent);
        var card = root.GameObject.AddComponent<HouseVideoCard>();
        card.videoId = HouseVideo.EndlessHills.Id;
        var t = root.Transform;

        Stretch(s, "Sky", t, art.DaySky);
        var sun = UiKit.Picture(UiKit.Rect(s, "Sun", t, new(0, 0), new(1500, 820), new(360, 360), new(0.5f, 0.5f)), art.Sun);

        var far = new RectTransform[2];
        var near = new RectTransform[2];
        for (int i = 0; i < 2; i++)
        {
            // Two copies side by side make an endless band. They stand 1920 apart but are 1922
            // wide, so the 2 units of overlap hide the seam between them.
            far[i] = UiKit.Rect(s, "Far Hills " + i, t, new(0, 0), new(i * 1920f, FarBandBottom), new(1922, FarBandHeight), new(0, 0));
            Band(far[i], art.FarHills);
        }
        var car = UiKit.Rect(s, "Car", t, new(0, 0), new(CarX, 300), new(470, 240), new(0.5f, 0));
        var carImage = car.GameObject.AddComponent<Image>();
        carImage.PreserveAspect = true;
        carImage.RaycastTarget = false;
        // An image with no sprite shows as a plain rectangle of its colour, so the car stays
        // transparent until the first animate call gives it a picture.
        carImage.Color = Color.White.WithAlpha(0f);
        for (int i = 0; i < 2; i++)
        {
            near[i] = UiKit.Rect(s, "Near Hills " + i, t, new(0, 0), new(i * 1920f, 0), new(1922, NearBandHeight), new(0, 0));
            Band(near[i], art.NearHills);
        }

        // The distance panel of the in-run display, counting up.
        var panel = UiKit.Rect(s, "Distance Panel", t, new(0.5f, 1), new(0, -150), new(640, 128), new(0.5f, 1));
        UiKit.Panel(panel, UiKit.PanelColor, 34);
        var distance = UiKit.Text(UiKit.Fill(s, "Distance", panel.Transform), "KM - 00.00", 88);
        // One text for every tenth step, plus one for zero: 1250 / 10 + 1 = 126 entries, the last
        // (index 125) standing for 1250, or 12.50.
        var kmTexts = new string[DistanceSteps / 10 + 1];
        var mileTexts = new string[kmTexts.Length];
        for (int i = 0; i < kmTexts.Length; i++)
        {
            // Both units are prepared for the same distance, so a change of the player's setting
            // during the video only switches arrays and the count carries on from the same place.
            kmTexts[i] = Crestline.Game.Run.RunLabels.Distance(i * 10, miles: false);
            mileTexts[i] = Crestline.Game.Run.RunLabels.Distance(i * 10, miles: true);
        }

        var title = Caption(s, t, "ENDLESS HILLS", "The road never ends", new(0, 140));
        var closing = Caption(s, t, "HOW FAR CAN YOU GO?", "Crest, fly, land, repeat", new(0, 140));

        // The slot is empty until the first animate call, which makes the null check there load
        // the picture just once per card.
        var carPicture = new Sprite[1];
        card.animate = (seconds, played) =>
        {
            if (carPicture[0] == null)
            {
                // The free hatchback, drawn once by the roster's painter (it is usually drawn already).
                carPicture[0] = VehicleArt.Get(VehicleTable.Standard[0]).GaragePicture;
                carImage.Sprite = carPicture[0];
                carImage.Color = Color.White;
            }
            // The remainder keeps each shift within one band width. At 5 seconds the near bands
            // have moved 2150, which wraps to 230, so the copies stand at -230 and 1690. The jump
            // back to 0 is unseen because the second copy has just reached the place where the
            // first one starts.
            float farShift = (seconds * FarSpeed) % 1920f;
            float nearShift = (seconds * NearSpeed) % 1920f;
            for (int i = 0; i < 2; i++)
            {
                far[i].AnchoredPosition = new Vector2(i * 1920f - farShift, FarBandBottom);
                near[i].AnchoredPosition = new Vector2(i * 1920f - nearShift, 0);
            }
            // The car rests on the higher of the ground under its two wheels.
            float ground = MathF.Max(NearSurface(CarX - 140, nearShift), NearSurface(CarX + 140, nearShift));
            // Lowered by 10 so the wheels sink slightly into the hill and do not hover where the
            // ground between them curves.
            car.AnchoredPosition = new Vector2(CarX, ground - 10);
            float pulse = 1f + 0.03f * MathF.Sin(seconds * 2.4f);
            sun.Transform.LocalScale = new Vector3(pulse, pulse, 1);

            // The cast rounds down: at played 0.5 the product is 62.5, giving entry 62, which is
            // 6.20 km. The clamp keeps the index inside the array if played falls outside 0 to 1.
            int step = Math.Clamp((int)(played * DistanceSteps / 10), 0, kmTexts.Length - 1);
            distance.Text = (inMiles() ? mileTexts : kmTexts)[step];
            // Both captions occupy the same spot, so the first must be gone (0.46) before the
            // second begins (0.6). The closing one has its fade-out set past 1, which keeps it
            // fully shown to the end of the video.
            title.Alpha = Window(played, 0.0f, 0.05f, 0.38f, 0.46f);
            closing.Alpha = Window(played, 0.6f, 0.68f, 1.1f, 1.2f);
            Rise(title, played, 0.0f);
            Rise(closing, played, 0.6f);
        };
        return card;
    }

    // Canvas height of the near band's top at screen x, with the bands shifted left by shift.
    private static float NearSurface(float x, float shift)
    {
        // In C# the remainder of a negative number is negative, so adding 1920 and taking it again
        // keeps u from 0 up to 1 for any input. With x 460 and shift 1900, 2360 wraps to 440 and u
        // is about 0.23 of the way across the band.
        float u = ((x + shift) % 1920f + 1920f) % 1920f / 1920f;
        // NearHeight is measured down from the top of the band picture, so its share of BandHeight
        // is turned over and scaled to the height on the canvas: 0 gives 600, the full BandHeight
        // gives 0.
        return NearBandHeight * (1f - AdArt.NearHeight(u) / AdArt.BandHeight);
    }

    // ---- Garage: three of the garage's cars roll onto the showroom floor in turn. ---------------------

    private static readonly int[] ShowroomCars = { 1, 4, 6 };

    /// <summary>
    /// The video is split evenly between the entries of ShowroomCars, which are indexes into
    /// VehicleTable.Standard, so adding an entry shortens every car's turn.
    /// </summary>
    private static HouseVideoCard Garage(Scene s, Transform parent, HudArt hud, AdArt art)
    {
        var root = UiKit.Fill(s, "Garage Card", parent);
        var card = root.GameObject.AddComponent<HouseVideoCard>();
        card.videoId = HouseVideo.Garage.Id;
        var t = root.Transform;

        Stretch(s, "Sky", t, art.GarageSky);
        var floor = UiKit.Rect(s, "Floor", t, new(0.5f, 0), Vector2.Zero, new(1924, 330), new(0.5f, 0)).GameObject.AddComponent<Image>();
        floor.Color = Color.FromHex("#1e1733");
        floor.RaycastTarget = false;
        var floorEdge = UiKit.Rect(s, "Floor Edge", t, new(0.5f, 0), new(0, 326), new(1924, 8), new(0.5f, 0)).GameObject.AddComponent<Image>();
        floorEdge.Color = Color.FromHex("#ff9e5e").WithAlpha(0.55f);
        floorEdge.RaycastTarget = false;
        UiKit.Picture(UiKit.Rect(s, "Spotlight", t, new(0.5f, 0), new(0, 150), new(1100, 340), new(0.5f, 0)), art.Spotlight);

        var cars = new RectTransform[ShowroomCars.Length];
        var images = new Image[ShowroomCars.Length];
        var names = new CanvasGroup[ShowroomCars.Length];
        for (int i = 0; i < ShowroomCars.Length; i++)
        {
            // Starts out of view: 2400 right of centre, with half its 820 width taken off, leaves
            // the left edge at 1990, well past the 960 where the reference screen ends.
            cars[i] = UiKit.Rect(s, "Car " + i, t, new(0.5f, 0), new(2400, 250), new(820, 380), new(0.5f, 0));
            images[i] = cars[i].GameObject.AddComponent<Image>();
            images[i].PreserveAspect = true;
            images[i].RaycastTarget = false;
            // The name plates lie on top of each other at one position, so their alpha windows
            // must never overlap.
            var plate = UiKit.Rect(s, "Name " + i, t, new(0.5f, 0), new(0, 70), new(640, 110), new(0.5f, 0));
            UiKit.Panel(plate, UiKit.PanelColor, 40);
            UiKit.Text(UiKit.Fill(s, "Text", plate.Transform), VehicleTable.Standard[ShowroomCars[i]].DisplayName.ToUpperInvariant(), 64);
            names[i] = plate.GameObject.AddComponent<CanvasGroup>();
            names[i].Alpha = 0f;
        }

        var title = UiKit.Rect(s, "Title", t, new(0.5f, 1), new(0, -150), new(1500, 120), new(0.5f, 1));
        UiKit.Text(title, "TEN CARS TO COLLECT", 96);
        var tagline = UiKit.Rect(s, "Tagline", t, new(0.5f, 1), new(0, -270), new(1500, 70), new(0.5f, 1));
        var taglineRow = tagline.GameObject.AddComponent<CanvasGroup>();
        UiKit.Picture(UiKit.Rect(s, "Coin", tagline.Transform, new(0.5f, 0.5f), new(-470, 0), new(64, 64)), hud.Coin);
        UiKit.Text(UiKit.Fill(s, "Text", tagline.Transform), "Earn coins and parts, fill your garage", 46, color: Color.FromHex("#ffe2b8"));
        UiKit.Picture(UiKit.Rect(s, "Part", tagline.Transform, new(0.5f, 0.5f), new(470, 0), new(64, 64)), art.Gear);

        bool drawn = false;
        card.animate = (seconds, played) =>
        {
            // The pictures are fetched on the first call and not while building, so a card that is
            // never played does not ask for them.
            if (!drawn)
            {
                drawn = true;
                for (int i = 0; i < ShowroomCars.Length; i++) images[i].Sprite = VehicleArt.Get(VehicleTable.Standard[ShowroomCars[i]]).GaragePicture;
            }
            float segment = 1f / ShowroomCars.Length;
            for (int i = 0; i < ShowroomCars.Length; i++)
            {
                // Time within this car's own turn: below 0 before it, 0 to 1 during it, above 1
                // after it. With three cars, played 0.5 gives the middle one (0.5 - 0.333) / 0.333
                // = 0.5, so it is standing still in the light.
                float local = (played - i * segment) / segment;
                // In from the right, a pause in the light, out to the left (the last one stays).
                float x;
                // The tests run in time order, each relying on the ones before it having failed.
                // Once a turn is over, the last branch keeps pushing the car further left than
                // -2400, so it stays out of sight.
                if (local < 0f) x = 2400f;
                else if (local < 0.22f) x = 2400f * (1f - EaseOut(local / 0.22f));
                else if (local < 0.86f || i == ShowroomCars.Length - 1) x = 0f;
                else x = -2400f * EaseIn((local - 0.86f) / 0.14f);
                // A single hop that begins as the slide ends: half a sine wave, 14 units high at
                // local 0.28 and back to 0 at 0.34.
                float bounce = local is > 0.22f and < 0.34f ? 14f * MathF.Sin((local - 0.22f) / 0.12f * MathF.PI) : 0f;
                cars[i].AnchoredPosition = new Vector2(x, 250 + bounce);
                // The last car's local time only reaches 1 at the end, far short of 9, so its name
                // never fades. The others are gone by 0.86, the moment their car starts to leave.
                names[i].Alpha = i == ShowroomCars.Length - 1 ? Window(local, 0.2f, 0.3f, 9f, 10f) : Window(local, 0.2f, 0.3f, 0.8f, 0.86f);
            }
            taglineRow.Alpha = Window(played, 0.08f, 0.16f, 2f, 3f);
        };
        return card;
    }

    // ---- Daily challenges: three goals ticked off one by one, each paying a part. ---------------

    private static readonly string[] Goals = { "Do 3 flips in one run", "Collect 40 coins", "Drive 5.00 km in one run" };
    // The third goal's road in miles (5.00 km).
    private const int DistanceGoal = 2;
    /// <summary>
    /// 5.00 km is 3.107 miles, shown to two places. It has to be changed together with the third
    /// entry of Goals.
    /// </summary>
    private const string DistanceGoalInMiles = "Drive 3.11 mi in one run";

    /// <summary>
    /// Goal, reward and bonus times are shares of the video, and they appear both in the tick loop
    /// and in the gear's kick loop of animate, so the two must be changed together.
    /// </summary>
    private static HouseVideoCard DailyChallenges(Scene s, Transform parent, HudArt hud, AdArt art, Func<bool> inMiles)
    {
        var root = UiKit.Fill(s, "Daily Challenges Card", parent);
        var card = root.GameObject.AddComponent<HouseVideoCard>();
        card.videoId = HouseVideo.DailyChallenges.Id;
        var t = root.Transform;

        Stretch(s, "Sky", t, art.ChallengeSky);
        var glow = UiKit.Picture(UiKit.Rect(s, "Glow", t, new(0.5f, 0.5f), new(560, -10), new(760, 760)), art.Glow);

        var sheet = UiKit.Rect(s, "Sheet", t, new(0.5f, 0.5f), new(-250, -40), new(1060, 640));
        UiKit.Panel(sheet, Color.FromHex("#f7f4ee"), 44);
        var st = sheet.Transform;
        UiKit.Text(UiKit.Rect(s, "Title", st, new(0, 1), new(60, -40), new(900, 80)), "DAILY CHALLENGES", 64, TextAnchor.MiddleLeft, HudArt.Ink, rim: false);
        UiKit.Body(UiKit.Rect(s, "Subtitle", st, new(0, 1), new(62, -118), new(900, 50)), "Three new goals every day", 34, Color.FromHex("#5b6776"));

        var ticks = new Transform[Goals.Length];
        // Set by the loop below when it reaches DistanceGoal and then used by animate with no null
        // check, so DistanceGoal has to remain a valid index into Goals.
        Label distanceGoal = null;
        var rewards = new Transform[Goals.Length];
        for (int i = 0; i < Goals.Length; i++)
        {
            // Rows step down by 136 and are 116 tall, leaving a gap of 20. A fourth goal would
            // start at 604 on a sheet 640 high, so the sheet would have to grow.
            var row = UiKit.Rect(s, "Goal " + (i + 1), st, new(0, 1), new(50, -196 - i * 136), new(960, 116));
            var back = row.GameObject.AddComponent<Image>();
            back.Color = Color.White;
            back.CornerRadius = 26;
            back.Outline = new UiOutline(Color.FromHex("#dad4c8"), 2);
            back.RaycastTarget = false;

            var box = UiKit.Rect(s, "Box", row.Transform, new(0, 0.5f), new(26, 0), new(72, 72), new(0, 0.5f));
            var boxImage = box.GameObject.AddComponent<Image>();
            boxImage.Color = Color.FromHex("#c9cfd6");
            boxImage.CornerRadius = 20;
            boxImage.RaycastTarget = false;
            ticks[i] = UiKit.Picture(UiKit.Fill(s, "Tick", box.Transform), hud.Tick).Transform;
            // Zero scale hides the tick until its Pop begins; the reward below starts the same
            // way.
            ticks[i].LocalScale = Vector3.Zero;

            var goal = UiKit.Body(UiKit.Rect(s, "Text", row.Transform, new(0, 0.5f), new(128, 0), new(600, 90), new(0, 0.5f)), Goals[i], 38, HudArt.Ink);
            if (i == DistanceGoal) distanceGoal = goal;

            var reward = UiKit.Rect(s, "Reward", row.Transform, new(1, 0.5f), new(-28, 0), new(170, 80), new(1, 0.5f));
            UiKit.Panel(reward, HudArt.Gold, 40, shadow: false);
            UiKit.Text(UiKit.Rect(s, "Text", reward.Transform, new(0, 0.5f), new(16, 0), new(70, 70), new(0, 0.5f)), "+1", 44, TextAnchor.MiddleLeft, HudArt.Ink, rim: false);
            UiKit.Picture(UiKit.Rect(s, "Part", reward.Transform, new(1, 0.5f), new(-12, 0), new(64, 64), new(1, 0.5f)), art.Gear);
            rewards[i] = reward.Transform;
            rewards[i].LocalScale = Vector3.Zero;
        }

        // The parts earned so far, beside the sheet: a big gear with its count, then the bonus.
        var parts = UiKit.Rect(s, "Parts", t, new(0.5f, 0.5f), new(560, 10), new(560, 560));
        var partsGear = UiKit.Picture(UiKit.Rect(s, "Part", parts.Transform, new(0.5f, 1), new(0, 0), new(260, 260), new(0.5f, 1)), art.Gear).Transform;
        var count = UiKit.Text(UiKit.Rect(s, "Count", parts.Transform, new(0.5f, 0), new(0, 120), new(560, 100), new(0.5f, 0)), "PARTS x 0", 80);
        // Covers every possible count: none, one for each goal, and the bonus. With three goals
        // that is five texts, and the highest index, 4, is the most that earned can reach.
        var countTexts = new string[Goals.Length + 2];
        for (int i = 0; i < countTexts.Length; i++) countTexts[i] = "PARTS x " + i;
        var bonus = UiKit.Rect(s, "Bonus", parts.Transform, new(0.5f, 0), new(0, 10), new(560, 90), new(0.5f, 0));
        var bonusGroup = bonus.GameObject.AddComponent<CanvasGroup>();
        bonusGroup.Alpha = 0f;
        UiKit.Panel(bonus, HudArt.Gold, 45);
        UiKit.Text(UiKit.Fill(s, "Text", bonus.Transform), "ALL THREE: +1 BONUS", 44, color: HudArt.Ink, rim: false);

        card.animate = (seconds, played) =>
        {
            // Read again on each call, so the goal follows the player's unit setting even while
            // the card is playing.
            distanceGoal.Text = inMiles() ? DistanceGoalInMiles : Goals[DistanceGoal];
            int earned = 0;
            for (int i = 0; i < Goals.Length; i++)
            {
                // The ticks land at 0.12, 0.30 and 0.48, and each reward follows 0.05 later, at
                // 0.17, 0.35 and 0.53.
                float at = 0.12f + i * 0.18f;
                float tick = Pop(played, at);
                ticks[i].LocalScale = new Vector3(tick, tick, 1);
                float reward = Pop(played, at + 0.05f);
                rewards[i].LocalScale = new Vector3(reward, reward, 1);
                // The count goes up as the reward starts to grow, not when it has settled.
                if (played >= at + 0.05f) earned++;
            }
            // Well after the third reward, which has settled by 0.53 + 0.06 = 0.59, so the bonus
            // is seen as an event of its own.
            const float bonusAt = 0.72f;
            if (played >= bonusAt) earned++;
            count.Text = countTexts[earned];
            bonusGroup.Alpha = Window(played, bonusAt, bonusAt + 0.05f, 9f, 10f);
            // The gear gives a little kick each time a part comes in.
            float kick = 0f;
            // One pass more than there are goals: the extra one is the bonus. The 0.17 is the
            // first reward's time, 0.12 + 0.05, from the loop above.
            for (int i = 0; i <= Goals.Length; i++)
            {
                float at = i < Goals.Length ? 0.17f + i * 0.18f : bonusAt;
                // Each kick lasts 0.08 of the video and peaks halfway. The events are at least
                // 0.18 apart, so no two kicks overlap.
                float k = (played - at) / 0.08f;
                if (k is > 0f and < 1f) kick = MathF.Max(kick, MathF.Sin(k * MathF.PI));
            }
            float size = 1f + 0.12f * kick + 0.02f * MathF.Sin(seconds * 3f);
            partsGear.LocalScale = new Vector3(size, size, 1);
            float breathe = 1f + 0.06f * MathF.Sin(seconds * 1.7f);
            glow.Transform.LocalScale = new Vector3(breathe, breathe, 1);
        };
        return card;
    }

    // ---- Shared pieces ---------------------------------------------------------------------

    private static Image Stretch(Scene s, string name, Transform parent, Sprite sprite)
    {
        // Raycasts are off here, as on the cards' other plain images, so the picture does not take
        // touches.
        var image = UiKit.Fill(s, name, parent).GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.RaycastTarget = false;
        return image;
    }

    private static void Band(RectTransform rt, Sprite sprite)
    {
        var image = rt.GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.RaycastTarget = false;
    }

    // A big title with a line under it, in the middle of the screen, faded as a whole.
    private static CanvasGroup Caption(Scene s, Transform parent, string title, string line, Vector2 position)
    {
        var rt = UiKit.Rect(s, "Caption " + title, parent, new(0.5f, 0.5f), position, new(1600, 220));
        // The group's alpha covers the title and the line together. It starts at 0 so the caption
        // stays unseen until animate opens its window.
        var group = rt.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        UiKit.Text(UiKit.Rect(s, "Title", rt.Transform, new(0.5f, 1), Vector2.Zero, new(1600, 140), new(0.5f, 1)), title, 120);
        UiKit.Text(UiKit.Rect(s, "Line", rt.Transform, new(0.5f, 0), Vector2.Zero, new(1600, 70), new(0.5f, 0)), line, 50, color: Color.FromHex("#fff3c4"));
        return group;
    }

    // A caption drifts up a little as it fades in.
    private static void Rise(CanvasGroup caption, float played, float from)
    {
        // The clamp matters because the curve runs below 0 for a negative input and would pull the
        // caption far down before its turn.
        float k = EaseOut(Math.Clamp((played - from) / 0.08f, 0f, 1f));
        // Replaces the position given to Caption: x is 0 and y climbs from 110 to 140, so a
        // caption meant to rest elsewhere needs a change here too.
        caption.GetComponent<RectTransform>().AnchoredPosition = new Vector2(0, 110 + 30 * k);
    }

    /// <summary>0 before <paramref name="a"/>, up to 1 by <paramref name="b"/>, 1 until <paramref name="c"/>, down to 0 by <paramref name="d"/>.</summary>
    internal static float Window(float x, float a, float b, float c, float d)
    {
        // Expects a, b, c and d in ascending order. With Window(0.42, 0, 0.05, 0.38, 0.46) the
        // result is 0.04 / 0.08 = 0.5, halfway through the fade-out. If a equals b, or c equals d,
        // that edge becomes a hard cut and its division is never reached.
        if (x <= a || x >= d) return 0f;
        if (x < b) return (x - a) / (b - a);
        if (x <= c) return 1f;
        return (d - x) / (d - c);
    }

    // Grows from nothing past full size and settles, starting at share "at" of the video.
    private static float Pop(float played, float at)
    {
        // The growth takes 0.06 of the video. The limits below hold the scale at exactly 0 before
        // it and exactly 1 after it, outside the range the curve is made for.
        float k = (played - at) / 0.06f;
        if (k <= 0f) return 0f;
        if (k >= 1f) return 1f;
        return EaseOutBack(k);
    }

    /// <summary>
    /// Fast at first, then slowing: 0.5 gives 0.875. Meant for k from 0 to 1, which callers have to
    /// ensure.
    /// </summary>
    private static float EaseOut(float k) => 1f - (1f - k) * (1f - k) * (1f - k);

    /// <summary>
    /// The reverse, slow at first: 0.5 gives 0.125. Past 1 it keeps growing, which the garage card
    /// relies on to keep departed cars off screen.
    /// </summary>
    private static float EaseIn(float k) => k * k * k;

    private static float EaseOutBack(float k)
    {
        // c1 sets how far the curve overshoots, with a peak of about 1.1 near k 0.58. c3 must be
        // c1 + 1 so that the terms cancel to 0 at k 0 and the growth starts from nothing.
        const float c1 = 1.70158f, c3 = c1 + 1f;
        float m = k - 1f;
        return 1f + c3 * m * m * m + c1 * m * m;
    }
}
