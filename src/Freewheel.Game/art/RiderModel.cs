using System.Numerics;
using Freewheel.Engine;

namespace Freewheel.Game.Art;

/// <summary>
/// Builds the drawn rider seated on a <see cref="BicycleModel"/>: "hips" holds "torso" (with "head" and the arms
/// "upper_arm_left/right" → "forearm_left/right") and the legs "thigh_left/right" → "shin_left/right" →
/// "foot_left/right". <see cref="PoseLegs"/> bends the legs so the feet reach given points (the pedals).
/// </summary>
public static class RiderModel
{
    // What this class keeps for one run, so that every run starts afresh and runs side by side share nothing.
    sealed class RunState
    {
        public Mesh? Torso;
        public Mesh? Head;
        public Mesh? Thigh;
        public Mesh? Shin;
        public Mesh? Foot;
        public Mesh? Upper;
        public Mesh? Fore;
    }
    static RunState S => Runtime.Current.State<RunState>();

    public static GameObject Build(string name = "rider_model", Transform? parent = null)
    {
        var clothes = ArtMaterials.Get(ArtMaterials.Rider);
        var root = new GameObject(name);
        if (parent != null) root.Transform.SetParent(parent, false);
        var hips = new GameObject("hips");
        hips.Transform.SetParent(root.Transform, false);
        hips.Transform.LocalPosition = BicycleArt.Saddle + new Vector3(0, 0.06f, 0);
        var torso = BicycleModel.Part("torso", hips.Transform, Vector3.Zero, S.Torso ??= RiderArt.Torso(), clothes);
        torso.Transform.LocalRotation = Rotations.Euler(new Vector3(38, 0, 0));
        BicycleModel.Part("head", torso.Transform, new Vector3(0, 0.58f, 0.02f), S.Head ??= RiderArt.Head(), clothes)
            .Transform.LocalRotation = Rotations.Euler(new Vector3(-30, 0, 0));
        foreach (var (side, x) in new[] { ("left", -1f), ("right", 1f) })
        {
            var upper = BicycleModel.Part("upper_arm_" + side, torso.Transform, new Vector3(0.21f * x, 0.46f, 0), S.Upper ??= RiderArt.UpperArm(), clothes);
            upper.Transform.LocalRotation = Rotations.Euler(new Vector3(-55, 0, 0));
            BicycleModel.Part("forearm_" + side, upper.Transform, new Vector3(0, -RiderArt.UpperArmLength, 0), S.Fore ??= RiderArt.Forearm(), clothes)
                .Transform.LocalRotation = Rotations.Euler(new Vector3(-25, 0, 0));
            var thigh = BicycleModel.Part("thigh_" + side, hips.Transform, new Vector3(0.11f * x, 0, 0), S.Thigh ??= RiderArt.Thigh(), clothes);
            var shin = BicycleModel.Part("shin_" + side, thigh.Transform, new Vector3(0, -RiderArt.ThighLength, 0), S.Shin ??= RiderArt.Shin(), clothes);
            BicycleModel.Part("foot_" + side, shin.Transform, new Vector3(0, -RiderArt.ShinLength, 0), S.Foot ??= RiderArt.Foot(), clothes);
        }
        return root;
    }

    /// <summary>Bends each leg (hip and knee about x) so its foot reaches the target, given in world space.</summary>
    public static void PoseLegs(GameObject rider, Vector3 leftTarget, Vector3 rightTarget)
    {
        var hips = rider.Transform.Find("hips");
        if (hips == null) return;
        Leg(hips, "thigh_left", "shin_left", leftTarget);
        Leg(hips, "thigh_right", "shin_right", rightTarget);
    }

    // Part names are whole constants: this runs every frame.
    static void Leg(Transform hips, string thighName, string shinName, Vector3 target)
    {
        var thigh = hips.Find(thighName);
        var shin = thigh?.Find(shinName);
        if (thigh == null || shin == null) return;
        // Work in the hips' y/z plane: angles about x, 0 = straight down, positive swings the limb forward.
        var local = hips.InverseTransformPoint(target) - thigh.LocalPosition;
        float dy = -local.Y, dz = local.Z;
        float a = RiderArt.ThighLength, b = RiderArt.ShinLength;
        float d = Math.Clamp(MathF.Sqrt(dy * dy + dz * dz), 0.05f, a + b - 1e-4f);
        float toTarget = MathF.Atan2(dz, dy);
        float hipBend = MathF.Acos(Math.Clamp((a * a + d * d - b * b) / (2 * a * d), -1, 1));
        float knee = MathF.PI - MathF.Acos(Math.Clamp((a * a + b * b - d * d) / (2 * a * b), -1, 1));
        // Knees point forward: the thigh swings past the target line, the shin comes back.
        float hip = toTarget + hipBend;
        thigh.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -hip);
        shin.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, knee);
    }
}
