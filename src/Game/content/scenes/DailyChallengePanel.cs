#nullable enable
using System.Numerics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Scenes;
using Crestline.Engine.Timing;
using Crestline.Engine.UI;
using Crestline.Game.Services;

namespace Crestline.Game.Content.Scenes;

/// <summary>
/// The daily challenge panel "Daily Challenges": a dimmed screen with a card of the day's three
/// challenges (title, progress bar and text, the part it pays with its shine once met), a fourth
/// bar that counts the met challenges towards the bonus part, the countdown to the next reset and a
/// close button. Hidden until <see cref="DailyChallengeTracker.OpenBox"/>; every label, bar, icon and
/// shine is handed to the tracker, which fills them.
/// </summary>
internal static class DailyChallengePanel
{
    /// <summary>Object name of the panel (the tracker's <c>dailyChallengesBox</c>).</summary>
    public const string Name = "Daily Challenges";

    /// <summary>Above the in-run display and the end screens, below the consent form.</summary>
    public const int SortingOrder = 60;

    /// <summary>Heading of the card.</summary>
    public const string Heading = "DAILY CHALLENGES";

    /// <summary>Caption of the fourth bar.</summary>
    public const string BonusCaption = "Bonus part for all three";

    private static readonly Color CardColor = Color.FromHex("#16202e").WithAlpha(0.96f);
    private static readonly Color RowColor = Color.FromHex("#223147");
    private static readonly Color BonusRowColor = Color.FromHex("#3a3020");
    private static readonly Color Track = Color.FromHex("#0b1118").WithAlpha(0.8f);
    private static readonly Color ChallengeFill = Color.FromHex("#2fb36b");
    private static readonly Color Muted = Color.FromHex("#b9c6d6");

    private const float CardWidth = 1260, CardHeight = 930;
    private const float RowInset = 40, RowHeight = 156, RowGap = 16, FirstRowTop = -146;
    private const float BarHeight = 40;

    /// <summary>Builds the panel (inactive) and wires it into <paramref name="tracker"/>.</summary>
    public static GameObject Build(Scene s, DailyChallengeTracker tracker)
    {
        ArgumentNullException.ThrowIfNull(s);
        ArgumentNullException.ThrowIfNull(tracker);
        var art = DailyChallengeArt.Create();

        var root = s.CreateObject(Name);
        UiKit.ScreenCanvas(root, SortingOrder);

        // The dim layer takes every touch, so the car does not drive under the panel.
        var dim = UiKit.Fill(s, "Dim", root.Transform).GameObject.AddComponent<Image>();
        dim.Color = Color.FromHex("#0b1118").WithAlpha(0.6f);

        var card = UiKit.Rect(s, "Card", root.Transform, new(0.5f, 0.5f), Vector2.Zero, new(CardWidth, CardHeight));
        UiKit.Panel(card, CardColor, 44);
        var ct = card.Transform;

        UiKit.Picture(UiKit.Rect(s, "Heading Part", ct, new(0, 1), new(44, -28), new(92, 92)), art.PartOn);
        UiKit.Text(UiKit.Rect(s, "Heading", ct, new(0, 1), new(150, -34), new(900, 80)), Heading, 60, TextAnchor.MiddleLeft);

        var close = UiKit.Rect(s, "Close Button", ct, new(1, 1), new(-32, -30), new(96, 96));
        var closeButton = UiKit.Button(close, Color.FromHex("#d9534f"), 48);
        closeButton.IsCancel = true;
        UiKit.Picture(UiKit.Fill(s, "Icon", close.Transform, 18), art.Close);
        closeButton.OnClick.AddListener(tracker.CloseBox);

        tracker.partsOn = art.PartOn;
        tracker.partsOff = art.PartOff;

        // A row per challenge, then the bonus row (its title is fixed).
        for (int i = 0; i <= DailyChallengeTracker.Slots; i++)
        {
            var (title, slider, progress, part, shine) = BuildRow(s, ct, i + 1, art);
            if (i < DailyChallengeTracker.Slots) tracker.challengeTexts[i] = title;
            tracker.sliders[i] = slider;
            tracker.sliderTexts[i] = progress;
            tracker.challengeParts[i] = part;
            tracker.shines[i] = shine;
        }

        // The countdown along the bottom, with a clock.
        var footer = UiKit.Rect(s, "Countdown", ct, new(0.5f, 0), new(0, 30), new(900, 70), new(0.5f, 0));
        UiKit.Picture(UiKit.Rect(s, "Clock", footer.Transform, new(0, 0.5f), new(120, 0), new(60, 60), new(0, 0.5f)), art.Clock);
        tracker.timeRemainingText = UiKit.Text(UiKit.Rect(s, "Time Remaining", footer.Transform, new(0, 0.5f), new(196, 0), new(640, 70), new(0, 0.5f)),
            "00:00:00" + DailyChallengeTracker.UntilResetSuffix, 40, TextAnchor.MiddleLeft, HudArt.Gold);

        tracker.dailyChallengesBox = root;
        root.SetActive(false);
        return root;
    }

