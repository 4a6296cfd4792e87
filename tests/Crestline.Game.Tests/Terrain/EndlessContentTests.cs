using System.Numerics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Scenes;
using Crestline.Engine.Services;
using Crestline.Engine.UI;
using Crestline.Game.Content.Endless;
using Hillweave;

namespace Crestline.Game.Tests.Terrain;

public class EndlessContentTests
{
    // Every rule of the first lap, of a lap half way to the hardest and of the hardest.
    public static TheoryData<float, int> RuleIndices()
    {
        var data = new TheoryData<float, int>();
        foreach (float difficulty in new[] { 0f, 0.5f, 1f })
            for (int i = 0; i < EndlessRules.Create(difficulty).Count; i++) data.Add(difficulty, i);
        return data;
    }

    [Theory]
    [MemberData(nameof(RuleIndices))]
    public void Every_rule_makes_pieces_and_keeps_its_grades_drivable(float difficulty, int index)
    {
        var rule = EndlessRules.Create(difficulty)[index];
        // Two key vertices a piece, or the ground stops growing.
        Assert.True(rule.MeshLength > rule.MaximumKeyVertexSpacing, $"rule {index}: pieces of {rule.MeshLength} under spacing up to {rule.MaximumKeyVertexSpacing}");
        Assert.True(rule.CalculatedVertexSpacing > 0);
        Assert.Equal(TerrainLength.Fixed, rule.SelectedTerrainLength); // so the list goes round
        // The steepest point of a cosine between two keys is (height difference) × π ÷ (2 × spacing); tilting adds the angle.
        float local = MathF.Atan((rule.MaximumKeyVertexHeight - rule.MinimumKeyVertexHeight) * MathF.PI / (2 * rule.MinimumKeyVertexSpacing)) * 180 / MathF.PI;
        Assert.True(local + MathF.Abs(rule.Angle) <= 25f, $"rule {index} ({rule.Name}) reaches {local + MathF.Abs(rule.Angle):0.0} degrees");
        Assert.Equal(EndlessPrefabRules.Create().Count, rule.AllowedPrefabs.Count);
    }

    [Fact]
    public void The_list_starts_flat_grows_wilder_and_loops()
    {
        var rules = EndlessRules.Create();
        // Equal lowest and highest key heights leave no room for hills, and with an angle of 0 the
        // first stretch stays level.
        Assert.Equal(rules[0].MinimumKeyVertexHeight, rules[0].MaximumKeyVertexHeight);
        Assert.Equal(0f, rules[0].Angle);
        Assert.False(rules[0].Allows(EndlessPrefabRules.IndexOf(Crestline.Game.Content.Props.PropNames.Coin)));
        float Relief(TerrainRule r) => r.MaximumKeyVertexHeight - r.MinimumKeyVertexHeight;
        // The largest relief in the second half of the list must be more than twice the largest
        // among the first three rules.
        Assert.True(rules.Skip(rules.Count / 2).Max(Relief) > 2 * rules.Take(3).Max(Relief));
        Assert.Contains(rules, r => r.Angle > 0);
        Assert.Contains(rules, r => r.Angle < 0);
        Assert.True(new VertexGenerator(EndlessSettings.Create()).LoopRules);
    }

    public static TheoryData<string> Textures => new() { "sand", "rock", "strata" };

    private static Texture Named(string name) => name switch
    {
        "sand" => RoadTextures.Desert.Sand,
        "rock" => RoadTextures.Desert.Rock,
        _ => RoadTextures.Desert.Strata,
    };

