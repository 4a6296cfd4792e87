/*
 * Checks the in-game leaderboard: how the player climbs from rank 100 through a table of 99
 * results, what the four visible rows and the highlight bar show, and how unit changes and online
 * tables alter it. Board.Start builds the panel with hand-set run and profile numbers and runs the
 * first frame. Drive then sets a distance and ticks, and as the player climbs at most one rank per
 * frame, the number of frames is part of each test. Table index i holds rank i + 1, so the result
 * above a player at rank r is distList[r - 2].
 */
using Crestline.Engine.Scenes;
using Crestline.Engine.Services;
using Crestline.Engine.UI;
using Crestline.Game.Content.Scenes;
using Crestline.Game.Profile;
using Crestline.Game.Run;
using Crestline.Game.Services;

namespace Crestline.Game.Tests.Services;

public class LeaderboardTests
{
    /// <summary>
    /// The leaderboard panel on an "In Game UI" canvas, reading a run's distance and the profile's
    /// unit and name from components on an inactive holder, so the test sets those numbers by hand.
    /// </summary>
    internal sealed class Board
    {
        public Scene Scene;
        public Leaderboard Lb;
        public RaceStats Stats;
        public Game.Run.RunSession Run;
        public SaveLoad Profile;

        /// <summary>
        /// Starts a board in km or miles. A null name leaves the profile without a set name, and
        /// the player's row then reads "You". The configure callback can spoil or replace board
        /// data before the board starts.
        /// </summary>
        public static Board Start(bool miles = false, string name = null, Action<Leaderboard> configure = null)
        {
            var board = new Board { Scene = new Scene(new EngineServices { Log = new DebugLog { WriteToConsole = false } }) };
            board.Scene.Build(s =>
            {
                var holder = s.CreateObject("Numbers");
                // Deactivated before anything is added to it, so the run, statistics and profile
                // components sit on an inactive object from the moment they exist.
                holder.SetActive(false);
                board.Stats = holder.AddComponent<RaceStats>();
                board.Run = holder.AddComponent<Game.Run.RunSession>();
                board.Profile = holder.AddComponent<SaveLoad>();
                board.Stats.Bind(board.Run, board.Profile);
                // The unit and the name are set before the first Tick because the board reads them
                // at its start, when a miles profile has the table converted.
                board.Profile.unitsInMiles = miles;
                board.Profile.nameSet = name != null;
                board.Profile.username = name;
                var ui = s.CreateObject("In Game UI");
                ui.AddComponent<Canvas>();
                ui.AddComponent<RectTransform>();
                board.Lb = LeaderboardPanel.Build(s, ui.Transform, HudArt.Create().Tick);
                board.Lb.Bind(board.Stats, board.Profile, runEnd: null);
                // Runs last in the build but before the first frame, so the board's start-up check
                // sees whatever the callback changed.
                configure?.Invoke(board.Lb);
            });
            board.Scene.Tick(1f / 60f);
            return board;
        }

        /// <summary>Sets the run's distance (both units from hundredths of a km) and runs frames.</summary>
        public Board Drive(int hundredthsKm, int frames = 1)
        {
            // The distance is absolute, not added to the last one, so Drive(0) rolls the run back
            // to zero. Miles are derived with the board's own rounding, so player and table agree
            // to the hundredth.
            Run.Measure(hundredthsKm, Leaderboard.ToMiles(hundredthsKm));
            for (int i = 0; i < frames; i++) Scene.Tick(1f / 60f);
            return this;
        }

        /// <summary>
        /// These read the labels' text from the top row down, so they test what the player sees and
        /// not the board's internal numbers.
        /// </summary>
        public string[] Ranks => Lb.rank.Select(l => l.Text).ToArray();
        public string[] Names => Lb.username.Select(l => l.Text).ToArray();
        public string[] Dists => Lb.dist.Select(l => l.Text).ToArray();
        public float BarY => Lb.highlightRect.AnchoredPosition.Y;
    }

    /// <summary>
    /// Indexed from 0, best result first: index 98 is rank 99, the first one that a run has to
    /// beat.
    /// </summary>
    private static readonly string[] BuiltInNames = BuiltInResults.Names();
    private static readonly int[] BuiltInDist = BuiltInResults.Distances();

    [Fact]
    public void The_built_in_table_is_99_results_best_first()
    {
        Assert.Equal(99, BuiltInNames.Length);
        Assert.Equal(99, BuiltInNames.Distinct().Count());
        // The seeding tool posts them: each must be a name and a score the online table takes.
        Assert.All(BuiltInNames, n => Assert.Null(ScoreRules.CheckName(n)));
        Assert.All(BuiltInDist, d => Assert.True(ScoreRules.IsValidScore(d)));
        // Strict descent rules out ties. Several tests rely on it: a distance one hundredth over
        // entry i can at most equal entry i - 1, so the climb stops right there.
        for (int i = 1; i < BuiltInDist.Length; i++) Assert.True(BuiltInDist[i] < BuiltInDist[i - 1], $"entry {i} is not below entry {i - 1}");
        // As the lowest entry is above zero, a run that has not moved yet lies below every result
        // and stays at rank 100.
        Assert.True(BuiltInDist[^1] > 0);
    }

