using Crestline.Game.Content.Areas;

namespace Crestline.Game.Tests.World;

/// <summary>The game's areas by key, for tests that name them, and rows from outside the game's catalogue.</summary>
internal static class TestAreas
{
    public static AreaCatalogue Standard => AreaCatalogue.Standard;

    /// <summary>The game's area <paramref name="key"/> ("Desert", "Snow" …).</summary>
    public static Area Of(string key) => Standard.Find(key) ?? throw new ArgumentException($"The game has no area \"{key}\".", nameof(key));

    /// <summary>A row that looks like <paramref name="like"/> under another key, in no catalogue until a test puts it in one.</summary>
    public static Area Stray(string key, string like = "Desert")
    {
        var model = Of(like);
        return new Area { Key = key, Painter = model.Painter, Dust = model.Dust, Ground = model.Ground, Stage = model.Stage, Tyre = model.Tyre };
    }
}
