/*
 * Assembles a bicycle from the BicycleArt meshes, with one object per moving piece. Build makes
 * the root and calls Part for each piece; the pedals hang from the crank, so turning the crank
 * carries them round. Meshes are created by the first Build and shared by later ones.
 */
using System.Numerics;
using Freewheel.Engine;

namespace Freewheel.Game.Art;

/// <summary>
/// Builds the drawn bicycle as an object tree: "frame", "rear_wheel", "front_wheel", and "crank" with its
/// "pedal_left" / "pedal_right" children, each with its own mesh so the game can turn them.
/// </summary>
public static class BicycleModel
{
    static Mesh? _frame, _wheel, _crank, _pedal;

    public static GameObject Build(string name = "bicycle_model", Transform? parent = null)
    {
        var root = new GameObject(name);
        if (parent != null) root.Transform.SetParent(parent, false);
        var body = ArtMaterials.Get(ArtMaterials.Bicycle);
        var plain = ArtMaterials.Get(ArtMaterials.Plain);
        Part("frame", root.Transform, Vector3.Zero, _frame ??= BicycleArt.Frame(ArtColors.DarkMetal), body);
        Part("rear_wheel", root.Transform, BicycleArt.RearHub, _wheel ??= BicycleArt.Wheel(), plain);
        // Relies on the rear wheel's line having filled _wheel, so keep that order; the left pedal
        // depends on the right one likewise.
        Part("front_wheel", root.Transform, BicycleArt.FrontHub, _wheel, plain);
        var crank = Part("crank", root.Transform, BicycleArt.BottomBracket, _crank ??= BicycleArt.Crank(), plain);
        // The crank arm spans x 0.09 to 0.11 and the 0.1 long spindle spans 0.09 to 0.19, so the
        // pedal joins the arm's lower end.
        Part("pedal_right", crank.Transform, new Vector3(0.14f, -BicycleArt.CrankLength, 0), _pedal ??= BicycleArt.Pedal(), plain);
        Part("pedal_left", crank.Transform, new Vector3(-0.14f, BicycleArt.CrankLength, 0), _pedal, plain);
        return root;
    }

    /// <summary>
    /// RiderModel builds its limbs with this too; localPos is the joint, measured from the parent's
    /// origin.
    /// </summary>
    internal static GameObject Part(string name, Transform parent, Vector3 localPos, Mesh mesh, Material mat)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = localPos;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = mat;
        return go;
    }
}
