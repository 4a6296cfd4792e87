/*
 * Covers deferred textures, which make their pixels on demand, and PictureCache, which stores
 * painted pictures in a folder so that a later start reads them instead of painting. A second
 * PictureCache.Create on the same TempFolder plays the part of the next start. Painters bump a
 * local counter, and the tests compare that counter with the pixels to tell whether a picture was
 * painted or read. Damaged or missing files, band-wise reading, groups, old build folders and
 * running without a folder follow the same scheme, with log lines collected where a message is
 * expected.
 */
using System.Numerics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Rendering.Drawing;
using Crestline.Engine.Services;
using Crestline.Engine.Tests.Services;

namespace Crestline.Engine.Tests.Drawing;

public class PictureCacheTests
{
    /// <summary>
    /// Steps of 7 wrap at 256 and repeat only after 256 bytes, so a shifted row or swapped channel
    /// shows up in small pictures. The salt tells pictures of equal size apart.
    /// </summary>
    private static byte[] Pattern(int w, int h, byte salt)
    {
        var px = new byte[w * h * 4];
        for (int i = 0; i < px.Length; i++) px[i] = (byte)(i * 7 + salt);
        return px;
    }

    /// <summary>
    /// The returned list keeps growing as the log is written to, so a test can take it first and
    /// inspect it after the cache has run.
    /// </summary>
    private static (DebugLog Log, List<string> Lines) Log()
    {
        var log = new DebugLog { WriteToConsole = false };
        var lines = new List<string>();
        log.LineWritten += lines.Add;
        return (log, lines);
    }

    [Fact]
    public void A_deferred_texture_makes_its_pixels_when_asked_and_again_after_one_release_only()
    {
        int made = 0;
        var t = Texture.Deferred("t", 2, 3, () => { made++; return Pattern(2, 3, 1); });
        // Size is known before the painter has run; only reading Pixels may call it.
        Assert.Equal((2, 3, false, 0), (t.Width, t.Height, t.HasPixels, made));

        Assert.Equal(Pattern(2, 3, 1), t.Pixels);
        Assert.Equal(1, made);
        // The first release succeeds because the painter can supply the bytes again, which the
        // next read of Pixels makes it do.
        Assert.True(t.ReleasePixels());
        Assert.False(t.HasPixels);
        Assert.Equal(Pattern(2, 3, 1), t.Pixels);
        Assert.Equal(2, made);
        // Asked for again after a release: the pixels stay, so code that reads them now and then does not remake them each time.
        Assert.False(t.ReleasePixels());
        _ = t.Pixels;
        Assert.Equal(2, made);
    }

    [Fact]
    public void Textures_that_cannot_remake_their_pixels_keep_them()
    {
        // Built without a painter, so releasing its pixels would lose them for good.
        var plain = new Texture("plain", 1, 1);
        Assert.False(plain.ReleasePixels());

        // Changed by hand: nothing could make those pixels again.
        var changed = Texture.Deferred("changed", 1, 1, () => new byte[] { 1, 2, 3, 4 });
        changed.Pixels[0] = 9;
        // Apply is what declares the edit in place; from here on the painter's output no longer
        // matches the texture and a release must be refused.
        changed.Apply();
        Assert.False(changed.ReleasePixels());
        Assert.Equal(9, changed.Pixels[0]);

        // Applied before it was ever made: made first, then kept.
        var early = Texture.Deferred("early", 1, 1, () => new byte[] { 5, 6, 7, 8 });
        early.Apply();
        Assert.Equal(new byte[] { 5, 6, 7, 8 }, early.Pixels);
        Assert.False(early.ReleasePixels());

        var wrong = Texture.Deferred("wrong", 2, 2, () => new byte[3]);
        // The length is checked when the pixels are first asked for, not when the texture is
        // created: 2 x 2 pixels at four bytes need 16, and the painter returned 3.
        var e = Assert.Throws<InvalidOperationException>(() => wrong.Pixels);
        Assert.Contains("16 bytes", e.Message);
    }

