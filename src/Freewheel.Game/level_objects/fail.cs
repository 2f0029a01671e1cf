using System.Numerics;
using Freewheel.Engine;
using Freewheel.Game.Bike;
using Freewheel.Game.Level;
using Freewheel.Game.Cameras;

namespace Freewheel.Game.LevelObjects;

#pragma warning disable CS8981 // the scene set-ups refer to the class by this name

/// <summary>
/// A solid part of the course the bicycle must not hit. The first hit of a ride (shared with the bombs) costs half
/// the health bar and respawns the rider; a hit with the bar already at half fails the level.
/// </summary>
public class fail : Behaviour
{
    /// <summary>Name of the on-screen controls panel that the failure hides.</summary>
    public const string ControlsPanelName = "Controls";

    public GameObject? smooth;
    public bool isonce;
    public bool isEnter;
    /// <summary>The camera drift runs.</summary>
    public bool ismove;
    public bool isCount;
    // What this class keeps for one run, so that every run starts afresh and runs side by side share nothing.
    sealed class RunState
    {
        public bool ishit;
        public int count;
    }
    static RunState S => Runtime.Current.State<RunState>();

    /// <summary>A fail contact still counts a hit; shared by every fail zone until the respawn or the revive.</summary>
    public static bool ishit { get => S.ishit; set => S.ishit = value; }
    public static int count { get => S.count; set => S.count = value; }
    /// <summary>The on-screen controls panel.</summary>
    public GameObject? manager;

    protected override void OnStart()
    {
        ismove = false;
        ishit = true;
        isCount = true;
        isEnter = false;
        manager = GameObject.Find(ControlsPanelName);
        smooth = GameObject.Find("Camera");
        isonce = true;
        count = 0;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!collision.GameObject.CompareTag(GameLayers.Player)) return;
        // The reach got there first in this frame: the frame's contact is the same touch.
        if (Time.FrameCount == _reachFrame) return;
        _touchFrame = Time.FrameCount;
        Touched();
    }

    /// <summary>The bicycle's reach (wheels, bars, rider) met the zone: a touch like the frame's.</summary>
    protected override void OnTriggerEnter(Collider other)
    {
        if (!LevelContact.Is(other, GameLayers.Player)) return;
        // Both reach boxes, or reach and frame, meeting the zone in one frame are one touch.
        if (Time.FrameCount == _reachFrame || Time.FrameCount == _touchFrame) return;
        _reachFrame = Time.FrameCount;
        Touched();
    }

    int _reachFrame = -1, _touchFrame = -1;

    void Touched()
    {
        var gm = GameManager.Instance;
        if (!EngineObject.Alive(gm)) return;
        var health = gm!.playerHealth;

        if (ishit)
        {
            GameManager.count++;
            count++;
            Log.Info(GameManager.count + " Count ");
            if (EngineObject.Alive(health)) health!.FillAmount -= 0.5f;
            ishit = false;
        }

        gm.SetTrail(false);
        // Every crash is heard: a one-shot does not leave the source "playing", so waiting for that kept it silent.
        if (EngineObject.Alive(gm.audio) && gm.audioClip.Length > GameManager.SoundCrash)
            gm.audio!.PlayOneShot(gm.audioClip[GameManager.SoundCrash]);

        float fill = EngineObject.Alive(health) ? health!.FillAmount : 1f;
        if (GameManager.count == 1)
        {
            if (fill > 0.5f) return;
            Log.Info("1 life");
            gm.PanelEnable(4);
            PlayerBike.Freeze();
            ismove = true;
            Invoke(nameof(resetplayer), 1.2f);
        }
        else if (GameManager.count >= 2)
        {
            if (fill > 0f) return;
            Log.Info("revive");
            gm.PanelEnable(4);
            if (EngineObject.Alive(health)) health!.FillAmount = 0.5f;
            ismove = true;
            if (EngineObject.Alive(manager)) manager!.SetActive(false);
            gm.SetTrail(false);
            PlayerBike.Freeze();
            Invoke(nameof(revive), 1.5f);
        }
    }

    protected override void OnUpdate()
    {
        if (!ismove) return;
        if (EngineObject.Alive(smooth))
        {
            var follow = smooth!.GetComponent<SmoothFollowCamera>();
            if (follow != null) follow.target = null;
            smooth.Transform.Translate(new Vector3(0, 0, 1) * 10f * Time.DeltaTime, Space.World);
        }
        // One pending end is enough: a paused game would otherwise pile up a call per frame.
        if (!IsInvoking(nameof(off))) Invoke(nameof(off), 1f);
    }

    // ---- delayed calls and scene events -----------------------------------------------------------------------

    public void off() => ismove = false;

    public void resetplayer()
    {
        ishit = true;
        var gm = GameManager.Instance;
        if (!EngineObject.Alive(gm)) return;
        if (EngineObject.Alive(gm!.controllerPanal)) gm.controllerPanal!.SetActive(true);
        gm.change1();
        gm.ResetPlayer();
    }

    public void revive()
    {
        ishit = true;
        Time.TimeScale = 0f;
        var gm = GameManager.Instance;
        if (EngineObject.Alive(gm)) gm!.FailLevel(GameManager.ReasonCrash);
    }

    public void fail_()
    {
        if (!isonce) return;
        var gm = GameManager.Instance;
        if (EngineObject.Alive(gm)) gm!.FailLevel(GameManager.ReasonCrash);
        isonce = false;
    }

    public void CheckHit()
    {
        var gm = GameManager.Instance;
        if (EngineObject.Alive(gm) && EngineObject.Alive(gm!.fade)) gm.fade!.SetActive(false);
    }

    public void checkTrail()
    {
        var gm = GameManager.Instance;
        if (EngineObject.Alive(gm)) gm!.SetTrail(true);
    }

    public void Active() => isonce = true;
}
