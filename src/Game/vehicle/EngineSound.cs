using Crestline.Engine;
using Crestline.Game.Profile;

namespace Crestline.Game.Vehicle;

/// <summary>Mixes the engine note from an idle loop and eight loops, each faded and pitched over its speed band. Sits on the vehicle's "CarSound" child.</summary>
public sealed partial class EngineSound : Component
{
    public float[] MinRpmTable = { 500, 750, 1120, 1669, 2224, 2783, 3335, 3882 };
    public float[] NormalRpmTable = { 720, 930, 1559, 2028, 2670, 3145, 3774, 4239 };
    public float[] MaxRpmTable = { 920, 1360, 1829, 2474, 2943, 3575, 4036, 4525 };
    public float[] PitchingTable = { 0.12f, 0.12f, 0.12f, 0.12f, 0.11f, 0.1f, 0.09f, 0.08f };
    public float RangeDivider = 4f;
    public RaceStats raceStats;
    public AudioSource AudioIdle;
    public AudioSource Audio1, Audio2, Audio3, Audio4, Audio5, Audio6, Audio7, Audio8;
    public bool muteAll;

    public void MuteAll() => muteAll = true;
    public void UnMuteAll() => muteAll = false;
}