    [Fact]
    public void Pictures_painted_once_are_read_back_by_the_next_start_whole()
    {
        using var folder = new TempFolder();
        // Shared by all three painters and by both caches below, so it stays at 3 only if the
        // second cache paints nothing.
        int painted = 0;
        Texture Paint()
        {
            painted++;
            return new Texture("sky", 4, 2, Pattern(4, 2, 3)) { Wrap = TextureWrap.Repeat, Filter = TextureFilter.Point };
        }
        Sprite PaintSprite()
        {
            painted++;
            // Pivot and rectangle are unusual on purpose: a sprite rebuilt with plain values
            // instead of the stored ones would fail the comparison further down.
            return new Sprite("icon", new Texture("icon tex", 5, 4, Pattern(5, 4, 9)), 160f, new Vector2(0.25f, 0.75f), new RectInt(1, 0, 3, 4));
        }

        var first = PictureCache.Create(folder.Path, null);
        Assert.Equal(Pattern(4, 2, 3), first.GetTexture("k/sky", Paint).Pixels);
        first.GetSprite("k/icon", PaintSprite);
        // A deferred picture is painted only when its pixels are read, so without this read there
        // would be no file for the second cache.
        Assert.Equal(Pattern(2, 2, 5), first.Deferred("k/deferred", "d", 2, 2, () => { painted++; return Pattern(2, 2, 5); }).Pixels);
        Assert.Equal(3, painted);

        var next = PictureCache.Create(folder.Path, null);
        var sky = next.GetTexture("k/sky", Paint);
        var icon = next.GetSprite("k/icon", PaintSprite);
        var deferred = next.Deferred("k/deferred", "d", 2, 2, () => { painted++; return Pattern(2, 2, 5); });
        Assert.False(sky.HasPixels); // read only when needed
        // The painter has not run in this cache, so name, size, wrap and filter can only have come
        // from the stored description.
        Assert.Equal(("sky", 4, 2, TextureWrap.Repeat, TextureFilter.Point), (sky.Name, sky.Width, sky.Height, sky.Wrap, sky.Filter));
        Assert.Equal(Pattern(4, 2, 3), sky.Pixels);
        Assert.Equal(("icon", "icon tex", 160f, new Vector2(0.25f, 0.75f), new RectInt(1, 0, 3, 4)), (icon.Name, icon.Texture.Name, icon.PixelsPerUnit, icon.Pivot, icon.Rect));
        Assert.Equal(Pattern(5, 4, 9), icon.Texture.Pixels);
        Assert.Equal(Pattern(2, 2, 5), deferred.Pixels);
        Assert.Equal(3, painted);
        // Three pictures read from disk and none painted, as counted by the cache itself.
        Assert.Equal((3, 0), (next.Reads, next.Paints));

        // A picture painted in place can still give its copy back: it reads its own file when needed again.
        var fresh = PictureCache.Create(folder.Path, null).GetTexture("k/other", () => new Texture("o", 1, 1, new byte[] { 1, 2, 3, 4 }));
        Assert.True(fresh.ReleasePixels());
        Assert.Equal(new byte[] { 1, 2, 3, 4 }, fresh.Pixels);
    }

