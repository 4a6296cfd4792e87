using Crestline.Engine.Scenes;


namespace Crestline.Game.Services;

/// <summary>
/// Keeps a developer's runs off the online table: when it starts, it puts the high-score client
/// on the same object into developer mode (no score posted, fetching unchanged) in a debug build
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

    protected override void Start()
    {
        if (!IsDebugBuild && !isDeveloperMode) return;
        var highscore = GetComponent<SQL_Highscore>();
        if (highscore == null)
        {
            Log.Log("DeveloperMode: no SQL_Highscore on \"" + Name + "\"; nothing to keep from posting");
            return;
        }
        highscore.developerMode = true;
        Log.Log(OnLine + (IsDebugBuild ? " (debug build)" : ""));
    }
}
