/*
 * Builds a contact sheet by riding along in the game's own host loop: a layer sets up a view
 * before one tick and copies the rendered frame in a later one. Write starts the host and Load
 * picks up the level controller. BeforeTick then steps each level through three phases, build,
 * overview shot and close-up shot, with _phase, _wait and _level carrying the state between ticks.
 * Grab pastes each shot into the shared canvas, which is saved once after the last level.
 */
using System.IO;
using Crestline.Desktop;
using Crestline.Desktop.Hosting;
using Crestline.Engine.Rendering;
using Crestline.Engine.Rendering.Drawing;
using Crestline.Engine.Scenes;
using Crestline.Engine.Timing;
using Crestline.Game;
using Crestline.Game.Content.Levels;
using Crestline.Game.Flow;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Crestline.Tools;

/// <summary>
/// level-sheet: one picture of all 50 levels, drawn by the game's own renderer offscreen. Each
/// level gets a row: the whole course squeezed sideways into one view (heights kept, so hills look
/// steeper than they are) and a close-up at the game's own lens a third of the way along.
/// </summary>
public sealed class LevelSheet : IHostLayer
{
    private const int TileW = 640, TileH = 180, CloseW = 320, Columns = 2;
    private const float OverviewLens = 14f, CloseLens = 4.5f;

    private readonly PixelCanvas _sheet;
    private readonly string _path;
    private LevelController _campaign;
    /// <summary>
    /// _wait counts ticks to let pass before the next phase acts: set to 2, it skips two ticks and
    /// the third does the work.
    /// </summary>
    private int _level = 1, _phase, _wait;

    private LevelSheet(string path)
    {
        _path = path;
        // Rounds up so an odd last level still gets a row: 5 levels in 2 columns give (5 + 1) / 2
        // = 3.
        int rows = (LevelController.LevelCount + Columns - 1) / Columns;
        _sheet = new PixelCanvas(Columns * (TileW + CloseW), rows * TileH);
        _sheet.Clear(Color.FromHex("#101820"));
    }

    public static int Write(string path)
    {
        var options = new LaunchOptions { ProfileDir = Path.Combine(Path.GetTempPath(), "crestline-level-sheet"), Frames = 100_000, Level = 1 };
        var services = CrestlineGame.CreateServices(options);
        var sheet = new LevelSheet(path);
        using var host = new CrestlineHost(options, services) { FrameSamples = 4 };
        host.AddLayer(sheet);
        host.Run();
        return File.Exists(path) ? 0 : 1;
    }

    public void Load(CrestlineHost host) => _campaign = host.Scene.Find("Controller").GetComponent<LevelController>();

    public void BeforeTick(CrestlineHost host)
    {
        var scene = host.Scene;
        // Nothing moves: the pictures show the levels as they are laid.
        scene.Time.TimeScale = 0f;
        if (_wait-- > 0) return;
        var cam = scene.FindWithTag("MainCamera").GetComponent<Camera>();
        if (_campaign.FollowCamera != null) _campaign.FollowCamera.Enabled = false;
        var def = LevelCatalog.Load().Levels[_level - 1];
        switch (_phase)
        {
            case 0: // build the level, squeeze it into the view
            {
                // The level already standing must go first, or its pieces would show in the new
                // level's picture.
                if (_campaign.levelData != null) scene.Destroy(_campaign.levelData);
                _campaign.currentLevel = _level;
                _campaign.AddLevel();
                var (left, right) = def?.Extent() ?? (0, 100);
                // The orthographic size is half the view's height, so this is the full width seen.
                // A course from 0 to 100 at aspect 16:9 gets 49.8 / 100 = 0.498 as its sideways
                // scale, and the camera centres on the scaled middle, 24.9.
                float width = OverviewLens * 2 * cam.Aspect;
                _campaign.levelData.Transform.LocalScale = new System.Numerics.Vector3(width / (right - left), 1, 1);
                cam.OrthographicSize = OverviewLens;
                cam.Transform.Position = new System.Numerics.Vector3(width / (right - left) * (left + right) / 2, 2f, -10);
                _phase = 1; _wait = 2;
                break;
            }
            case 1:
                // Grab reads the frame already drawn, so it has to run before the scale and camera
                // change for the close-up.
                Grab(host, 0, TileW);
                _campaign.levelData.Transform.LocalScale = System.Numerics.Vector3.One;
                {
                    var (left, right) = def?.Extent() ?? (0, 100);
                    float x = left + (right - left) / 3;
                    cam.OrthographicSize = CloseLens;
                    cam.Transform.Position = new System.Numerics.Vector3(x, (def?.SurfaceAt(x) ?? 0) + 1.5f, -10);
                }
                _phase = 2; _wait = 2;
                break;
            case 2:
                // _level still names the pictured level here; raising it before this call would
                // put the close-up in the next level's tile.
                Grab(host, TileW, CloseW);
                _phase = 0;
                if (++_level > LevelController.LevelCount)
                {
                    PngWriter.Save(_sheet.ToTexture("levels"), _path);
                    Console.WriteLine($"wrote {_path} ({_sheet.Width} x {_sheet.Height})");
                    host.Exit();
                }
                break;
        }
    }

    public void Draw(CrestlineHost host) { }

    // Copies the middle band of the last frame into this level's tile, scaled to fit.
    private void Grab(CrestlineHost host, int tileX, int tileW)
    {
        var frame = host.FrameTarget;
        int w = frame.Width, h = frame.Height;
        var px = new XnaColor[w * h];
        frame.GetData(px);
        var bytes = new byte[w * h * 4];
        // Alpha is forced to opaque, so whatever the frame holds there cannot let the sheet's
        // background through.
        for (int i = 0; i < px.Length; i++) { bytes[4 * i] = px[i].R; bytes[4 * i + 1] = px[i].G; bytes[4 * i + 2] = px[i].B; bytes[4 * i + 3] = 255; }
        var tex = new Texture("frame", w, h, bytes);
        float scale = (float)tileW / w;
        // The band is as tall as the tile once scaled: a 1280 x 720 frame in a 640 wide tile has
        // scale 0.5, so 360 rows are taken, starting at row 180.
        int bandH = (int)(TileH / scale);
        int y0 = (h - bandH) / 2;
        // Levels fill the sheet left to right, then down: level 4 lands in column 1, row 1,
        // counted from 0.
        int col = (_level - 1) % Columns, row = (_level - 1) / Columns;
        float ox = col * (TileW + CloseW) + tileX, oy = row * TileH;
        _sheet.Save();
        _sheet.DrawImage(tex, new RectInt(0, y0, w, bandH), ox, oy, scale);
        _sheet.Restore();
        // Only the overview sits at offset 0, so each level is captioned once.
        if (tileX == 0)
        {
            string caption = $"LEVEL {_level:00}  {LevelThemes.StageNameOf(_level).ToUpperInvariant()}";
            var size = PixelCanvas.MeasureDebugText(caption, 14);
            _sheet.Fill(VectorPath.RoundedRect(ox + 6, oy + 6, size.X + 16, size.Y + 12, 6), Color.FromHex("#16202e").WithAlpha(0.8f));
            _sheet.DrawDebugText(caption, ox + 14, oy + 12, 14, Color.White);
        }
        _sheet.Stroke(VectorPath.Rect(ox, oy, tileW, TileH), Color.FromHex("#101820"), 2f);
    }
}
