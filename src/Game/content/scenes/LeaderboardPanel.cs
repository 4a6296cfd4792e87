using System.Numerics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Scenes;
using Crestline.Engine.UI;
using Crestline.Game.Services;

namespace Crestline.Game.Content.Scenes;

/// <summary>
/// The leaderboard's four-row window on the in-run display: a title, a blue bar behind the
/// player's row and, per row, rank, name, the mark of a result the service verified from its
/// replay (a green tick), and distance. Right-hand side under the speed, scaled
/// down as a whole so its inner layout keeps the bar's row positions (-127.9 … -453.7).
/// </summary>
public static class LeaderboardPanel
{
    /// <summary>Scale of the panel on the 1920 × 1080 canvas.</summary>
    public const float Scale = 0.5f;

    private const float Width = 720, Height = 530, RowHeight = 100;

    /// <summary>
    /// Builds the panel "Leaderboard" under <paramref name="canvasTransform"/> (the in-run display
    /// "In Game UI") and adds the <see cref="Leaderboard"/> to the display object, wired to its labels.
    /// Call while the scene is being built.
    /// </summary>
    public static Leaderboard Build(Scene scene, Transform canvasTransform, Sprite verifiedMark = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(canvasTransform);

        var panel = UiKit.Rect(scene, "Leaderboard", canvasTransform, new(1, 1), new(-32, -180), new(Width, Height));
        panel.Transform.LocalScale = new Vector3(Scale, Scale, 1);
        UiKit.Panel(panel, UiKit.PanelColor, 40);

        var board = canvasTransform.GameObject.AddComponent<Leaderboard>();

        var titleRect = UiKit.Rect(scene, "Leaderboard Title", panel.Transform, new(0.5f, 1), new(0, -45), new(Width - 40, 70), new(0.5f, 0.5f));
        board.leaderboardTitle = UiKit.Text(titleRect, BuiltInResults.Title, 40, color: HudArt.Gold);

        // The bar first, so the rows draw over it.
        var bar = UiKit.Rect(scene, "Leaderboard Highlight", panel.Transform, new(0.5f, 1), new(0, board.highlightPositions[3]), new(Width - 30, RowHeight - 8), new(0.5f, 0.5f));
        var barImage = bar.GameObject.AddComponent<Image>();
        // Blue like the mode button: the white row text stays readable on it.
        barImage.Color = Color.FromHex("#3a7bd5");
        barImage.CornerRadius = 24;
        barImage.RaycastTarget = false;
        board.highlightObj = bar.GameObject;
        board.highlightRect = bar;

        for (int row = 0; row < Leaderboard.Rows; row++)
        {
            var rowRect = UiKit.Rect(scene, $"Leaderboard Row {row}", panel.Transform, new(0.5f, 1), new(0, board.highlightPositions[row]), new(Width - 40, RowHeight), new(0.5f, 0.5f));
            var t = rowRect.Transform;
            board.rank[row] = UiKit.Text(UiKit.Rect(scene, "Rank", t, new(0, 0.5f), new(0, 0), new(110, RowHeight), new(0, 0.5f)), "", 44, TextAnchor.MiddleLeft);
            board.username[row] = UiKit.Text(UiKit.Rect(scene, "Name", t, new(0, 0.5f), new(120, 0), new(300, RowHeight), new(0, 0.5f)), "", 40, TextAnchor.MiddleLeft);
            if (verifiedMark != null)
            {
                var mark = UiKit.Picture(UiKit.Rect(scene, "Verified Mark", t, new(0, 0.5f), new(428, 0), new(50, 50), new(0, 0.5f)), verifiedMark);
                board.verifiedMark[row] = mark.GameObject;
                mark.GameObject.SetActive(false);
            }
            // Names run up to 20 characters: a long one ends in "…" before the distance column.
            board.username[row].Ellipsis = true;
            board.dist[row] = UiKit.Text(UiKit.Rect(scene, "Distance", t, new(1, 0.5f), new(0, 0), new(200, RowHeight), new(1, 0.5f)), "", 44, TextAnchor.MiddleRight);
        }
        return board;
    }
}
