#nullable enable
using Crestline.Engine.Rendering;
using Crestline.Engine.Rendering.Drawing;
using Crestline.Game.Content.Areas;
using Crestline.Game.World;

namespace Crestline.Game.Content.Backgrounds;

/// <summary>
/// Paints and keeps the background pictures: the four skies, and for each area its eight
/// layer 1 and 2 pictures (dawn, day, dusk, night of the far layer, then of the near layer). An
/// area is painted the first time it is asked for (its two layers once in daylight colours, then
/// lit for the four times of day, on several cores) and the most recent few are kept. Safe to use
/// from several threads. The textures are handed out deferred: a picture is read from the
/// <see cref="PictureCache"/> or painted (with the rest of its group) only when it is first drawn or
/// <see cref="Prepare"/>d, so the times of day not on screen cost nothing until the cycle reaches them.
/// </summary>
public sealed class BackdropPictures : IAreaPictureSource
{
    private static readonly Lazy<BackdropPictures> SharedInstance = new(() => new BackdropPictures());

    private readonly object _areaGate = new(), _skyGate = new();
    private readonly List<(Area area, Texture[] pictures)> _areas = new(); // most recent first
    private Texture[]? _skies;

    /// <param name="keptAreas">How many areas' pictures to keep (about 30 MB each); older ones are painted again when needed.</param>
    /// <param name="parallel">Paint on several cores (false paints on the calling thread only, for timing).</param>
    public BackdropPictures(int keptAreas = 2, bool parallel = true)
    {
        if (keptAreas < 1) throw new ArgumentOutOfRangeException(nameof(keptAreas), $"At least one area must be kept, got {keptAreas}.");
        KeptAreas = keptAreas;
        Parallel = parallel;
    }

    /// <summary>The pictures the game's scene uses.</summary>
    public static BackdropPictures Shared => SharedInstance.Value;

    public int KeptAreas { get; }
    public bool Parallel { get; }

    /// <summary>The sky of <paramref name="time"/>; the four are painted together the first time.</summary>
    public Texture Sky(TimeOfDay time)
    {
        lock (_skyGate)
        {
            if (_skies == null)
            {
                var members = new (string, string, int, int)[4];
                for (int i = 0; i < 4; i++)
                    members[i] = ($"sky/{(TimeOfDay)i}/{BackdropLayout.SkyWidth}x{BackdropLayout.SkyHeight}", "bg0" + (TimeOfDay)i, BackdropLayout.SkyWidth, BackdropLayout.SkyHeight);
                _skies = PictureCache.Shared.DeferredGroup(members, () => Run(4, i => SkyPainter.Draw((TimeOfDay)i).Pixels));
                foreach (var sky in _skies) sky.Wrap = TextureWrap.Repeat;
            }
            return _skies[(int)time];
        }
    }

    /// <summary>Paints <paramref name="pictures"/> now, side by side on several cores, unless the picture cache has them (see <see cref="PictureCache.MakeAhead"/>).</summary>
    public static void Prepare(params Texture[] pictures) => PictureCache.Shared.MakeAhead(pictures);

    /// <summary>The eight pictures of <paramref name="area"/>.</summary>
    public Texture[] LoadArea(Area area)
    {
        ArgumentNullException.ThrowIfNull(area);
        lock (_areaGate)
        {
            int i = _areas.FindIndex(a => a.area == area);
            if (i >= 0)
            {
                var hit = _areas[i];
                _areas.RemoveAt(i);
                _areas.Insert(0, hit);
                return (Texture[])hit.pictures.Clone();
            }
            var made = PaintArea(area);
            _areas.Insert(0, (area, made));
            if (_areas.Count > KeptAreas) _areas.RemoveAt(_areas.Count - 1);
            return (Texture[])made.Clone();
        }
    }

    Texture[]? IAreaPictureSource.LoadArea(Area area) => LoadArea(area);

    /// <summary>True when the area's pictures are kept and need no painting.</summary>
    public bool IsKept(Area area)
    {
        lock (_areaGate) return _areas.Exists(a => a.area == area);
    }

    private Texture[] PaintArea(Area area)
    {
        var members = new (string, string, int, int)[8];
        for (int i = 0; i < 8; i++)
        {
            bool isFar = i < 4;
            var time = (TimeOfDay)(i % 4);
            int w = isFar ? BackdropLayout.FarWidth : BackdropLayout.NearWidth, h = isFar ? BackdropLayout.FarHeight : BackdropLayout.NearHeight;
            string name = $"bg{(isFar ? 1 : 2)}{time}{area.Key}";
            members[i] = ($"area/{name}/{w}x{h}", name, w, h);
        }
        var pictures = PictureCache.Shared.DeferredGroup(members, () => Array.ConvertAll(PaintAreaNow(area), t => t.Pixels));
        foreach (var p in pictures) p.Wrap = TextureWrap.Repeat;
        return pictures;
    }

    private Texture[] PaintAreaNow(Area area)
    {
        var painter = area.Painter;
        var far = new LayerArt(BackdropLayout.FarWidth, BackdropLayout.FarHeight);
        var near = new LayerArt(BackdropLayout.NearWidth, BackdropLayout.NearHeight);
        var painted = Run(2, i =>
        {
            var art = i == 0 ? far : near;
            if (i == 0) painter.PaintFar(art); else painter.PaintNear(art);
            var rgba = art.ToRgba();
            return (rgba, pulledIn: LayerGrade.PullInEdges(rgba, art.Width, art.Height));
        });
        return Run(8, i =>
        {
            bool isFar = i < 4;
            var time = (TimeOfDay)(i % 4);
            var (rgba, pulledIn) = painted[isFar ? 0 : 1];
            string name = $"bg{(isFar ? 1 : 2)}{time}{area.Key}";
            return LayerGrade.Apply(name, isFar ? far : near, rgba, pulledIn, time, isFar);
        });
    }

    private T[] Run<T>(int count, Func<int, T> make)
    {
        var result = new T[count];
        if (Parallel) System.Threading.Tasks.Parallel.For(0, count, i => result[i] = make(i));
        else for (int i = 0; i < count; i++) result[i] = make(i);
        return result;
    }
}