    [Theory]
    [MemberData(nameof(Textures))]
    public void Ground_textures_repeat_without_a_seam(string name)
    {
        var t = Named(name);
        Assert.Equal(TextureWrap.Repeat, t.Wrap);
        Assert.Equal(RoadTextures.Width, t.Width);
        // The last column runs on into the first as smoothly as any two neighbouring columns do.
        float Step(int a, int b)
        {
            float sum = 0;
            for (int y = 0; y < t.Height; y++)
            {
                var p = t.GetPixel(a, y); var q = t.GetPixel(b, y);
                sum += MathF.Abs(p.R - q.R) + MathF.Abs(p.G - q.G) + MathF.Abs(p.B - q.B) + MathF.Abs(p.A - q.A);
            }
            return sum / t.Height;
        }
        float inside = Enumerable.Range(1, 40).Average(i => Step(i * 12, i * 12 + 1));
        Assert.True(Step(t.Width - 1, 0) < 2.5f * inside + 0.01f, $"{name}: seam {Step(t.Width - 1, 0):0.000} against {inside:0.000} inside");
    }

    [Fact]
    public void The_desert_record_draws_every_plane_at_150_to_200_pixels_a_unit()
    {
        var s = EndlessSettings.Create();
        Assert.Equal("Desert", Crestline.Game.Content.Areas.AreaCatalogue.Standard.Endless.Key);
        Assert.True(s.DrawTopMeshRenderer && s.DrawTopMeshCollider && s.DrawDetailMeshRenderer && s.Use2DCollider);
        Assert.InRange(s.MainMaterialXTiling, 150, 200);
        Assert.InRange(s.TopMaterialXTiling, 150, 200);
        Assert.InRange(s.DetailMaterialXTiling, 150, 200);
        Assert.InRange(s.TopMaterial.MainTexture.Height / s.TopPlaneHeight, 150, 200);
        Assert.InRange(s.DetailMaterial.MainTexture.Height / s.DetailPlaneHeight, 150, 200);
        // A follow-curve front repeats its texture every height ÷ ppu units down: v spans 1 + height × tiling ÷ pixels.
        float repeats = 1 + s.MainPlaneHeight * s.MainMaterialYTiling / s.MainMaterial.MainTexture.Height;
        Assert.InRange(s.MainMaterial.MainTexture.Height / (s.MainPlaneHeight / repeats), 150, 200);
        // The strata band is opaque at its lip and clear under its ragged lower edge.
        var strata = s.DetailMaterial.MainTexture;
        Assert.Equal(1f, strata.GetPixel(10, 2).A, 2);
        Assert.Equal(0f, strata.GetPixel(10, strata.Height - 2).A, 2);
        Assert.NotSame(s.MainMaterial, EndlessSettings.Create().MainMaterial); // each ground its own materials
    }

    [Fact]
    public void Build_adds_the_streaming_ground_in_one_call()
    {
        var scene = new Scene(EngineServices.CreateDefault(2));
        var cam = scene.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>();
        var world = scene.CreateObject("World");

        var ground = EndlessGround.Build(scene, world.Transform);
        // The checks below read the pieces after this single frame, so the first ones have to
        // exist by then.
        scene.Tick(1f / 60);

        var hillweave = scene.Find("Hillweave");
        Assert.Same(ground, hillweave.GetComponent<TerrainDisplayer>());
        Assert.Same(world.Transform, hillweave.Transform.Parent);
        Assert.Equal(EndlessGround.StartPoint, hillweave.Transform.Position);
        var piece = hillweave.Transform.Find("Terrain Manager").GetChild(0);
        Assert.Equal("TerrainPiece", piece.GameObject.Name);
        Assert.Equal(3, piece.ChildCount);
        Assert.All(Enumerable.Range(0, 3), i => Assert.Equal("MeshPiece", piece.GetChild(i).GameObject.Name));
        // The first stretch is the flat runway the car starts on.
        var line = ground.TerrainManager.AllFrontTopVerticies;
        Assert.All(line.Where(v => v.X < 38), v => Assert.Equal(0f, v.Y, 4));
        // No decoration templates in this scene: one line for each name, nothing else.
        Assert.Equal(EndlessPrefabRules.Names.Count, scene.Log.Lines.Count(l => l.Contains("is registered")));
        // The missing templates are reported in the log, but not as errors.
        Assert.Equal(0, scene.Log.ErrorCount);
    }
}
