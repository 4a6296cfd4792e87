using System.Globalization;
using Crestline.Engine.Scenes;
using Crestline.Engine.UI;
using Crestline.Game.Content.Scenes;
using Crestline.Game.Profile;
using Crestline.Game.Run;

namespace Crestline.Game.Services;

/// <summary>
/// Ranks the player's endless-mode distance against 99 other results, so the player is always one
/// of 100 ranks. A window of four rows shows the player's neighbourhood: every run starts at rank
/// 100 on the bottom row, and each frame the player climbs at most one rank, past the result just
/// above when the distance is strictly greater than it. The table starts with
/// <see cref="BuiltInResults"/> and is replaced by the online table once it answers
/// (<see cref="LoadOnlineScores"/>). Distances are hundredths of the profile's current unit; the table
/// is converted in place when the unit changes. Sits on the in-run display "In Game UI"; the panel
/// (<see cref="LeaderboardPanel"/>) fills the labels and the highlight bar.
/// </summary>
public sealed class Leaderboard : Component
{
    /// <summary>How many rows the window shows.</summary>
    public const int Rows = 4;

    /// <summary>Title once the online table has answered.</summary>
    public const string OnlineTitle = "PREVIOUS 100 RACE RESULTS";

    /// <summary>Kilometres in a mile: the run statistics' own, so the table and the display convert alike.</summary>
    public const float KmPerMile = RaceStats.KmPerMile;

    /// <summary>Rank number label of each visible row (row 0 at the top).</summary>
    public Label[] rank = new Label[Rows];
    /// <summary>Name label of each visible row.</summary>
    public Label[] username = new Label[Rows];
    /// <summary>Distance label of each visible row.</summary>
    public Label[] dist = new Label[Rows];
    /// <summary>The mark beside a row's name when the service verified that result from its replay (none where the panel has no marks).</summary>
    public GameObject[] verifiedMark = new GameObject[Rows];
    /// <summary>Bar that marks the player's row.</summary>
    public GameObject highlightObj;
    /// <summary>Rectangle of <see cref="highlightObj"/>, moved vertically to the player's row.</summary>
    public RectTransform highlightRect;
    /// <summary>Vertical anchored position of the bar for rows 0-3.</summary>
    public float[] highlightPositions = [-127.9f, -236.5f, -345.6f, -453.7f];
    /// <summary>Scroll state of the window.</summary>
    public int topRank = 98;
    /// <summary>The player's current rank, 1-100; the run end reads it as the final rank.</summary>
    public int playerRank = 100;
    /// <summary>Row (0-3) that holds the player.</summary>
    public int highlightPos = 3;
    /// <summary>Names of the other results, best first.</summary>
    public string[] usernameList = BuiltInResults.Names();
    /// <summary>Their distances in hundredths of the current unit, best first; index <c>playerRank - 2</c> is the result just above the player.</summary>
    public int[] distList = BuiltInResults.Distances();
    /// <summary>Whether the service verified each result from its replay, same order; the built-in results are not.</summary>
    public bool[] verifiedList = new bool[BuiltInResults.Count];
    /// <summary>Name shown in the player's row; "You" until the profile has a name.</summary>
    public string playerName = "You";
    /// <summary>Title above the table.</summary>
    public Label leaderboardTitle;
    /// <summary>True once the table holds the online service's results.</summary>
    public bool loadedOnline;

    // Given when the scene is composed (Bind): the player's distance, the unit and name, and the
    // run end, whose game-over flag freezes the table while its screen is up.
    [Required] private RaceStats raceStats;
    [Required] private SaveLoad saveLoad;
    [Required] private Flow.GameOver gameOver;

    // The player's row distance is only rewritten when it changes, so a car at rest makes no garbage.
    private int _shownPlayerDist = int.MinValue;
    private bool _shownInMiles;

    private bool InMiles => saveLoad != null && saveLoad.unitsInMiles;

    /// <summary>The player's distance in hundredths of the current unit (0 without run statistics).</summary>
    public int PlayerDistance => raceStats == null ? 0 : InMiles ? raceStats.DistanceMiles : raceStats.Distance;

    /// <summary>The first rank the window shows: 97 until the first climb of a run, <see cref="topRank"/> after it.</summary>
    public int FirstShownRank => playerRank >= 100 ? 97 : topRank;

