/*
 * Checks how the day cycle changes its background pictures when the area changes. SwapTextures
 * starts the new area from dawn, while ChangeArea keeps the time of day and replaces only the
 * pictures. Both look the area up by identity, and keep the current pictures and log a line when
 * they have none for it. The rig's cycle starts in Desert and runs through four phases, each 100
 * frames long where maxTime is 100, so a frame count picks the phase under test. The later tests
 * add a picture source that fills an area's empty slots when it is first shown.
 */
using Crestline.Engine.Rendering;
using Crestline.Engine.Scenes;
using Crestline.Game.Content.Areas;
using Crestline.Game.World;

namespace Crestline.Game.Tests.World;

public class AreaSwitchTests
{
    public static TheoryData<string> AreaNames() => new() { "Desert", "Snow", "Dirt", "Gravel", "Asphalt" };

    [Theory]
    [MemberData(nameof(AreaNames))]
    public void Each_ground_type_shows_its_own_eight_pictures_from_dawn(string area)
    {
        var rig = new CycleRig(maxTime: 100);
        rig.Frames(250); // well into the night
        rig.Cycle.SwapTextures(TestAreas.Of(area));
        var c = rig.Cycle;
        // The eight go by layer, then by time: bg1 dawn, day, dusk, night at 0 to 3, and bg2 the
        // same at 4 to 7. The sky, bg0, is not among them because all areas share it.
        Assert.Equal(rig.AreaSet(area), new[] { c.bg1Dawn, c.bg1Day, c.bg1Dusk, c.bg1Night, c.bg2Dawn, c.bg2Day, c.bg2Dusk, c.bg2Night });
        Assert.Same(TestAreas.Of(area), c.currentArea);
        Assert.Equal($"bg0Day bg1Day{area} bg2Day{area}", rig.FrontPictures);
        Assert.Equal($"bg0Dawn bg1Dawn{area} bg2Dawn{area}", rig.BackPictures);
        // Phase 0, its clock at 0, the front layer fully clear and the foreground at full
        // brightness: the state at the start of dawn, although the swap came at night.
        Assert.Equal((0, 0, 0f, 1f), (c.timezone, c.currentTime, c.colAlpha, c.foregroundCol));
        // The night of the new area comes round in its turn.
        rig.Frames(200);
        // 200 frames from dawn pass phases 0 and 1, so phase 2, dusk to night, has put the night
        // in front.
        Assert.Equal($"bg0Night bg1Night{area} bg2Night{area}", rig.FrontPictures);
    }

    [Theory]
    [InlineData("Mud")]
    [InlineData("Snow")]   // a row of the same name from elsewhere is not the cycle's area
    [InlineData(null)]
    public void An_area_outside_the_catalogue_keeps_the_pictures_logs_and_still_resets_to_dawn(string name)
    {
        var rig = new CycleRig(maxTime: 100);
        rig.Cycle.SwapTextures(TestAreas.Of("Snow"));
        // Moves on to phase 1, so that the reset to phase 0 checked below is a real change.
        rig.Frames(150);
        // Stray makes an area that is not in the catalogue even when its key is, so the "Snow"
        // case fails if the lookup ever goes by name.
        rig.Cycle.SwapTextures(name == null ? null : TestAreas.Stray(name));
        Assert.Same(TestAreas.Of("Snow"), rig.Cycle.currentArea);
        Assert.Same(rig.P("bg2NightSnow"), rig.Cycle.bg2Night);
        Assert.Equal("bg0Day bg1DaySnow bg2DaySnow", rig.FrontPictures);
        Assert.Equal((0, 0), (rig.Cycle.timezone, rig.Cycle.currentTime));
        Assert.Contains($"SwapTextures: no pictures for ground type \"{name ?? "null"}\"; keeping Snow", rig.Scene.Log.Lines);
    }

    /// <summary>
    /// The front pictures hold day or night and the back ones dawn or dusk, so each phase changes
    /// only one of the two sets. With 100 frames a phase, frame 130 is 30 frames into phase 1: day
    /// is still in front and dusk is already behind it.
    /// </summary>
    [Theory]
    [InlineData(30, "bg0Day bg1Day{0} bg2Day{0}", "bg0Dawn bg1Dawn{0} bg2Dawn{0}")]       // dawn to day
    [InlineData(130, "bg0Day bg1Day{0} bg2Day{0}", "bg0Dusk bg1Dusk{0} bg2Dusk{0}")]      // day to dusk
    [InlineData(230, "bg0Night bg1Night{0} bg2Night{0}", "bg0Dusk bg1Dusk{0} bg2Dusk{0}")] // dusk to night
    [InlineData(330, "bg0Night bg1Night{0} bg2Night{0}", "bg0Dawn bg1Dawn{0} bg2Dawn{0}")] // night to dawn
    public void Driving_into_another_area_keeps_the_time_of_day_and_shows_its_pictures_of_that_time(int frames, string front, string back)
    {
        var rig = new CycleRig(maxTime: 100);
        rig.Frames(frames);
        var c = rig.Cycle;
        var before = (c.timezone, c.currentTime, c.colAlpha, c.foregroundCol);
        c.ChangeArea(TestAreas.Of("Snow"));
        Assert.Same(TestAreas.Of("Snow"), c.currentArea);
        Assert.Equal(before, (c.timezone, c.currentTime, c.colAlpha, c.foregroundCol));
        Assert.Equal(string.Format(front, "Snow"), rig.FrontPictures);
        Assert.Equal(string.Format(back, "Snow"), rig.BackPictures);
        // The cycle goes on in the new area: the next phase's picture is the snow's.
        rig.Frames(100);
        // 100 more frames always cross into the next phase, which loads a new picture into one
        // set. A Desert name here would mean that ChangeArea replaced the pictures on show but not
        // the ones still to come.
        Assert.DoesNotContain("Desert", rig.FrontPictures + rig.BackPictures);

        // The same area again, or one the cycle has no pictures for, changes nothing.
        c.ChangeArea(TestAreas.Of("Snow"));
        c.ChangeArea(TestAreas.Stray("Mud"));
        Assert.Same(TestAreas.Of("Snow"), c.currentArea);
        Assert.Contains("ChangeArea: no pictures for ground type \"Mud\"; keeping Snow", rig.Scene.Log.Lines);
    }

