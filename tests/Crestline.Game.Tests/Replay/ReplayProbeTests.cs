/*
 * Drives one launch with the scripted driver until the recorder has a replay, then sends that
 * through Write, Read and ReplaySimulation, printing the outcomes and the size for a person to
 * compare. It asserts nothing, so only an exception fails it.
 */
using Crestline.Engine;
using Crestline.Game.Content.Testing;
using Crestline.Game.Replay;
using Crestline.Game.Tests.Scenes;
using Xunit;
using Xunit.Abstractions;

namespace Crestline.Game.Tests.Replay;

public class ReplayProbeTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(999f, 999f)]
    [InlineData(60f, 80f)]
    public void Probe(float rear, float dive)
    {
        var scene = GameLaunch.Start(GameLaunch.Profile(name: "Tester"), seed: 7);
        var recorder = scene.FindComponent<ReplayRecorder>();
        var driver = new ScriptedDriver(scene) { RearUpLimit = rear, DiveLimit = dive };
        int frames = 0;
        while (recorder.LastReplay == null && frames < 60 * 600) { driver.Step(); scene.Tick(GameLaunch.Frame); frames++; }
        output.WriteLine($"frames {frames}, replay {recorder.LastReplay?.Outcome}");
        // A run still going after 36,000 frames, ten minutes, has no replay to write.
        if (recorder.LastReplay == null) return;
        var bytes = ReplayFormat.Write(recorder.LastReplay);
        output.WriteLine($"bytes {bytes.Length}");
        var again = ReplaySimulation.Run(ReplayFormat.Read(bytes), "1.6.0");
        output.WriteLine($"again {again.Outcome} {again.Error}");
    }
}