    /// <summary>Gives the board its collaborators; <paramref name="runEnd"/> may be left out where no run ends (a board alone).</summary>
    public void Bind(RaceStats stats, SaveLoad profile, Flow.GameOver runEnd)
    {
        raceStats = stats;
        saveLoad = profile;
        gameOver = runEnd;
    }

    /// <summary>The run statistics the player's row reads.</summary>
    public RaceStats RaceStats => raceStats;

    protected override void Start()
    {
        if (raceStats == null || saveLoad == null)
            Log.Log("Leaderboard: no run statistics or profile given; the player's row stays at 00.00 in km");
        if (highlightObj != null) highlightRect ??= highlightObj.GetComponent<RectTransform>();
        CheckTables();

        // The built-in table is in kilometres.
        if (InMiles) ConvertDistListToMiles();
        SetUsername();
        InitLeaderboard();
    }

    protected override void Update()
    {
        if (gameOver != null && gameOver.InGameOver) return;
        UpdateHighlight();
        UpdatePlayerDist();
    }

    /// <summary>Takes the profile's name for the player's row, if it has one.</summary>
    public void SetUsername()
    {
        if (saveLoad == null || !saveLoad.nameSet || string.IsNullOrEmpty(saveLoad.username)) return;
        playerName = saveLoad.username;
        // Until the first climb the player's row is the bottom one.
        SetText(username, highlightPos, playerName);
    }

    /// <summary>Puts the player back at rank 100 on the bottom row for a new run.</summary>
    public void ResetToNew()
    {
        SetUsername();
        topRank = 98;
        playerRank = 100;
        highlightPos = 3;
        MoveHighlight();
        InitLeaderboard();
    }

    /// <summary>Draws the window of a fresh run: ranks 97-99 above the player at 100.</summary>
    public void InitLeaderboard()
    {
        for (int row = 0; row < Rows - 1; row++) DrawOtherRow(row, 97 + row, 96 + row);
        SetText(rank, Rows - 1, "100");
        SetText(username, Rows - 1, playerName);
        ShowMark(Rows - 1, false);
        _shownPlayerDist = int.MinValue;
        UpdatePlayerDist();
    }

    /// <summary>One step of the climb: passes the result just above when the player's distance is strictly greater.</summary>
    public void UpdateHighlight()
    {
        if (playerRank < 2) return;
        int above = distList[playerRank - 2];
        if (PlayerDistance <= above) return;
        if (playerRank > 99 || topRank == 1)
        {
            highlightPos--;
            MoveHighlight();
        }
        playerRank--;
        UpdateRankings();
    }

    /// <summary>Redraws the window after a climb: it scrolls up one rank until its top rank is 1.</summary>
    public void UpdateRankings()
    {
        if (topRank != 1) topRank--;
        DrawWindow(topRank);
    }

    /// <summary>Writes the player's distance (current unit, "00.00") into the player's row.</summary>
    public void UpdatePlayerDist()
    {
        int d = PlayerDistance;
        bool miles = InMiles;
        if (d == _shownPlayerDist && miles == _shownInMiles) return;
        _shownPlayerDist = d;
        _shownInMiles = miles;
        SetText(dist, highlightPos, FormatDistance(d));
    }

    /// <summary>Converts the table from kilometres to miles in place and redraws the window.</summary>
    public void ConvertDistListToMiles() => Convert(toMiles: true);

    /// <summary>Converts the table from miles to kilometres in place and redraws the window.</summary>
    public void ConvertDistListToKm() => Convert(toMiles: false);

    /// <summary>
    /// Replaces the table with the online results (scores in hundredths of a kilometre, best
    /// first): the first <c>nameList.Count - 1</c> pairs are copied (the reply's closing line feed
    /// leaves one empty name at the end), at most 99; the rest keep their entries. Then the player
    /// starts again at rank 100 and the title turns to <see cref="OnlineTitle"/>.
    /// </summary>
    public void LoadOnlineScores(IReadOnlyList<string> nameList, IReadOnlyList<int> scoreList, IReadOnlyList<bool> verified = null)
    {
        ArgumentNullException.ThrowIfNull(nameList);
        ArgumentNullException.ThrowIfNull(scoreList);
        int count = Math.Min(Math.Min(nameList.Count - 1, scoreList.Count), BuiltInResults.Count);
        bool miles = InMiles;
        for (int j = 0; j < count; j++)
        {
            usernameList[j] = nameList[j] ?? "";
            distList[j] = miles ? ToMiles(scoreList[j]) : scoreList[j];
            verifiedList[j] = verified != null && j < verified.Count && verified[j];
        }
        ResetToNew();
        if (leaderboardTitle != null) leaderboardTitle.Text = OnlineTitle;
        loadedOnline = true;
    }