    [Fact]
    public void A_run_starts_at_rank_100_under_ranks_97_to_99()
    {
        var b = Board.Start();
        // The window shows four ranks, and the player's rank 100 comes after the 99 stored results
        // without having an entry in the table.
        Assert.Equal(new[] { "97", "98", "99", "100" }, b.Ranks);
        Assert.Equal(new[] { BuiltInNames[96], BuiltInNames[97], BuiltInNames[98], "You" }, b.Names);
        Assert.Equal(Leaderboard.FormatDistance(BuiltInDist[96]), b.Dists[0]);
        Assert.Equal("00.00", b.Dists[3]);
        Assert.Equal(-453.7f, b.BarY);
        Assert.Equal(BuiltInResults.Title, b.Lb.leaderboardTitle.Text);
        Assert.Equal((100, 98, 3), (b.Lb.playerRank, b.Lb.topRank, b.Lb.highlightPos));
    }

    [Fact]
    public void The_profiles_name_goes_in_the_players_row()
    {
        var b = Board.Start(name: "Ann");
        Assert.Equal("Ann", b.Names[3]);
        Assert.Equal("Ann", b.Lb.playerName);
    }

    [Theory]
    [InlineData(0, 100)]   // equal to the result above: no pass
    [InlineData(1, 99)]    // one hundredth more: passes
    [InlineData(-1, 100)]
    public void Only_a_strictly_greater_distance_passes_the_result_above(int overLast, int rank)
    {
        // Five frames are more than one pass needs, so rank 100 means the pass was refused and not
        // still to come, and rank 99 means the climb went one step and stopped.
        var b = Board.Start().Drive(BuiltInDist[98] + overLast, frames: 5);
        Assert.Equal(rank, b.Lb.playerRank);
    }

    [Fact]
    public void The_first_pass_moves_the_bar_up_a_row_and_keeps_ranks_97_to_100()
    {
        var b = Board.Start().Drive(BuiltInDist[98] + 1);
        Assert.Equal(99, b.Lb.playerRank);
        // The rank labels stay put while the names change places: the passed result drops from row
        // 2 to row 3 and is now shown as rank 100.
        Assert.Equal(new[] { "97", "98", "99", "100" }, b.Ranks);
        Assert.Equal(new[] { BuiltInNames[96], BuiltInNames[97], "You", BuiltInNames[98] }, b.Names);
        Assert.Equal(Leaderboard.FormatDistance(BuiltInDist[98] + 1), b.Dists[2]);
        Assert.Equal(Leaderboard.FormatDistance(BuiltInDist[98]), b.Dists[3]);
        Assert.Equal(-345.6f, b.BarY);
    }

    [Fact]
    public void A_long_run_climbs_one_rank_a_frame_and_stops_under_the_first_result_it_does_not_beat()
    {
        // Ties the result at index 80 (rank 81): passes ranks 99 down to 82, ends at rank 82.
        var b = Board.Start();
        // Sets the distance without Drive, since the loop below runs the frames itself to record
        // the rank after each.
        b.Run.Measure(BuiltInDist[80], Leaderboard.ToMiles(BuiltInDist[80]));
        var ranks = new List<int>();
        for (int frame = 0; frame < 25; frame++) { b.Scene.Tick(1f / 60f); ranks.Add(b.Lb.playerRank); }
        // Range(82, 18) is 82 to 99, reversed to 99 down to 82. That makes 18 frames of climbing
        // and then 7 at rest, 25 in all.
        Assert.Equal(Enumerable.Range(82, 18).Reverse().Concat(Enumerable.Repeat(82, 7)), ranks);

        // What the run end reads: the rank and the result just above, which the player has not beaten.
        Assert.Equal(BuiltInDist[80], b.Lb.distList[b.Lb.playerRank - 2]);
        // Passing does not reorder distList. At rank 82, index 80 is the tied result still above
        // the player, and index 81 is the last one passed.
        Assert.True(b.Lb.distList[b.Lb.playerRank - 1] < b.Stats.Distance);
        // The window has scrolled with the player on row 2.
        Assert.Equal(new[] { "80", "81", "82", "83" }, b.Ranks);
        // Rows above the player show index rank - 1 (rank 80 is index 79); rows below show rank -
        // 2 (rank 83 is index 81), because the player takes up a rank without being in the table.
        Assert.Equal(new[] { BuiltInNames[79], BuiltInNames[80], "You", BuiltInNames[81] }, b.Names);
        Assert.Equal(-345.6f, b.BarY);
    }

