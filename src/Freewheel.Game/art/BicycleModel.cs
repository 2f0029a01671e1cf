using System.Numerics;
using Freewheel.Engine;

namespace Freewheel.Game.Art;

/// <summary>
/// Builds the drawn bicycle as an object tree: "frame", "rear_wheel", "front_wheel", and "crank" with its
/// "pedal_left" / "pedal_right" children, each with its own mesh so the game can turn them.
/// </summary>
public static class BicycleModel
{
    // What this class keeps for one run, so that every run starts afresh and runs side by side share nothing.
    sealed class RunState
    {
        public Mesh? Frame;
        public Mesh? Wheel;
        public Mesh? Crank;
        public Mesh? Pedal;
    }
    static RunState S => Runtime.Current.State<RunState>();

    public static GameObject Build(string name = "bicycle_model", Transform? parent = null)
    {
        var root = new GameObject(name);
        if (parent != null) root.Transform.SetParent(parent, false);
        var body = ArtMaterials.Get(ArtMaterials.Bicycle);
        var plain = ArtMaterials.Get(ArtMaterials.Plain);
        Part("frame", root.Transform, Vector3.Zero, S.Frame ??= BicycleArt.Frame(ArtColors.DarkMetal), body);
        Part("rear_wheel", root.Transform, BicycleArt.RearHub, S.Wheel ??= BicycleArt.Wheel(), plain);
        Part("front_wheel", root.Transform, BicycleArt.FrontHub, S.Wheel, plain);
        var crank = Part("crank", root.Transform, BicycleArt.BottomBracket, S.Crank ??= BicycleArt.Crank(), plain);
        Part("pedal_right", crank.Transform, new Vector3(0.14f, -BicycleArt.CrankLength, 0), S.Pedal ??= BicycleArt.Pedal(), plain);
        Part("pedal_left", crank.Transform, new Vector3(-0.14f, BicycleArt.CrankLength, 0), S.Pedal, plain);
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
