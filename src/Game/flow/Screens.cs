using Crestline.Engine.Scenes;


namespace Crestline.Game.Flow;

/// <summary>Showing and hiding the parts of the game's screens, which may be missing from a small scene.</summary>
internal static class Screens
{
    /// <summary>Shows or hides <paramref name="go"/>; nothing for a missing or destroyed object, or one already so.</summary>
    public static void Show(GameObject go, bool on)
    {
        if (go != null && !go.IsDestroyed && go.ActiveSelf != on) go.SetActive(on);
    }
}