    [Fact]
    public void At_the_top_the_window_stays_on_ranks_1_to_4_and_the_bar_climbs_to_row_0()
    {
        // Climbing one rank per frame, 97 frames bring the player from rank 100 to 3, the last
        // point at which the bar is still on row 2.
        var b = Board.Start().Drive(BuiltInDist[0] + 1, frames: 97);
        Assert.Equal(3, b.Lb.playerRank);
        Assert.Equal(new[] { "1", "2", "3", "4" }, b.Ranks);
        Assert.Equal(new[] { BuiltInNames[0], BuiltInNames[1], "You", BuiltInNames[2] }, b.Names);

        // The window cannot scroll above rank 1, so from here on the bar itself moves up, one row
        // for each rank.
        b.Drive(BuiltInDist[0] + 1);
        Assert.Equal((2, 1), (b.Lb.playerRank, b.Lb.highlightPos));
        Assert.Equal(-236.5f, b.BarY);
        Assert.Equal(new[] { BuiltInNames[0], "You", BuiltInNames[1], BuiltInNames[2] }, b.Names);

        // The first of these frames reaches rank 1; the other four show that the climb stops
        // there.
        b.Drive(BuiltInDist[0] + 1, frames: 5);
        Assert.Equal((1, 0), (b.Lb.playerRank, b.Lb.highlightPos));
        Assert.Equal(-127.9f, b.BarY);
        Assert.Equal(new[] { "1", "2", "3", "4" }, b.Ranks);
        Assert.Equal(new[] { "You", BuiltInNames[0], BuiltInNames[1], BuiltInNames[2] }, b.Names);
        Assert.Equal(Leaderboard.FormatDistance(BuiltInDist[0] + 1), b.Dists[0]);
    }

    [Fact]
    public void Rolling_back_does_not_lose_a_rank_and_a_new_run_starts_again_at_100()
    {
        // Passing the results at indexes 98, 97, 96 and 95 takes four frames and ends at rank 96;
        // the remaining six change nothing.
        var b = Board.Start().Drive(BuiltInDist[95] + 1, frames: 10);
        Assert.Equal(96, b.Lb.playerRank);
        b.Drive(0, frames: 3);
        Assert.Equal(96, b.Lb.playerRank);

        // No frame runs before the checks below, so the reset has to redraw the rows and move the
        // bar itself.
        b.Lb.ResetToNew();
        Assert.Equal((100, 98, 3), (b.Lb.playerRank, b.Lb.topRank, b.Lb.highlightPos));
        Assert.Equal(new[] { "97", "98", "99", "100" }, b.Ranks);
        Assert.Equal(new[] { BuiltInNames[96], BuiltInNames[97], BuiltInNames[98], "You" }, b.Names);
        Assert.Equal(-453.7f, b.BarY);
    }

    [Theory]
    [InlineData(1000, 622, 1001)] // each way rounds again, so a round trip can drift a hundredth
    [InlineData(1609, 1000, 1609)]
    [InlineData(5, 3, 5)]
    [InlineData(1, 1, 2)]
    [InlineData(0, 0, 0)]
    [InlineData(5842, 3631, 5842)]
    public void Distances_convert_to_miles_and_back_rounding_each_time(int km, int miles, int backToKm)
    {
        Assert.Equal(miles, Leaderboard.ToMiles(km));
        // Converts back from the rounded miles, not from the exact value, which is how the error
        // grows: 1 becomes 1 mile unit and then 2 km units.
        Assert.Equal(backToKm, Leaderboard.ToKm(miles));
    }

    /// <summary>
    /// The whole part is padded to at least two digits and has no thousands separator, however long
    /// it gets.
    /// </summary>
    [Theory]
    [InlineData(0, "00.00")]
    [InlineData(5, "00.05")]
    [InlineData(1234, "12.34")]
    [InlineData(123456, "1234.56")]
    public void Row_distances_read_with_two_decimals(int hundredths, string text)
        => Assert.Equal(text, Leaderboard.FormatDistance(hundredths));

    [Fact]
    public void A_miles_profile_converts_the_table_at_start_and_a_unit_switch_keeps_the_window()
    {
        var b = Board.Start(miles: true);
        // The table itself is stored in the profile's unit, so a miles profile changes distList
        // and not just the text in the rows.
        Assert.Equal(BuiltInDist.Select(Leaderboard.ToMiles), b.Lb.distList);
        Assert.Equal(Leaderboard.FormatDistance(Leaderboard.ToMiles(BuiltInDist[96])), b.Dists[0]);

        // The profile's unit is switched first and the table converted after it, so the redraw
        // finds both in km.
        b.Profile.unitsInMiles = false;
        b.Lb.ConvertDistListToKm();
        Assert.Equal(new[] { "97", "98", "99", "100" }, b.Ranks);
        Assert.Equal(100, b.Lb.playerRank);
        // The km values are computed from the rounded miles in the table, so the expected text
        // makes the same round trip and may differ by a hundredth from the built-in distance.
        Assert.Equal(Leaderboard.FormatDistance(Leaderboard.ToKm(Leaderboard.ToMiles(BuiltInDist[96]))), b.Dists[0]);
        Assert.Equal("You", b.Names[3]);
    }