    [Fact]
    public void A_picture_whose_file_goes_while_the_game_runs_is_painted_again_and_put_back()
    {
        using var folder = new TempFolder();
        int painted = 0;
        Sprite Paint() { painted++; return new Sprite("s", new Texture("s", 2, 2, Pattern(2, 2, 4)), 100f); }
        // Puts the sprite on disk, which is the first of the two paintings counted below.
        PictureCache.Create(folder.Path, null).GetSprite("k/s", Paint);
        var (log, lines) = Log();
        var cache = PictureCache.Create(folder.Path, log);
        var sprite = cache.GetSprite("k/s", Paint); // read from disk: only its description so far
        var uploaded = cache.GetTexture("k/t", () => new Texture("t", 1, 1, new byte[] { 9, 9, 9, 9 }));
        // Gives up the copy in memory, so that once the files are deleted this picture too has to
        // be painted again.
        Assert.True(uploaded.ReleasePixels());

        foreach (var f in Directory.GetFiles(cache.Folder)) File.Delete(f); // another build's start cleared the folder
        Assert.Equal(Pattern(2, 2, 4), sprite.Texture.Pixels);
        Assert.Equal(new byte[] { 9, 9, 9, 9 }, uploaded.Pixels);
        // One painting in the first start and one after the deletion; the painter of k/t does not
        // touch this counter.
        Assert.Equal(2, painted);
        Assert.Equal(2, lines.Count(l => l.Contains("could not be read back")));
        // A fresh cache can read the picture, so the repainting also wrote its file again.
        Assert.True(PictureCache.Create(folder.Path, null).TryRead("k/s", 2, 2, out var back));
        Assert.Equal(Pattern(2, 2, 4), back);
    }

    /// <summary>Puts the bands a texture hands over back together (and counts them).</summary>
    private static (byte[] Pixels, int Bands) Assemble(Texture t, int bufferBytes)
    {
        var whole = new byte[t.Width * t.Height * 4];
        int bands = 0;
        // The callback gets the first row of the band, the number of rows and the buffer. The
        // buffer may be larger than the band, so only rows * Width * 4 bytes are taken from it.
        t.CopyPixelBands(new byte[bufferBytes], (first, rows, buffer) =>
        {
            bands++;
            buffer.AsSpan(0, rows * t.Width * 4).CopyTo(whole.AsSpan(first * t.Width * 4));
        });
        return (whole, bands);
    }

    /// <summary>
    /// Bands per case: 80 bytes hold four rows of 20, so 11 rows go as 4 + 4 + 3. A buffer of six
    /// rows is cut down to four, so 9 rows go as 4 + 4 + 1. Four rows of any width make a multiple
    /// of 16 bytes, the piece size the checksum accepts before its last piece.
    /// </summary>
    [Theory]
    [InlineData(5, 11, 5 * 4 * 4, 3)]   // rows of 20 bytes: a band of four ends on a 16-byte boundary, the last band shorter
    [InlineData(7, 9, 7 * 4 * 6, 3)]    // a buffer of six rows still takes bands of a multiple of four
    [InlineData(7, 9, 7 * 4 * 9, 1)]    // a buffer that holds the whole picture: one band
    [InlineData(4, 3, 1024, 1)]         // a picture smaller than the buffer: one band
    public void A_picture_handed_over_in_bands_is_the_same_from_disk_and_from_memory(int w, int h, int bufferBytes, int bands)
    {
        using var folder = new TempFolder();
        int painted = 0;
        var first = PictureCache.Create(folder.Path, null).Deferred("k/band", "b", w, h, () => { painted++; return Pattern(w, h, 6); });
        var (painting, paintedBands) = Assemble(first, bufferBytes); // painted, written, handed over from memory
        Assert.Equal(Pattern(w, h, 6), painting);
        Assert.Equal(bands, paintedBands);

        var next = PictureCache.Create(folder.Path, null);
        var onDisk = next.Deferred("k/band", "b", w, h, () => { painted++; return Pattern(w, h, 6); });
        // Same buffer size as the painted run, so the source of the pixels must not change how
        // they are split.
        var (read, readBands) = Assemble(onDisk, bufferBytes);
        Assert.Equal(Pattern(w, h, 6), read);
        Assert.Equal(bands, readBands);
        Assert.False(onDisk.HasPixels); // read band by band: no copy of the whole kept
        // Reads counts pictures, not bands: it is 1 even where three bands were handed over.
        Assert.Equal((1, 1, 0), (painted, next.Reads, next.Paints));
        Assert.Throws<ArgumentException>(() => onDisk.CopyPixelBands(new byte[w * 4], (_, _, _) => { })); // one row: no band of four fits
    }

