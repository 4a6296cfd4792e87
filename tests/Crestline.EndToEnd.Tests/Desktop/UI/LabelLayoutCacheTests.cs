/*
 * Checks when LabelLayoutCache may hand back a label's earlier layout and when it must build a new
 * one. Make sets up a scene with one label on a canvas and a fresh cache, and the tests call
 * LayoutOf around a change and watch BuildCount or the pieces. Nothing tells the cache about a
 * change, so LayoutOf itself has to notice it.
 */
using System.Numerics;
using Crestline.Desktop;
using Crestline.Desktop.Rendering;
using Crestline.Desktop.Text;
using Crestline.Desktop.UI.Text;
using Crestline.Engine.Inputs;
using Crestline.Engine.Rendering;
using Crestline.Engine.Rendering.Drawing;
using Crestline.Engine.Scenes;
using Crestline.Engine.Services;
using Crestline.Engine.UI;

namespace Crestline.EndToEnd.Tests;

public class LabelLayoutCacheTests
{
    /// <summary>
    /// Loaded once and shared by the tests; the layouts and BuildCount belong to the cache in each
    /// Fixture.
    /// </summary>
    private static readonly UiFont Font = new(TextRenderer.LoadFontBytes());

    public sealed class Fixture
    {
        public Scene Scene;
        public Label Label;
        public LabelLayoutCache Cache = new(Font);
    }

    private static Fixture Make()
    {
        var f = new Fixture { Scene = new Scene() };
        f.Scene.Input.SetScreenSize(1920, 1080);
        f.Scene.Build(s =>
        {
            var canvas = s.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            var root = canvas.AddComponent<RectTransform>();
            var go = s.CreateObject("Score", root.Transform);
            go.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(100, 100), new Vector2(400, 100));
            f.Label = go.AddComponent<Label>();
            // No sheet called coin-spin is registered yet, so at first the tag takes no room in
            // the line.
            f.Label.Text = "Score <sprite=\"coin-spin\" index=0>";
        });
        f.Scene.Tick(1 / 60f);
        return f;
    }

    [Fact]
    public void A_steady_label_is_laid_out_once()
    {
        var f = Make();
        var first = f.Cache.LayoutOf(f.Label, out var face);
        for (int i = 0; i < 3; i++) Assert.Same(first, f.Cache.LayoutOf(f.Label, out _));
        Assert.Equal(1, f.Cache.BuildCount);
        // The fixture sets no font size, so 32 is what the label comes to by itself on a 1920 by
        // 1080 screen.
        Assert.Equal(Font.LineSizeFor(32f), (int)face.LineHeight);
    }

    /// <summary>
    /// The flag says whether a new layout is due. Colour and position leave the pieces where they
    /// are within the label's rectangle, while a late sheet gives the sprite a width it did not
    /// have.
    /// </summary>
    public static TheoryData<string, Action<Fixture>, bool> Changes => new()
    {
        { "colour", f => f.Label.Color = Color.Red, false },
        { "position", f => f.Label.RectTransform.AnchoredPosition = new Vector2(300, 500), false },
        { "text", f => f.Label.Text = "Best", true },
        { "font size", f => f.Label.FontSize = 40, true },
        { "alignment", f => f.Label.Alignment = TextAnchor.MiddleRight, true },
        { "width", f => f.Label.RectTransform.SizeDelta = new Vector2(300, 100), true },
        { "screen size (canvas scale)", f => { f.Scene.Input.SetScreenSize(2560, 1440); f.Scene.Tick(1 / 60f); }, true },
        { "a sheet registered after the label", f => f.Scene.Rendering.SpriteSheets["coin-spin"] = new[] { new Sprite("coin", new Texture("coin", 8, 8)) }, true },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Only_changes_that_move_the_text_lay_it_out_again(string what, Action<Fixture> change, bool relayout)
    {
        var f = Make();
        // This first call brings BuildCount to 1, so after the change 2 means laid out again and 1
        // means reused.
        f.Cache.LayoutOf(f.Label, out _);
        change(f);
        f.Cache.LayoutOf(f.Label, out _);
        Assert.True((f.Cache.BuildCount == 2) == relayout, $"{what}: {f.Cache.BuildCount} layouts");
    }

    [Fact]
    public void A_sprite_whose_sheet_arrives_later_takes_its_place_in_the_line()
    {
        var f = Make();
        Assert.DoesNotContain(f.Cache.LayoutOf(f.Label, out _).Pieces.ToArray(), p => p.Kind == TextRunKind.Sprite);
        // The sheet goes straight into the scene's table and the label is not touched, yet the
        // next call must find it.
        f.Scene.Rendering.SpriteSheets["coin-spin"] = new[] { new Sprite("coin", new Texture("coin", 8, 8)) };
        Assert.Contains(f.Cache.LayoutOf(f.Label, out _).Pieces.ToArray(), p => p.Kind == TextRunKind.Sprite);
    }

    /// <summary>
    /// Both the layout and the face come back null, so a caller must check before drawing.
    /// </summary>
    [Fact]
    public void A_label_with_no_font_size_has_no_layout()
    {
        var f = Make();
        f.Label.FontSize = 0;
        Assert.Null(f.Cache.LayoutOf(f.Label, out var face));
        Assert.Null(face);
    }
}
