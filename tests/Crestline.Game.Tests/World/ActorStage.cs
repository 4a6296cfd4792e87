using System.Numerics;
using Crestline.Engine.Scenes;
using Crestline.Engine.Services;
using Crestline.Game.Profile;
using Crestline.Game.Run;
using Crestline.Game.World;

namespace Crestline.Game.Tests.World;

/// <summary>
/// A small stage for the world's actors: a "Controller" with run statistics whose numbers the
/// test sets by hand (the component is switched off, so nothing else writes them) and a vehicle
/// whose "Body" the test moves.
/// </summary>
internal sealed class ActorStage
{
    public const float Frame = 1f / 60f;

    public ActorStage(int seed = 1, bool withVehicle = true, Vector2? bodyAt = null)
    {
        Scene = new Scene(EngineServices.CreateDefault(seed));
        Scene.Build(s =>
        {
            var controller = s.CreateObject("Controller");
            Stats = controller.AddComponent<RaceStats>();
            Stats.Enabled = false;
            if (withVehicle) AddVehicle(bodyAt ?? Vector2.Zero);
        });
        // Actors report to whatever managers the test has put on "Controller" by the time they are made.
        Scene.Linker = root => Links.Link(root);
    }

    /// <summary>What an actor made now is linked to: the run statistics and the campaign and mode switch, if the test added them.</summary>
    public WorldLinks Links
    {
        get
        {
            var controller = Stats.GameObject;
            return new WorldLinks
            {
                RaceStats = Stats,
                Run = controller.GetComponent<Game.Run.RunSession>(),
                Levels = controller.GetComponent<Game.Flow.LevelController>(),
                Modes = controller.GetComponent<Game.Flow.GameModeSetter>(),
            };
        }
    }

    public Scene Scene { get; }
    public RaceStats Stats { get; private set; }
    public GameObject Vehicle { get; private set; }
    public GameObject Body { get; private set; }

    /// <summary>Puts a vehicle with a "Body" child in the scene and tells the run statistics about it.</summary>
    public void AddVehicle(Vector2 bodyAt)
    {
        Vehicle = Scene.CreateObject("Vehicle");
        Body = Scene.CreateObject("Body", Vehicle.Transform);
        Body.Transform.Position = new Vector3(bodyAt, 0f);
        Stats.Follow(Vehicle, Body);
    }

    public void MoveBody(float x, float y) => Body.Transform.Position = new Vector3(x, y, 0f);

    public void Tick(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Scene.Tick(Frame);
    }

    /// <summary>Frames run until <paramref name="done"/> holds (checked after each frame), up to <paramref name="limit"/>; -1 if it never does.</summary>
    public int FramesUntil(Func<bool> done, int limit = 1000)
    {
        for (int i = 1; i <= limit; i++)
        {
            Scene.Tick(Frame);
            if (done()) return i;
        }
        return -1;
    }

    /// <summary>Makes an object from a builder in one batch, so its components wake together.</summary>
    public GameObject Make(string name, Vector3 position, Action<GameObject> build)
    {
        GameObject go = null;
        Scene.Build(s =>
        {
            go = s.CreateObject(name);
            go.Transform.Position = position;
            build(go);
            Links.Link(go);
        });
        return go;
    }
}
