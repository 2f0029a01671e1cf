using System.Numerics;
using Freewheel.Engine;
using Freewheel.Game.Cameras;
using Freewheel.Game.LevelObjects;

namespace Freewheel.Game.Scenes.Prefabs;

/// <summary>
/// What the level objects need on the rider's bicycle: the launch-zone handler, the collision budget against cars
/// and the (switched off) spin a bomb enables for the tumble. Added once per bicycle.
/// </summary>
public static class BikeEquipment
{
    /// <summary>One step's push: about 4 m/s more speed at the ramp's lip for the prefab's 600 kg bicycle.</summary>
    public const float JumpSpeed = 120000f;
    /// <summary>A tumble of roughly two turns a second, mostly over the side.</summary>
    public static readonly Vector3 TumbleRate = new(120f, 90f, 600f);

    public static void Equip(GameObject bike)
    {
        if (bike.GetComponent<CollisionManager>() == null) bike.AddComponent<CollisionManager>().jumpSpeed = JumpSpeed;
        if (bike.GetComponent<BikeCollisionStatus>() == null) bike.AddComponent<BikeCollisionStatus>();
        if (bike.GetComponent<RotateBehaviour>() == null)
        {
            var spin = bike.AddComponent<RotateBehaviour>();
            spin.RotationAmount = TumbleRate;
            spin.Enabled = false;
        }
    }

    /// <summary>Equips the scene's bicycle ("rigid_bike"), found among the objects of the scene being built.</summary>
    public static void EquipIn(Scene? scene)
    {
        if (scene == null) return;
        foreach (var o in scene.Objects)
            if (o.Name == "rigid_bike" && o.Transform.Parent == null && !o.IsDestroyed) { Equip(o); return; }
    }
}