    [Fact]
    public void The_player_row_shows_the_distance_in_the_current_unit()
    {
        // 50 hundredths of a km (short of the last result) are 31 hundredths of a mile.
        var b = Board.Start(miles: true).Drive(50);
        Assert.Equal(100, b.Lb.playerRank);
        // The run holds both 50 and 31 after Drive; in a miles profile the row has to take the
        // second.
        Assert.Equal("00.31", b.Dists[3]);
    }

    [Fact]
    public void An_online_table_replaces_the_first_results_keeps_the_rest_and_restarts_the_climb()
    {
        var b = Board.Start().Drive(BuiltInDist[90] + 1, frames: 20);
        // Makes sure the climb has begun, or the return to rank 100 below would prove nothing.
        Assert.True(b.Lb.playerRank < 100);

        // There is one name more than there are scores, and only the two complete pairs are taken
        // over.
        b.Lb.LoadOnlineScores(new[] { "Ana", "Bert", "" }, new[] { 9000, 8000 });
        Assert.Equal(new[] { "Ana", "Bert" }, b.Lb.usernameList[..2]);
        Assert.Equal(new[] { 9000, 8000 }, b.Lb.distList[..2]);
        Assert.Equal(BuiltInNames[2..], b.Lb.usernameList[2..]);
        // Results are replaced by position: the table is not sorted again, and index 2 onwards
        // stays as it was.
        Assert.Equal(BuiltInDist[2..], b.Lb.distList[2..]);
        Assert.Equal(100, b.Lb.playerRank);
        Assert.True(b.Lb.loadedOnline);
        Assert.Equal(Leaderboard.OnlineTitle, b.Lb.leaderboardTitle.Text);
    }

    [Fact]
    public void An_online_table_in_a_miles_profile_is_converted_as_it_arrives()
    {
        var b = Board.Start(miles: true);
        b.Lb.LoadOnlineScores(new[] { "Ana", "" }, new[] { 1000 });
        // Online scores arrive in hundredths of a km, so 1000 is stored as 622, like the built-in
        // table at start.
        Assert.Equal(622, b.Lb.distList[0]);
    }

    [Fact]
    public void A_table_of_the_wrong_size_fails_at_start_with_a_clear_message()
    {
        // The scene catches what a start step throws and writes it as an error.
        var b = Board.Start(configure: lb => lb.distList = new int[10]);
        Assert.Equal(1, b.Scene.Log.ErrorCount);
        Assert.Contains(b.Scene.Log.Lines, l => l.Contains("needs 99 names and 99 distances"));
    }

    [Fact]
    public void A_verified_result_wears_its_mark_in_whichever_row_shows_it_and_the_player_never_does()
    {
        var board = Board.Start(name: "Tess");
        var names = Enumerable.Range(0, 99).Select(i => $"Driver {i}").Append("").ToArray();
        // Scores run from 10000 at index 0 down to 200 at index 98, in steps of 100, so a distance
        // can be chosen that passes exactly one result.
        var scores = Enumerable.Range(0, 99).Select(i => 10_000 - 100 * i).ToArray();
        // Ranks 97 and 99 are verified; 98 is not.
        var verified = Enumerable.Range(0, 99).Select(i => i == 96 || i == 98).ToArray();
        board.Lb.LoadOnlineScores(names, scores, verified);
        board.Scene.Tick(1f / 60f);
        // Reads whether each row's mark is really showing, from the top row down.
        bool[] Marks() => board.Lb.verifiedMark.Select(m => m.ActiveInHierarchy).ToArray();
        Assert.Equal(new[] { "97", "98", "99", "100" }, board.Ranks);
        Assert.Equal([true, false, true, false], Marks());

        // Past rank 99 the player takes its row; the result moves down a row and takes its mark along.
        board.Drive(scores[98] + 1, frames: 2);
        Assert.Equal(new[] { "97", "98", "99", "100" }, board.Ranks);
        Assert.Equal("Tess", board.Names[2]);
        Assert.Equal([true, false, false, true], Marks());

        // A plain table clears the marks again.
        board.Lb.LoadOnlineScores(names, scores);
        board.Scene.Tick(1f / 60f);
        Assert.DoesNotContain(true, Marks());
    }
}