    // One row: the challenge's title and its progress text over a bar, and its part on the right.
    // Row 4 is the bonus row: a fixed caption and a bar of three steps.
    private static (Label title, Slider slider, Label progress, Image part, GameObject shine) BuildRow(Scene s, Transform card, int slot, DailyChallengeArt art)
    {
        bool bonus = slot == 4;
        float top = FirstRowTop - (slot - 1) * (RowHeight + RowGap);
        var row = UiKit.Rect(s, bonus ? "All Three" : $"Challenge {slot}", card, new(0, 1), new(RowInset, top), new(CardWidth - 2 * RowInset, RowHeight));
        var back = UiKit.Panel(row, bonus ? BonusRowColor : RowColor, 30, shadow: false);
        if (bonus) back.Outline = new UiOutline(HudArt.Gold.WithAlpha(0.45f), 2);
        var rt = row.Transform;
        // The title has the whole top line; the bar and its progress text share the second.
        const float titleWidth = 958, barWidth = 600;

        var title = UiKit.Text(UiKit.Rect(s, bonus ? "Bonus Text" : $"Challenge {slot} Text", rt, new(0, 1), new(32, -16), new(titleWidth, 60)),
            bonus ? BonusCaption : "", 38, TextAnchor.MiddleLeft, bonus ? HudArt.Gold : Color.White);
        var slider = BuildBar(s, rt, slot, new Vector2(32, 26), barWidth, bonus ? HudArt.Gold : ChallengeFill);
        var progress = UiKit.Text(UiKit.Rect(s, $"Slider Text {slot}", rt, new(0, 0), new(32 + barWidth + 22, 26 + BarHeight / 2), new(300, 60), new(0, 0.5f)),
            "", 34, TextAnchor.MiddleLeft, Muted);

        if (bonus)
        {
            slider.MaxValue = 3;
            // Two notches split the bar into the three challenges, each where the fill ends for 1 and 2.
            for (int i = 1; i < 3; i++)
            {
                float x = FillEnd(barWidth, i / 3f) + 3;
                var notch = UiKit.Rect(s, $"Notch {i}", slider.Transform, new(0, 0.5f), new(x, 0), new(6, BarHeight + 8), new(0.5f, 0.5f));
                var image = notch.GameObject.AddComponent<Image>();
                image.Color = BonusRowColor;
                image.RaycastTarget = false;
            }
        }

        // The part sits in a round socket at the right end; the shine spreads behind it once met.
        var socket = UiKit.Rect(s, $"Part Socket {slot}", rt, new(1, 0.5f), new(-46, 0), new(124, 124), new(1, 0.5f));
        var shineRect = UiKit.Rect(s, $"Shine {slot}", socket.Transform, new(0.5f, 0.5f), Vector2.Zero, new(180, 180), new(0.5f, 0.5f));
        UiKit.Picture(shineRect, art.Shine);
        var part = UiKit.Picture(UiKit.Fill(s, $"Challenge Parts {slot}", socket.Transform, 6), art.PartOff);
        shineRect.GameObject.SetActive(false);
        return (title, slider, progress, part, shineRect.GameObject);
    }

    private const float FillInset = 4, FillCap = BarHeight - 2 * FillInset;

    // Where the fill of a bar <paramref name="width"/> long ends at the share t of its range.
    private static float FillEnd(float width, float t) => FillInset + t * (width - 2 * FillInset - FillCap) + FillCap;

    // A progress bar: a dark rounded track and a fill that runs from a dot at 0 to the full track.
    private static Slider BuildBar(Scene s, Transform parent, int slot, Vector2 position, float width, Color fillColor)
    {
        var rt = UiKit.Rect(s, $"Slider {slot}", parent, new(0, 0), position, new(width, BarHeight), new(0, 0));
        var track = rt.GameObject.AddComponent<Image>();
        track.Color = Track;
        track.CornerRadius = BarHeight / 2;
        track.RaycastTarget = false;

        // The fill's own width adds one bar height on top of the stretched part, so it stays a
        // round-ended pill at every value instead of shrinking to a sliver.
        var area = UiKit.Fill(s, "Fill Area", rt.Transform, 0);
        area.OffsetMin = new Vector2(FillInset, FillInset);
        area.OffsetMax = new Vector2(-FillInset - FillCap, -FillInset);
        var fillRt = UiKit.Fill(s, "Fill", area.Transform, 0);
        fillRt.OffsetMax = new Vector2(FillCap, 0);
        var fill = fillRt.GameObject.AddComponent<Image>();
        fill.Color = fillColor;
        fill.CornerRadius = FillCap / 2;
        fill.RaycastTarget = false;

        var slider = rt.GameObject.AddComponent<Slider>();
        slider.FillRect = fillRt;
        // It shows progress; the player cannot drag it.
        slider.Interactable = false;
        return slider;
    }
}
