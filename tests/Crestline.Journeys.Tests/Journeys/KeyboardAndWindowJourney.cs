namespace Crestline.Journeys.Tests;

/// <summary>
/// The desktop player's keys and window: Escape's pause card worked by the keyboard alone, a name typed
/// with A and D in it, quick clicks, a resized window that still drives forward, and F11 on an X server
/// without a window manager.
/// </summary>
public class KeyboardAndWindowJourney(ITestOutputHelper output)
{
    [Fact]
    public void Escape_pauses_and_the_pause_card_and_settings_work_from_the_keyboard_alone()
    {
        using var j = Journey.Start(output, "keyboard-pause", Journey.Profile(name: "Ana", endless: true));
        j.WaitFor("the car on the ground", v => v.CarOnGround() && v.Settled());
        j.Hold("Right", 1.0);

        j.Key("Escape");
        var paused = j.WaitFor("the pause card", v => v.Shows("Pause Overlay") && v.TimeScale == 0);
        Assert.True(paused.Has("RESUME") && paused.Has("RESTART") && paused.Has("SETTINGS"), paused.Summary());
        j.Shot("paused");

        // Tab shows the focus ring on Resume; Down goes to Restart, Right to Settings; Space presses it.
        j.Key("Tab");
        j.WaitFor("the focus on Resume", v => v.Selected == "Resume Button");
        j.Key("Down", "Right");
        j.WaitFor("the focus on Settings", v => v.Selected == "Settings Button");
        j.WaitFrames(3); // the picture lags the state by a frame or two
        j.Shot("focus-on-settings");
        j.Key("space");
        var settings = j.WaitFor("the settings over the pause card", v => v.Screens.Any(s => s.Contains("Settings", StringComparison.Ordinal)) && v.Shows("Pause Overlay"));
        j.Shot("settings-over-pause");

        // A name with A and D in it: every key is the field's, none drives or drops the focus.
        var field = settings.Controls.First(c => c.Kind == "InputField");
        j.ClickAt(field.CentreX, field.CentreY);
        j.WaitFor("the name field to take the typing", v => v.Focused != null);
        j.Type("Sarah Dade");
        var typed = j.WaitFor("the typed name", v => v.Controls.Any(c => c.Kind == "InputField" && c.Text == "Sarah Dade"));
        Assert.NotNull(typed.Focused);
        j.WaitFrames(3);
        j.Shot("name-typed");
        j.Key("Return");
        j.WaitFor("the name taken", v => v.Focused == null);

        // Escape closes the settings back to the card, and Escape again resumes the run.
        j.Key("Escape");
        j.WaitFor("the pause card again", v => v.Shows("Pause Overlay") && !v.Screens.Any(s => s.Contains("Settings", StringComparison.Ordinal)));
        j.Key("Escape");
        var running = j.WaitFor("the run going on", v => !v.Shows("Pause Overlay") && v.TimeScale == 1);
        Assert.True(running.CarOnGround(), running.Summary());
        Assert.Contains("\"Sarah Dade\"", j.ProfileFile);

        // P pauses too, and P again resumes.
        j.Key("p");
        j.WaitFor("the pause card from P", v => v.Shows("Pause Overlay"));
        j.Key("p");
        j.WaitFor("the run again", v => !v.Shows("Pause Overlay") && v.TimeScale == 1);
        j.AssertNoErrors();
    }

