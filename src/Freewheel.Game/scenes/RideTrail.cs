using System.Numerics;
using Freewheel.Engine;
using Freewheel.Game.Art;

namespace Freewheel.Game.Scenes;

/// <summary>The streak behind the rear wheel that the level and endless rides show at speed.</summary>
internal static class RideTrail
{
    /// <summary>
    /// A short streak at the rear hub, standing upright and fading out within two metres, well above the bottom of the
    /// chase camera's view: it trails the wheel instead of lying on the road and running down to the viewer.
    /// </summary>
    public static GameObject Build(GameObject bike, Color accent)
    {
        var trailObject = new GameObject("trail");
        trailObject.Transform.SetParent(bike.Transform, false);
        trailObject.Transform.LocalPosition = new Vector3(0, BicycleArt.WheelRadius, BicycleArt.RearHub.Z);
        var trail = trailObject.AddComponent<TrailRenderer>();
        trail.Emitting = false;
        trail.Upright = true;
        trail.Time = 0.15f;
        trail.StartWidth = 0.5f;
        trail.EndWidth = 0.05f;
        trail.StartColor = new Color(accent.R, accent.G, accent.B, 0.55f);
        trail.EndColor = new Color(accent.R, accent.G, accent.B, 0);
        return trailObject;
    }
}
