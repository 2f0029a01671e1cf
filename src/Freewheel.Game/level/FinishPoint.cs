using System.Collections;
using Freewheel.Engine;

namespace Freewheel.Game.Level;

/// <summary>
/// The trigger volume at the end of a course: stops the timer, switches to the finish camera and, two seconds of
/// real time later, opens the reward panel. Ignored once the timer has run below zero.
/// </summary>
public class FinishPoint : Behaviour
{
    // What this class keeps for one run, so that every run starts afresh and runs side by side share nothing.
    sealed class RunState
    {
        public FinishPoint? GlobalRefrence;
    }
    static RunState S => Runtime.Current.State<RunState>();

    public static FinishPoint? Instance => SingleInstance.Get(ref S.GlobalRefrence);

    public const string CompleteLine = "<b><color=green> Level Complete </color></b>";

    /// <summary>Actions set up in the scene, invoked when the finish is reached.</summary>
    public UiEvent OnDie = new();
    public GameObject? player;
    public GameObject? GameManeger;

    protected override void OnStart()
    {
        GameManeger = GameObject.Find("GameManager");
        player = GameObject.Find("rigid_bike");
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!PlayerBike.IsPlayer(other)) return;
        var timer = Timer.Instance;
        if (timer != null && timer.x < 0) return;

        OnDie.Invoke();
        var ownTimer = GameManeger.IsAlive() ? GameManeger!.GetComponent<Timer>() : null;
        if (ownTimer != null) ownTimer.Enabled = false;
        timer?.Stop();
        var gm = GameManager.Instance;
        if (gm != null)
        {
            if (gm.CameraView.Length > 1 && gm.CameraView[1].IsAlive()) gm.CameraView[1]!.GameObject.SetActive(false);
            var finishCam = Cam(gm, 1);
            finishCam?.Transform.SetParent(null, true);
            GameManager.SetActive(gm.gameplay, false);
            gm.FinishReached();
        }
        Invoke(nameof(cam1), 0f);
        Log.Info(CompleteLine);
    }

    void cam1()
    {
        var gm = GameManager.Instance;
        if (gm == null) return;
        GameManager.SetActive(Cam(gm, 1), true);
        gm.SetTrail(false);
        StartSequence(LevelCom());
    }

    IEnumerator LevelCom()
    {
        yield return new WaitRealSeconds(2f);
        GameManager.Instance?.Reward();
    }

    /// <summary>
    /// Shows camera 1 alone, then hands over to camera 2 through cam3 0.8 s later.
    /// </summary>
    public void cam2()
    {
        var gm = GameManager.Instance;
        if (gm == null) return;
        GameManager.SetActive(Cam(gm, 0), false);
        GameManager.SetActive(Cam(gm, 1), true);
        GameManager.SetActive(Cam(gm, 2), false);
        Invoke(nameof(cam3), 0.8f);
    }

    void cam3()
    {
        var gm = GameManager.Instance;
        if (gm == null) return;
        GameManager.SetActive(Cam(gm, 0), false);
        GameManager.SetActive(Cam(gm, 1), false);
        GameManager.SetActive(Cam(gm, 2), true);
    }

    /// <summary>
    /// An index past the end gives null: with two cameras, index 2 does.
    /// </summary>
    static GameObject? Cam(GameManager gm, int i) => i < gm.cams.Length && gm.cams[i].IsAlive() ? gm.cams[i] : null;
}
