using System.Numerics;
using Crestline.Engine.Scenes;
using Crestline.Game.Content.Areas;
using Crestline.Game.World;
using Hillweave;

namespace Crestline.Game.Content.Endless;

/// <summary>Puts the endless mode's ground into a scene in one call.</summary>
public static class EndlessGround
{
    /// <summary>
    /// Where the ground starts (world). A flat runway at y = 0 runs from here to about x = 40, so a car spawned
    /// above y = 0 anywhere between x = −15 and x = 35 lands on flat ground.
    /// </summary>
    public static readonly Vector3 StartPoint = new(-20f, 0f, 0f);

    /// <summary>
    /// Creates the object "Hillweave" (under <paramref name="parent"/>, or at the scene root) at <see cref="StartPoint"/>
    /// with a <see cref="TerrainDisplayer"/> configured from <see cref="EndlessSettings.Create"/>. Its setup runs when
    /// the component wakes (at once, or at the end of the scene batch being built); the ground then streams along the
    /// scene's main camera.
    /// </summary>
    public static TerrainDisplayer Build(Scene scene, Transform parent = null) => BuildRoad(scene, parent).Ground;

    /// <summary>
    /// As <see cref="Build"/>, for a road through the endless road of <paramref name="areas"/> (the game's when
    /// null), with the <see cref="RoadAreas"/> that follows it from area to area on the same object.
    /// </summary>
    public static (TerrainDisplayer Ground, RoadAreas Areas) BuildRoad(Scene scene, Transform parent = null, AreaCatalogue areas = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var displayer = new TerrainDisplayer();
        displayer.Configure(EndlessSettings.Create(areas, out var road));
        RoadAreas follower = null;
        scene.Build(s =>
        {
            var go = s.CreateObject(TerrainDisplayer.ObjectName, parent);
            go.Transform.Position = StartPoint;
            go.AddComponent(displayer);
            follower = go.AddComponent<RoadAreas>();
            follower.Fit(displayer, road);
        });
        return (displayer, follower);
    }
}
