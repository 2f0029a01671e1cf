using System.Numerics;
using Freewheel.Engine;
using Freewheel.Game.Level;

namespace Freewheel.Game.LevelObjects;

/// <summary>
/// A pad on the road that switches on its switch-off volume when the rider rolls over it: the bombs and hurdles in
/// the volume go out. A pad works once per ride; the pad's top sinks to show it was pressed.
/// </summary>
public class SwitchPad : Behaviour
{
    /// <summary>The switch-off volume this pad switches on; inactive until then.</summary>
    public GameObject? target;
    /// <summary>The raised top of the pad, lowered when pressed.</summary>
    public GameObject? top;
    public bool pressed;

    // What this class keeps for one run, so that every run starts afresh and runs side by side share nothing.
    sealed class RunState
    {
        /// <summary>Pads on the course not yet pressed, so a rider can tell what a press will clear.</summary>
        public readonly List<SwitchPad> Armed = new();
    }
    static RunState S => Runtime.Current.State<RunState>();

    protected override void OnEnable()
    {
        if (!pressed && !S.Armed.Contains(this)) S.Armed.Add(this);
    }

    protected override void OnDisable() => S.Armed.Remove(this);

    protected override void OnTriggerEnter(Collider other)
    {
        if (pressed || !PlayerBike.IsPlayer(other)) return;
        pressed = true;
        S.Armed.Remove(this);
        GameManager.SetActive(target, true);
        if (top.IsAlive()) top!.Transform.LocalPosition -= new Vector3(0, 0.1f, 0);
        var gm = GameManager.Instance;
        if (gm.IsAlive() && gm!.audio.IsAlive() && gm.audioClip is { Length: > 1 }) gm.audio!.PlayOneShot(gm.audioClip[1], 1f);
    }

    /// <summary>Whether a pad still to be pressed would switch this object off: it stands in that pad's volume.</summary>
    public static bool WillClear(GameObject go)
    {
        if (S.Armed.Count == 0 || !HurdlesOff.Clears(go.Tag)) return false;
        var p = go.Transform.Position;
        foreach (var pad in S.Armed)
        {
            var volume = pad.target;
            if (!volume.IsAlive()) continue;
            var box = volume!.GetComponent<BoxCollider>();
            if (box == null) continue;
            var local = volume.Transform.InverseTransformPoint(p) - box.Center;
            var half = box.Size / 2;
            if (MathF.Abs(local.X) <= half.X && MathF.Abs(local.Y) <= half.Y + 1f && MathF.Abs(local.Z) <= half.Z) return true;
        }
        return false;
    }
}
