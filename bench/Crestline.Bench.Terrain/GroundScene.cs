using System.Numerics;
using Crestline.Engine.Inputs;
using Crestline.Engine.Rendering;
using Crestline.Engine.Scenes;
using Crestline.Engine.Services;
using Crestline.Engine.UI;
using Crestline.Game.Content.Endless;
using Hillweave;

namespace Crestline.Bench.Terrain;

/// <summary>
/// The endless ground on its own: a scene with the desert ground, empty stand-ins for what it places, and a
/// camera at the size the follow camera gives it (the benchmark suite builds its terrain pass on it too).
/// </summary>
internal static class GroundScene
{
    /// <summary>A fresh scene with the ground and its camera; nothing has run yet.</summary>
    public static (Scene Scene, Camera Cam, TerrainDisplayer Ground) Create(int seed)
    {
        var scene = new Scene(EngineServices.CreateDefault(seed));
        scene.Input.SetScreenSize(1920, 1080);
        Camera cam = null;
        scene.Build(s =>
        {
            var camObj = s.CreateObject("Main Camera");
            camObj.Tag = "MainCamera";
            camObj.Transform.Position = new Vector3(0, 1, -10);
            cam = camObj.AddComponent<Camera>();
            cam.OrthographicSize = 3.7f;
        });
        foreach (var name in EndlessPrefabRules.Names)
            scene.Templates[name] = new Template(name, _ => { });
        var ground = EndlessGround.Build(scene);
        return (scene, cam, ground);
    }

    /// <summary>
    /// Puts the camera just far enough on that the ground needs exactly one more piece: the right edge of the
    /// view a little past the lead the ground keeps ahead of it.
    /// </summary>
    public static void PlaceForOnePiece(Camera cam, TerrainDisplayer ground)
    {
        float halfWidth = cam.OrthographicSize * cam.Aspect;
        float x = ground.TerrainManager.GetFarthestX() - TerrainDisplayer.LeadAmount - halfWidth + 0.01f;
        cam.Transform.Position = new Vector3(x, 1, -10);
    }
}
