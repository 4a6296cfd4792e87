using Crestline.Engine;
using Crestline.Game.Flow;

namespace Crestline.Game.Content.Levels;

/// <summary>Starts the campaign at one level when the scene starts (<c>--level N</c>, the level check and sheet), without the mode switch.</summary>
public sealed class LevelLaunch : Component
{
    /// <summary>The level to build, 1 … 50.</summary>
    public int level = 1;

    protected override void Start()
    {
        var campaign = GetComponent<LevelController>();
        if (campaign == null) { Log.Error($"{this}: no LevelController beside it; no level built"); return; }
        // The run statistics count every run as endless until the mode switch is in the game, and
        // would caption the endless level here; in the campaign the caption is the level's.
        var stats = GetComponent<Profile.RaceStats>();
        if (stats != null) stats.levelText = null;
        campaign.isFromLaunch = false;
        campaign.currentLevel = level;
        campaign.AddLevel();
    }
}