    /// <summary>Hundredths of a kilometre to hundredths of a mile, rounded half to even in single precision.</summary>
    public static int ToMiles(int hundredthsKm) => RunLabels.Round(hundredthsKm / KmPerMile);

    /// <summary>Hundredths of a mile to hundredths of a kilometre, rounded half to even in single precision.</summary>
    public static int ToKm(int hundredthsMiles) => RunLabels.Round(hundredthsMiles * KmPerMile);

    /// <summary>A distance in hundredths as shown in a row: 5 reads "00.05", 1234 reads "12.34".</summary>
    public static string FormatDistance(int hundredths) => RunLabels.Hundredths(hundredths);

    /// <summary>
    /// The index into the table of the result a row shows, or -1 for the player's row. A row above
    /// the player shows the result of its own rank; one below it (or at rank 100 and beyond) the
    /// result one rank up, because the player takes a place in between.
    /// </summary>
    public int EntryIndexForRow(int row, int shownRank)
    {
        if (row == highlightPos) return -1;
        return row < highlightPos && shownRank <= 99 ? shownRank - 1 : shownRank - 2;
    }

    private void Convert(bool toMiles)
    {
        for (int i = 0; i < distList.Length; i++) distList[i] = toMiles ? ToMiles(distList[i]) : ToKm(distList[i]);
        DrawWindow(FirstShownRank);
        _shownPlayerDist = int.MinValue;
        UpdatePlayerDist();
    }

    private void DrawWindow(int firstRank)
    {
        for (int row = 0; row < Rows; row++)
        {
            int r = firstRank + row;
            int index = EntryIndexForRow(row, r);
            if (index < 0)
            {
                SetText(rank, row, RunLabels.Whole(r));
                SetText(username, row, playerName);
                // The run being driven has no verdict yet.
                ShowMark(row, false);
                // The distance moved rows with the player: write it again.
                _shownPlayerDist = int.MinValue;
            }
            else
            {
                DrawOtherRow(row, r, index);
            }
        }
        UpdatePlayerDist();
    }

    private void DrawOtherRow(int row, int shownRank, int index)
    {
        SetText(rank, row, RunLabels.Whole(shownRank));
        SetText(username, row, usernameList[index]);
        SetText(dist, row, FormatDistance(distList[index]));
        ShowMark(row, verifiedList[index]);
    }

    private void ShowMark(int row, bool on)
    {
        var mark = verifiedMark?[row];
        if (mark != null && mark.ActiveSelf != on) mark.SetActive(on);
    }

    private void MoveHighlight()
    {
        if (highlightRect == null) return;
        var p = highlightRect.AnchoredPosition;
        highlightRect.AnchoredPosition = new System.Numerics.Vector2(p.X, highlightPositions[highlightPos]);
    }

    private static void SetText(Label[] labels, int row, string text)
    {
        var label = labels?[row];
        if (label != null) label.Text = text;
    }

    // A misbuilt board fails once, loudly, and then stays off instead of failing every frame.
    private void CheckTables()
    {
        string problem = null;
        if (usernameList == null || distList == null || usernameList.Length != BuiltInResults.Count || distList.Length != BuiltInResults.Count)
            problem = $"needs {BuiltInResults.Count} names and {BuiltInResults.Count} distances";
        else if (verifiedList == null || verifiedList.Length != BuiltInResults.Count)
            problem = $"needs {BuiltInResults.Count} verdicts (verified or not)";
        else if (rank == null || username == null || dist == null || rank.Length != Rows || username.Length != Rows || dist.Length != Rows)
            problem = $"needs {Rows} rank, name and distance labels";
        else if (highlightPositions == null || highlightPositions.Length != Rows)
            problem = $"needs {Rows} highlight positions";
        if (problem == null) return;
        Enabled = false;
        throw new InvalidOperationException($"Leaderboard on '{Name}' {problem}.");
    }
}
