#nullable enable
using Crestline.Engine.Scenes;


namespace Crestline.Game.Services;

/// <summary>
/// Keeps a developer's runs off the online table: when it starts, it puts the high-score client
/// it is given into developer mode (no score posted, fetching unchanged) in a debug build
/// or when <see cref="isDeveloperMode"/> is set in the scene. It never switches developer mode
/// off. Sits on the manager object "Controller".
/// </summary>
public sealed class DeveloperMode : Component
{
    /// <summary>Developer mode in any build.</summary>
    public bool isDeveloperMode;

    /// <summary>This is a debug build of the game.</summary>
    public static bool IsDebugBuild =>
#if DEBUG
        true;
#else
        false;
#endif

    /// <summary>The line that says scores stay on this machine.</summary>
    public const string OnLine = "Developer mode: no scores are posted";

    // The high-score client it keeps from posting, given when the scene is composed.
    [Required] private SQL_Highscore? highscore;

    /// <summary>Gives developer mode the high-score client it keeps from posting.</summary>
    public void Bind(SQL_Highscore? client) => highscore = client;

    protected override void Start()
    {
        if (!IsDebugBuild && !isDeveloperMode) return;
        if (highscore == null)
        {
            Log.Log("DeveloperMode: no SQL_Highscore given; nothing to keep from posting");
            return;
        }
        highscore.developerMode = true;
        Log.Log(OnLine + (IsDebugBuild ? " (debug build)" : ""));
    }
}