    [Fact]
    public void A_file_found_damaged_at_its_last_band_is_painted_again_and_every_band_handed_over_again()
    {
        using var folder = new TempFolder();
        // Writes the file straight under its key, with no texture or painter involved, so the
        // counter below sees only the repainting.
        PictureCache.Create(folder.Path, null).Write("k/late", 6, 10, Pattern(6, 10, 2));
        string path = Directory.GetFiles(PictureCache.Create(folder.Path, null).Folder).Single();
        var bytes = File.ReadAllBytes(path);
        bytes[^2] ^= 0x10; // the last row: found only once every band before it has gone out
        File.WriteAllBytes(path, bytes);

        var (log, lines) = Log();
        int painted = 0;
        var t = PictureCache.Create(folder.Path, log).Deferred("k/late", "late", 6, 10, () => { painted++; return Pattern(6, 10, 2); });
        // The buffer holds four rows of 24 bytes, so ten rows go as 4 + 4 + 2. The checksum can
        // fail only after all three are out, so a receiver must accept the bands starting over
        // from row 0; Assemble simply overwrites them.
        var (pixels, bands) = Assemble(t, 6 * 4 * 4);
        Assert.Equal(Pattern(6, 10, 2), pixels);
        Assert.Equal((1, 6), (painted, bands)); // three bands read from the file, three again from the painting
        Assert.Contains(lines, l => l.Contains("'k/late'") && l.Contains("checksum"));
    }

    [Fact]
    public void The_checksum_taken_in_pieces_is_the_checksum_of_the_whole()
    {
        var data = Pattern(37, 3, 8); // 444 bytes: neither whole words nor whole pairs of them
        // Non-final pieces must be multiples of 16 bytes, so only such sizes are tried. With 16
        // the loop adds 27 pieces, 432 bytes, and the final call takes the remaining 12.
        for (int piece = 16; piece < data.Length; piece += 16)
        {
            var sum = new PictureCache.ChecksumState();
            int at = 0;
            for (; at + piece < data.Length; at += piece) sum.Add(data.AsSpan(at, piece), final: false);
            sum.Add(data.AsSpan(at), final: true);
            Assert.Equal(PictureCache.Checksum(data), sum.Finish());
        }
        var bad = new PictureCache.ChecksumState();
        // Twenty bytes are not a multiple of 16, which is allowed only in the final piece.
        Assert.Throws<ArgumentException>(() => bad.Add(data.AsSpan(0, 20), final: false));
    }