    [Fact]
    public void Quick_clicks_count_and_after_a_resize_to_800_by_600_Right_still_accelerates()
    {
        using var j = Journey.Start(output, "quick-clicks-resize", Journey.Profile(accepted: false, name: "Ana"));
        var consent = j.WaitFor("the consent form", v => v.Has("ACCEPT"));
        // Press and release with no pause between: both land between two frames.
        var toggle = consent.Controls.First(c => c.Kind == "Toggle");
        j.ClickAt(toggle.CentreX, toggle.CentreY, 0);
        j.WaitFor("the first answer ticked by a quick click", v => v.Controls.Any(c => c.Name == toggle.Name && c.On == true));
        var accept = consent.Find("ACCEPT");
        j.ClickAt(accept.CentreX, accept.CentreY, 0);
        j.WaitFor("the consent form to close", v => !v.Screens.Any(s => s.StartsWith("Privacy Overlay", StringComparison.Ordinal)));

        j.Resize(800, 600);
        var before = j.WaitFor("the car on the ground", v => v.CarOnGround() && v.Settled());
        j.Shot("800x600");
        j.Hold("Right", 1.5);
        var after = j.Now;
        Assert.True(after.Car.X > before.Car.X + 1, $"Right moved the car from {before.Car.X:0.00} to {after.Car.X:0.00}\n{after.Summary()}");
        j.Shot("800x600-driven");
        j.AssertNoErrors();
    }

    [Fact]
    public void F11_without_a_window_manager_draws_at_the_window_s_size_and_F11_again_restores_it()
    {
        // A 1920 × 1080 X server with no window manager: nobody resizes the 1280 × 720 window on F11.
        using var j = Journey.Start(output, "fullscreen-no-wm", Journey.Profile(name: "Ana", endless: true));
        var start = j.WaitFor("the car on the ground", v => v.CarOnGround() && v.Settled());
        var window = j.Geometry();
        Assert.Equal((window.Width, window.Height), (start.Width, start.Height));

        j.Key("F11");
        j.WaitFrames(30);
        var full = j.Now;
        var now = j.Geometry();
        Assert.True((full.Width, full.Height) == (now.Width, now.Height), $"drawn at {full.Width}×{full.Height} into a {now.Width}×{now.Height} window");
        // Every control shown lies inside the window, so nothing of the display is cut off.
        Assert.All(full.Controls, c => Assert.True(c.X >= 0 && c.Y >= 0 && c.X + c.W <= now.Width + 1 && c.Y + c.H <= now.Height + 1, $"{c} is outside the {now.Width}×{now.Height} window"));
        j.Shot("after-f11");

        j.Key("F11");
        j.WaitFrames(30);
        var back = j.Now;
        Assert.Equal((window.Width, window.Height), (back.Width, back.Height));
        Assert.True(back.CarOnGround(), back.Summary());
        j.Shot("after-f11-again");
        j.AssertNoErrors();
    }

    [Fact]
    public void A_wreck_asks_for_a_name_and_a_name_typed_with_a_and_d_goes_to_the_table()
    {
        // The test track ends in spikes, which wreck the car; a player without a name is asked for one.
        using var j = Journey.Start(output, "wreck-name-entry", Journey.Profile(endless: true), args: "--test-track");
        j.WaitFor("the car on the ground", v => v.CarOnGround() && v.Settled());
        var over = j.DriveUntil("the wreck's game-over card", v => v.GameOver && v.Controls.Any(c => c.Kind == "InputField"));
        j.Shot("name-asked");
        var field = over.Controls.First(c => c.Kind == "InputField");
        j.ClickAt(field.CentreX, field.CentreY);
        j.WaitFor("the name field to take the typing", v => v.Focused != null);
        j.Type("Dade Sarah");
        j.WaitFor("the typed name", v => v.Controls.Any(c => c.Kind == "InputField" && c.Text == "Dade Sarah"));
        j.Key("Return");
        var named = j.WaitFor("the name on the table", v => v.Focused == null && v.HasText("Dade Sarah"));
        Assert.True(named.GameOver, named.Summary());
        Assert.Contains("\"Dade Sarah\"", j.ProfileFile);
        j.Shot("name-on-table");

        // The card's garage is where a run's coins are spent; closing it comes back to the card.
        j.Click("Garage Button");
        j.WaitFor("the garage over the card", v => v.Shows("Garage Screen") && !v.Has("RESTART"));
        j.Shot("garage-from-card");
        j.Click("Close Button");
        j.WaitFor("the game-over card again", v => !v.Shows("Garage Screen") && v.GameOver && v.Has("RESTART"));
        j.AssertNoErrors();
    }
}