    /// <summary>Counts what it is asked for; hands out fresh named pictures, or nothing for <see cref="Refuse"/>.</summary>
    private sealed class CountingSource : IAreaPictureSource
    {
        public readonly List<string> Asked = new();
        /// <summary>
        /// Left null it matches no area's key, so nothing is refused.
        /// </summary>
        public string Refuse;

        public Texture[] LoadArea(Area area)
        {
            Asked.Add(area.Key);
            if (area.Key == Refuse) return null;
            // The number in the name is the slot in the set of eight, which lets a test see where
            // each picture ended up.
            return Enumerable.Range(0, 8).Select(i => new Texture($"made {area.Key} {i}", 1, 1)).ToArray();
        }
    }

    [Fact]
    public void With_a_picture_source_an_area_is_made_when_first_shown_and_the_others_are_let_go()
    {
        var rig = new CycleRig();
        var source = new CountingSource();
        rig.Cycle.areaPictures = source;
        // Eight null slots make the area known to the cycle without any pictures, which is what
        // sends it to the source.
        rig.Cycle.SetAreaPictures(TestAreas.Of("Gravel"), new Texture[8]);

        rig.Cycle.SwapTextures(TestAreas.Of("Desert"));           // set in the scene: nothing to make
        Assert.Empty(source.Asked);
        rig.Cycle.SwapTextures(TestAreas.Of("Gravel"));
        Assert.Equal(new[] { "Gravel" }, source.Asked);
        // Slot 5 is the second layer's day: 4 for the layer plus 1 for the time.
        Assert.Equal("made Gravel 5", rig.Cycle.bg2Day.Name);
        // The area stays registered after its pictures are let go; only its slots are emptied, so
        // it can be shown again.
        Assert.True(rig.Cycle.TryGetAreaPictures(TestAreas.Of("Desert"), out var desert));
        Assert.All(desert, Assert.Null);            // free to be collected
        Assert.True(rig.Cycle.TryGetAreaPictures(TestAreas.Of("Gravel"), out var gravel));
        Assert.All(gravel, Assert.NotNull);

        rig.Cycle.SwapTextures(TestAreas.Of("Desert"));           // made again on the way back
        Assert.Equal(new[] { "Gravel", "Desert" }, source.Asked);
        Assert.Equal("made Desert 0", rig.Cycle.bg1Dawn.Name);
    }

    [Fact]
    public void When_the_source_has_no_pictures_for_an_area_the_current_ones_stay()
    {
        var rig = new CycleRig();
        var source = new CountingSource { Refuse = "Dirt" };
        rig.Cycle.areaPictures = source;
        rig.Cycle.SetAreaPictures(TestAreas.Of("Dirt"), new Texture[8]);
        rig.Cycle.SwapTextures(TestAreas.Of("Dirt"));
        Assert.Same(TestAreas.Of("Desert"), rig.Cycle.currentArea);
        // The old pictures must outlast the failed load: letting Desert go before the source has
        // answered would leave nothing to keep.
        Assert.Same(rig.P("bg1DayDesert"), rig.Cycle.bg1Day);
        Assert.Contains("SwapTextures: the pictures of Dirt are missing; keeping Desert", rig.Scene.Log.Lines);
    }

    [Fact]
    public void Setting_an_area_with_the_wrong_number_of_pictures_or_one_outside_the_catalogue_fails_loudly()
    {
        var rig = new CycleRig();
        // Each call has a single thing wrong, seven pictures for a known area and then eight for
        // an unknown one, so each exception has one possible cause.
        Assert.Throws<ArgumentException>(() => rig.Cycle.SetAreaPictures(TestAreas.Of("Snow"), new Texture[7]));
        Assert.Throws<ArgumentException>(() => rig.Cycle.SetAreaPictures(TestAreas.Stray("Moon"), new Texture[8]));
    }
}