    /// <summary>
    /// Each action gets the path of k/a's file. The last one copies k/b's intact file over it: its
    /// size is the same and its contents are undamaged, so the cache has to notice that it belongs
    /// to another key. It relies on the folder holding exactly two files.
    /// </summary>
    public static TheoryData<string, Action<string>> Damage => new()
    {
        { "cut short", path => { var b = File.ReadAllBytes(path); File.WriteAllBytes(path, b[..^5]); } },
        { "a pixel changed", path => { var b = File.ReadAllBytes(path); b[^3] ^= 0x40; File.WriteAllBytes(path, b); } },
        { "not a picture", path => File.WriteAllText(path, "hello") },
        { "empty", path => File.WriteAllBytes(path, Array.Empty<byte>()) },
        { "another picture's file", path => File.Copy(Directory.GetFiles(Path.GetDirectoryName(path)).Single(f => f != path), path, overwrite: true) },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_is_painted_again_said_in_the_log_and_mended(string what, Action<string> damage)
    {
        using var folder = new TempFolder();
        var cache = PictureCache.Create(folder.Path, null);
        cache.Write("k/a", 3, 3, Pattern(3, 3, 1));
        cache.Write("k/b", 3, 3, Pattern(3, 3, 2));
        // Which file holds which key is the cache's business: k/a's is the one that names it.
        string path = Directory.GetFiles(cache.Folder).Single(f => File.ReadAllBytes(f).AsSpan().IndexOf("k/a"u8) >= 0);
        damage(path);

        var (log, lines) = Log();
        // Created after the damage, so it meets the broken file the way a new start would.
        var again = PictureCache.Create(folder.Path, log);
        int painted = 0;
        var t = again.Deferred("k/a", "a", 3, 3, () => { painted++; return Pattern(3, 3, 1); });
        Assert.Equal(Pattern(3, 3, 1), t.Pixels);
        Assert.Equal(1, painted);
        Assert.Contains(lines, l => l.Contains("'k/a'") && l.Contains("painted again"));

        // Written anew: the next start reads it.
        Assert.True(PictureCache.Create(folder.Path, null).TryRead("k/a", 3, 3, out var back), what);
        Assert.Equal(Pattern(3, 3, 1), back);
    }

    [Fact]
    public void Without_a_usable_folder_every_picture_is_painted_and_the_game_goes_on()
    {
        var off = PictureCache.Create(null, null);
        int painted = 0;
        Assert.False(off.Enabled);
        // With no folder, two deferred textures under one key share nothing and each runs its own
        // painter. GetTexture and GetSprite differ: they keep the finished object.
        _ = off.Deferred("k", "k", 1, 1, () => { painted++; return new byte[4]; }).Pixels;
        _ = off.Deferred("k", "k", 1, 1, () => { painted++; return new byte[4]; }).Pixels;
        Assert.Equal(2, painted);

        using var folder = new TempFolder();
        // A file already sits at the path handed to Create, so no folder can be made there and the
        // cache must turn itself off instead of throwing.
        File.WriteAllText(folder.File("blocker"), "a file where the folder should be");
        var (log, lines) = Log();
        var blocked = PictureCache.Create(folder.File("blocker"), log);
        Assert.False(blocked.Enabled);
        Assert.Equal(new byte[4], blocked.GetTexture("k", () => new Texture("k", 1, 1)).Pixels);
        // Exactly one line: the problem is reported, but not repeated for the picture that
        // follows.
        Assert.Single(lines, l => l.Contains("not cached"));
    }

    [Fact]
    public void A_group_is_painted_once_and_its_members_are_read_one_by_one_later()
    {
        using var folder = new TempFolder();
        int paintings = 0;
        // Returns one array per member, in the order of the members list and with lengths that fit
        // their sizes: 8, 12 and 4 bytes.
        byte[][] PaintAll() { paintings++; return new[] { Pattern(2, 1, 1), Pattern(3, 1, 2), Pattern(1, 1, 3) }; }
        var members = new[] { ("g/0", "zero", 2, 1), ("g/1", "one", 3, 1), ("g/2", "two", 1, 1) };

        var group = PictureCache.Create(folder.Path, null).DeferredGroup(members, PaintAll);
        // Asking for one member paints the whole group, so the next member needs no further
        // painting.
        Assert.Equal(Pattern(3, 1, 2), group[1].Pixels);
        Assert.Equal(Pattern(2, 1, 1), group[0].Pixels);
        // Once released, the member comes back from its own file; the count stays at 1, so the
        // group is not painted again for it.
        Assert.True(group[0].ReleasePixels());
        Assert.Equal(Pattern(2, 1, 1), group[0].Pixels);
        Assert.Equal(1, paintings);

        var next = PictureCache.Create(folder.Path, null).DeferredGroup(members, PaintAll);
        Assert.Equal(Pattern(1, 1, 3), next[2].Pixels);
        Assert.Equal(("two", 1), (next[2].Name, paintings));

        // Without a disk the painted members wait in memory for their textures.
        int offPaintings = 0;
        // A separate counter, since PaintAll raises paintings here as well.
        var off = PictureCache.Create(null, null).DeferredGroup(members, () => { offPaintings++; return PaintAll(); });
        Assert.Equal(Pattern(2, 1, 1), off[0].Pixels);
        Assert.Equal(Pattern(1, 1, 3), off[2].Pixels);
        Assert.Equal(1, offPaintings);
    }

    [Fact]
    public void Each_build_of_the_painters_has_its_own_folder_and_only_the_latest_few_are_kept()
    {
        using var folder = new TempFolder();
        var cache = PictureCache.Create(folder.Path, null);
        Assert.Equal(PictureCache.BuildStamp(), Path.GetFileName(cache.Folder));
        // The stamp depends on the assembly it is taken from, so different painters' code does not
        // share a folder.
        Assert.NotEqual(PictureCache.BuildStamp(), PictureCache.BuildStamp(typeof(Xunit.FactAttribute).Assembly));

        // Other builds' folders by when they were last used: the three most recent stay, and so does one used a few
        // minutes ago (a game of that build may still be running); older ones go.
        var ages = new[] { TimeSpan.FromSeconds(10), TimeSpan.FromSeconds(20), TimeSpan.FromSeconds(30), TimeSpan.FromMinutes(5), TimeSpan.FromHours(1), TimeSpan.FromHours(2) };
        var others = new List<string>();
        for (int i = 0; i < ages.Length; i++)
        {
            // One hex digit and 23 letters 'a' make a 24-character name of the kind that counts as
            // a build folder; the leading digit keeps the six apart.
            string d = Path.Combine(folder.Path, (i.ToString("x") + new string('a', 23))[..24]);
            Directory.CreateDirectory(d);
            Directory.SetLastWriteTimeUtc(d, DateTime.UtcNow - ages[i]);
            others.Add(d);
        }
        string stranger = Path.Combine(folder.Path, "keep-me");
        Directory.CreateDirectory(stranger);
        cache.RemoveOldBuilds();
        Assert.True(Directory.Exists(cache.Folder));
        Assert.True(Directory.Exists(stranger)); // not a build folder: not ours to remove
        // The list runs from most to least recently used, so the first four must remain: three by
        // rank and the one used five minutes ago by its age. Those of one and two hours are gone.
        Assert.Equal(others.Take(4), others.Where(Directory.Exists));
    }

    [Fact]
    public void With_the_cache_off_a_picture_is_painted_once_a_process_and_a_failed_painter_is_asked_again()
    {
        // Every scene paints its art as it is built; a score service building one scene a replay would
        // otherwise paint them all again each time.
        var cache = PictureCache.Create(null, null);
        int textures = 0, sprites = 0, failures = 0;
        Texture PaintTexture() { textures++; return new Texture("sky", 4, 2, Pattern(4, 2, 3)); }
        Sprite PaintSprite() { sprites++; return new Sprite("icon", new Texture("icon tex", 5, 4, Pattern(5, 4, 9)), 160f); }
        var first = cache.GetTexture("t", PaintTexture);
        var again = cache.GetTexture("t", PaintTexture);
        var icon = cache.GetSprite("s", PaintSprite);
        var iconAgain = cache.GetSprite("s", PaintSprite);
        Assert.Equal((1, 1, 2), (textures, sprites, cache.Paints));
        // Callers get the very same object, not a copy, so a change made to it through one
        // reference is seen through the other.
        Assert.Same(first, again);
        Assert.Same(icon, iconAgain);
        Assert.Equal(Pattern(4, 2, 3), again.Pixels);

        Texture Broken() { failures++; throw new InvalidOperationException("no paint"); }
        // The painter's exception reaches the caller and nothing is kept for the key, so the
        // second request runs the painter again.
        Assert.Throws<InvalidOperationException>(() => cache.GetTexture("b", Broken));
        Assert.Throws<InvalidOperationException>(() => cache.GetTexture("b", Broken));
        Assert.Equal(2, failures);
        // After two failures the key is still free, and a painter that works has its result
        // returned.
        Assert.Same(first, cache.GetTexture("b", () => first));
    }
}
