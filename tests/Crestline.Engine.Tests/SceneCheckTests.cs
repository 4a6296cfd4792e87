/*
 * Checks that SceneCheck finds fields marked [Required] that are null, have a null array entry or
 * hold a destroyed object, and names each by object path, component type and field. Compose builds
 * a complete scene through Scene.Build; a test then breaks one link, or none, and compares the
 * list that Missing returns. Verify is seen from both sides: it passes on the complete scene, and
 * when called inside a build it throws SceneCheckException and the build is given up.
 */
using Crestline.Engine.Scenes;
using Crestline.Engine.Services;


namespace Crestline.Engine.Tests;

public class SceneCheckTests
{
    private class Partner : Component { }

    private class Needy : Component
    {
        [Required] private Partner partner;
        [Required] public GameObject screen;
        /// <summary>
        /// An empty array counts as set; only a null array or a null entry is reported.
        /// </summary>
        [Required] public Partner[] rows = [];
        public Partner optional;
        public bool Woke;

        /// <summary>
        /// The enclosing class cannot reach a private field of a nested class, so the tests set and
        /// clear partner through this method.
        /// </summary>
        public void Bind(Partner p) => partner = p;
        protected internal override void Awake() => Woke = true;
    }

    // A marked private field of a base class is checked on the derived component too.
    private sealed class NeedierStill : Needy { }

    private static (Scene scene, Needy needy, Partner partner, GameObject screen) Compose(Action<Needy, Partner, GameObject> alter = null, bool derived = false)
    {
        var scene = new Scene(new EngineServices { Log = new DebugLog { WriteToConsole = false } });
        Needy needy = null;
        Partner partner = null;
        GameObject screen = null;
        scene.Build(s =>
        {
            var root = s.CreateObject("Root");
            var holder = s.CreateObject("Holder", root.Transform);
            // The object is inactive and, below, the component disabled, so each test built on
            // Compose also shows that the check does not skip them.
            holder.SetActive(false);
            needy = derived ? holder.AddComponent<NeedierStill>() : holder.AddComponent<Needy>();
            needy.Enabled = false;
            partner = root.AddComponent<Partner>();
            screen = s.CreateObject("Screen");
            needy.Bind(partner);
            needy.screen = screen;
            needy.rows = [partner, partner];
            alter?.Invoke(needy, partner, screen);
        });
        return (scene, needy, partner, screen);
    }

    [Fact]
    public void A_fully_given_scene_passes_and_unmarked_fields_may_stay_empty()
    {
        var (scene, needy, _, _) = Compose();
        Assert.Empty(SceneCheck.Missing(scene));
        SceneCheck.Verify(scene);
        Assert.Null(needy.optional);
    }

    [Theory]
    [InlineData("partner", "Root/Holder.Needy.partner is not set")]
    [InlineData("screen", "Root/Holder.Needy.screen is not set")]
    [InlineData("screen destroyed", "Root/Holder.Needy.screen holds a destroyed object")]
    [InlineData("row", "Root/Holder.Needy.rows has no entry 1")]
    [InlineData("rows", "Root/Holder.Needy.rows is not set")]
    public void Each_missing_link_is_named_by_object_path_component_and_field_even_on_inactive_disabled_objects(string leftOut, string expected)
    {
        var (scene, needy, partner, screen) = Compose();
        switch (leftOut)
        {
            case "partner": needy.Bind(null); break;
            case "screen": needy.screen = null; break;
            // The field still refers to the object after this, so the finding has its own wording
            // instead of "is not set".
            case "screen destroyed": scene.DestroyImmediate(screen); break;
            case "row": needy.rows[1] = null; break;
            case "rows": needy.rows = null; break;
        }
        Assert.Equal([expected], SceneCheck.Missing(scene));
        // Parent is Root: a check started there goes down to Holder and reports the same full
        // path.
        Assert.Equal([expected], SceneCheck.Missing(needy.Transform.Parent.GameObject));
    }

    [Fact]
    public void A_base_class_private_field_is_checked_on_the_derived_component()
    {
        var (scene, needy, _, _) = Compose(derived: true);
        needy.Bind(null);
        Assert.Equal(["Root/Holder.NeedierStill.partner is not set"], SceneCheck.Missing(scene));
    }

    [Fact]
    public void A_build_that_fails_the_check_throws_one_logged_line_and_wakes_nothing()
    {
        var scene = new Scene(new EngineServices { Log = new DebugLog { WriteToConsole = false } });
        Needy needy = null;
        var error = Assert.Throws<SceneCheckException>(() => scene.Build(s =>
        {
            // Nothing is linked here, so partner and screen are missing, while rows passes with
            // its empty array: two findings, not three.
            needy = s.CreateObject("Controller").AddComponent<Needy>();
            SceneCheck.Verify(s);
        }));
        Assert.Equal("Scene check failed: Controller.Needy.partner is not set; Controller.Needy.screen is not set", error.Message);
        Assert.Equal(2, error.Missing.Count);
        Assert.Single(scene.Log.Lines, l => l.Contains("Scene check failed: Controller.Needy.partner is not set"));
        // A tick gives a component left over from the failed build its chance to wake.
        scene.Tick(0.02f);
        Assert.False(needy.Woke);
        Assert.False(scene.IsBuilding);
    }
}
