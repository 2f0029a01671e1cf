using System.Numerics;
using Freewheel.Engine;
using Freewheel.Game.Bike;
using Freewheel.Game.Cameras;
using Freewheel.Game.Level;

namespace Freewheel.Game.LevelObjects;

/// <summary>
/// A bomb under the rider. The first hit of a ride costs half the health bar and respawns the rider at the last
/// checkpoint; a later hit brings up the revive panel with play paused. Child 0 is the body, child 1 the explosion.
/// </summary>
public class BombBehaviour : Behaviour
{
    public const float ReturnDelay = 25f;

    public bool isonce;
    /// <summary>The camera drift of a blast is running.</summary>
    public bool isBlast;
    public Vector3 pos;
    public float jumpSpeed;
    /// <summary>This bomb still counts a hit (once per respawn).</summary>
    public bool ishit;
    // What this class keeps for one run, so that every run starts afresh and runs side by side share nothing.
    sealed class RunState
    {
        public int count;
    }
    static RunState S => Runtime.Current.State<RunState>();

    public static int count { get => S.count; set => S.count = value; }
    /// <summary>The scene object "Camera" with the follow camera.</summary>
    public GameObject? smooth;

    protected override void OnStart()
    {
        ishit = true;
        isonce = true;
        isBlast = false;
        smooth = GameObject.Find("Camera");
        count = 0;
        pos = Transform.LocalPosition;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!LevelContact.Is(other, GameLayers.Player) || !isonce) return;
        if (GameManager.Instance is not { } gm || !EngineObject.Alive(gm)) return;
        gm.SetTrail(false);

        if (ishit)
        {
            GameManager.count++;
            Log.Info("Bomb hit count" + GameManager.count);
            if (EngineObject.Alive(gm.playerHealth)) gm.playerHealth!.FillAmount -= 0.5f;
            ishit = false;
        }

        if (GameManager.count == 1)
        {
            Log.Info("Bomb  revive life" + 1);
            isBlast = true;
            _blastLogged = false;
            Tumble(gm);
            Invoke(nameof(off_Rotate), 0.8f);
            Explode();
        }
        else if (GameManager.count > 1)
        {
            Log.Info("Bomb fail " + GameManager.count);
            Tumble(gm);
            if (EngineObject.Alive(gm.playerHealth)) gm.playerHealth!.FillAmount = 0.5f;
            isBlast = true;
            _blastLogged = false;
            Invoke(nameof(off_Rotate1), 1f);
            Explode();
            Invoke(nameof(revive), 2f);
        }

        var mode = GameKeys.CurrentMode;
        if (mode == ModeKind.Levels)
        {
            // The exploded bomb stays in view for a second.
            Invoke(nameof(Check), 1f);
            Transform.LocalPosition = pos;
        }
        else if (mode == ModeKind.Endless)
        {
            GameObject.SetActive(false);
            Transform.LocalPosition = pos;
        }
        else
        {
            isonce = false;
            return;
        }

        if (Transform.ChildCount > 1) Transform.GetChild(1).LocalPosition = pos;
        Invoke(nameof(coin), ReturnDelay);
        isonce = false;
    }

    /// <summary>This blast has been logged: a blast paused on the revive panel would otherwise log every frame.</summary>
    bool _blastLogged;

    protected override void OnUpdate()
    {
        if (!isBlast) return;
        if (!_blastLogged)
        {
            Log.Info("Blast");
            _blastLogged = true;
        }
        if (EngineObject.Alive(smooth))
        {
            var follow = smooth!.GetComponent<SmoothFollowCamera>();
            if (follow != null) follow.target = null;
            smooth.Transform.Translate(new Vector3(0, 0, 1) * 20f * Time.DeltaTime, Space.World);
        }
        // One pending end is enough: a paused game would otherwise pile up a call per frame.
        if (!IsInvoking(nameof(noBlast))) Invoke(nameof(noBlast), 1f);
    }

    void Tumble(GameManager gm)
    {
        var bike = bicycle_code.ins;
        if (EngineObject.Alive(bike)) bike!.is_speed = false;
        var player = gm.player;
        if (!EngineObject.Alive(player)) return;
        var code = player!.GetComponent<bicycle_code>();
        if (code != null) code.Enabled = false;
        var spin = player.GetComponent<RotateBehaviour>();
        if (spin != null) spin.Enabled = true;
    }

    void Explode()
    {
        if (Transform.ChildCount > 1) Transform.GetChild(1).GameObject.SetActive(true);
        if (Transform.ChildCount > 0)
        {
            var body = Transform.GetChild(0).GameObject;
            var mesh = body.GetComponent<MeshRenderer>();
            (mesh != null ? mesh.GameObject : body).SetActive(false);
        }
    }

    static void EnableBike(GameManager gm)
    {
        if (!EngineObject.Alive(gm.player)) return;
        var code = gm.player!.GetComponent<bicycle_code>();
        if (code != null) code.Enabled = true;
    }

    static void StopSpin(GameManager gm)
    {
        if (!EngineObject.Alive(gm.player)) return;
        var spin = gm.player!.GetComponent<RotateBehaviour>();
        if (spin != null) spin.Enabled = false;
    }

    // ---- delayed calls (by name) ------------------------------------------------------------------------------

    public void Check() => GameObject.SetActive(false);

    public void coin()
    {
        GameObject.SetActive(true);
        if (Transform.ChildCount > 0) Transform.GetChild(0).GameObject.SetActive(true);
        if (Transform.ChildCount > 1) Transform.GetChild(1).GameObject.SetActive(false);
        isonce = true;
        // A bomb hidden at once (endless mode) never ran its drift; it must not start one on its return.
        isBlast = false;
    }

    public void noBlast() => isBlast = false;

    public void off_Rotate()
    {
        var gm = GameManager.Instance;
        if (!EngineObject.Alive(gm)) return;
        if (EngineObject.Alive(gm!.controllerPanal)) gm.controllerPanal!.SetActive(true);
        gm.change1();
        StopSpin(gm);
        PlayerBike.Freeze();
        Invoke(nameof(resetplayer), 2f);
    }

    public void off_Rotate1()
    {
        var gm = GameManager.Instance;
        if (!EngineObject.Alive(gm)) return;
        EnableBike(gm!);
        StopSpin(gm!);
        PlayerBike.Freeze();
    }

    public void revive()
    {
        var gm = GameManager.Instance;
        if (!EngineObject.Alive(gm)) return;
        if (EngineObject.Alive(gm!.player)) gm.player!.Transform.Rotation = Quaternion.Identity;
        if (EngineObject.Alive(gm.RevivePanal)) gm.RevivePanal!.SetActive(true);
        if (EngineObject.Alive(bicycle_code.ins)) bicycle_code.ins!.is_speed = true;
        ishit = true;
        Time.TimeScale = 0f;
    }

    public void resetplayer()
    {
        ishit = true;
        var gm = GameManager.Instance;
        if (!EngineObject.Alive(gm)) return;
        EnableBike(gm!);
        if (EngineObject.Alive(gm!.player)) gm.player!.Transform.Rotation = Quaternion.Identity;
        if (EngineObject.Alive(bicycle_code.ins)) bicycle_code.ins!.is_speed = true;
        gm.ResetPlayer();
    }
}
