using Freewheel.Engine;
using Freewheel.Game.Bike;

namespace Freewheel.Game.Level;

// The in-game choice of control mode (tilt or on-screen buttons), its one-time tutorials, the 3-2-1 countdown that
// precedes play after a switch or a crash, the simple panel, and the respawn at the last checkpoint.
public partial class GameManager
{
    public const string ButtonsTutorialText = "PRESS LEFT AND RIGHT BUTTON TO MOVE THE CHARACTER.";
    public const string TiltTutorialText = "MOVE THE DEVICE LEFT AND RIGHT TO MOVE THE CHARACTER.";
    /// <summary>How long a tutorial holds the bicycle.</summary>
    public const float TutorialSeconds = 5f;

    // ---- applying and selecting the mode ------------------------------------------------------------------------

    /// <summary>Applies the stored mode; buttons mode wins when both keys are set.</summary>
    public void changeController()
    {
        if (GameKeys.ButtonsMode)
        {
            PlayerBike.SetRollBinding(MainMeunu, false);
            SetLeftRight(true);
            SetInteractable(tiltBtn, true);
            SetInteractable(HandleBtn, false);
            if (!GameKeys.ButtonsTutorialShown)
            {
                SetActive(TutorialPanal, true);
                SetActive(buttonTutorial, true);
                SetText(Tutorial, ButtonsTutorialText);
                PlayerBike.Freeze();
                Invoke(nameof(Off_ButtonTutorial), TutorialSeconds);
                GameKeys.MarkButtonsTutorialShown();
            }
            SetActive(Control1, true);
            SetActive(control2, false);
        }
        else if (GameKeys.TiltMode)
        {
            SetLeftRight(false);
            // Not cancelled by a quick switch back to buttons: the roll binding then comes on anyway.
            Invoke(nameof(tilt_Control), 1f);
            SetInteractable(tiltBtn, false);
            SetInteractable(HandleBtn, true);
            if (!GameKeys.TiltTutorialShown)
            {
                SetActive(TutorialPanal, true);
                SetActive(tiltTutorial, true);
                SetText(Tutorial, TiltTutorialText);
                PlayerBike.Freeze();
                Invoke(nameof(Off_TiltTutorial1), TutorialSeconds);
                GameKeys.MarkTiltTutorialShown();
            }
            SetActive(Control1, false);
            SetActive(control2, true);
        }
    }

    void SetLeftRight(bool on)
    {
        if (left_right.Length > 0) SetActive(left_right[0], on);
        if (left_right.Length > 1) SetActive(left_right[1], on);
    }

    void tilt_Control() => PlayerBike.SetRollBinding(MainMeunu, true);

    public void Select_Handle()
    {
        GameKeys.SelectButtonsMode();
        changeController();
    }

    public void Select_tilt()
    {
        GameKeys.SelectTiltMode();
        changeController();
    }

    // ---- switching with a countdown -----------------------------------------------------------------------------

    public void ChangeController()
    {
        BeginSwitch(tilt: true);
        Select_tilt();
    }

    public void ChangeController1()
    {
        BeginSwitch(tilt: false);
        Select_Handle();
    }

    void BeginSwitch(bool tilt)
    {
        PlayerBike.Freeze();
        SetTrail(false);
        SetActive(controllerPanal, true);
        SetActive(Control1, !tilt);
        SetActive(control2, tilt);
        change1();
    }

    public void change1()
    {
        SetText(Controller_Count, "3");
        Log.Info("3");
        Invoke(nameof(change2), 0.8f);
    }

    void change2()
    {
        SetText(Controller_Count, "2");
        Invoke(nameof(change3), 0.9f);
    }

    void change3()
    {
        SetText(Controller_Count, "1");
        Invoke(nameof(off_controller_panal), 0.9f);
    }

    void off_controller_panal()
    {
        // Time stands still here only if something stopped it in this very frame, such as the mode button, which
        // opens this same panel: it stays up, or the game would stand still with nothing to answer.
        if (Time.TimeScale != 0f) SetActive(controllerPanal, false);
        PlayerBike.Release();
        Off_TiltTutorial1();
        Invoke(nameof(Active_Trail), 2f);
    }

    void Active_Trail() => SetTrail(true);

    void Off_ButtonTutorial()
    {
        SetActive(TutorialPanal, false);
        SetActive(buttonTutorial, false);
        PlayerBike.Release();
    }

    void Off_TiltTutorial1()
    {
        SetActive(TutorialPanal, false);
        SetActive(tiltTutorial, false);
        PlayerBike.Release();
    }

    // ---- the simple panel: no roll binding, no "tilt"/"handle" ---------------------------------------------------

    public void controller()
    {
        Time.TimeScale = 0f;
        SetActive(controllerPanal, true);
    }

    public void tilt()
    {
        Time.TimeScale = 1f;
        SetLeftRightAt(0, false);
        SetLeftRightAt(1, false);
        SetLeftRightAt(3, false);
        SetLeftRightAt(2, true);
        SetActive(controllerPanal, false);
        GameKeys.RecordPanelControlMode(tilt: true);
    }

    public void buttons()
    {
        Time.TimeScale = 1f;
        SetActive(controllerPanal, false);
        SetLeftRightAt(0, true);
        SetLeftRightAt(1, true);
        SetLeftRightAt(3, true);
        SetLeftRightAt(2, false);
        GameKeys.RecordPanelControlMode(tilt: false);
    }

    void SetLeftRightAt(int i, bool on) { if (i < left_right.Length) SetActive(left_right[i], on); }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) GameKeys.ResetControlModeOnPause();
    }

    // ---- respawn and revive -------------------------------------------------------------------------------------

    public void ResetPlayer()
    {
        Time.TimeScale = 1f;
        // With the 3-2-1 countdown on screen the bicycle waits for its end (which releases it), so the player sees
        // where it stands before it moves.
        if (controllerPanal.IsAlive() && controllerPanal!.ActiveInHierarchy) PlayerBike.Freeze();
        else PlayerBike.Release();
        PlayerBike.SetFollowTarget(MainCam, player_);
        SetActive(RevivePanal, false);
        // A respawn rides on: whatever fall led here is over, even one the crash test saw while the bicycle lay tipped.
        if (bicycle_code.ins.IsAlive()) bicycle_code.ins!.Recover();
        if (CheckPoint.ins.IsAlive()) CheckPoint.ins!.SpwanPlayer();
        SetActive(gameplay, true);
        if (Refrence.Length > PanelCrash) SetActive(Refrence[PanelCrash], false);
        Invoke(nameof(Active_Trail), 2f);
    }

    public void Revive() => SetActive(controllerPanal, false);

    /// <summary>
    /// The revive panel's REVIVE: the 3-2-1 countdown shows where the bicycle stands, then it rides on from the last
    /// checkpoint, as after a first fall.
    /// </summary>
    public void ReviveRider()
    {
        SetActive(controllerPanal, true);
        change1();
        if (bicycle_code.ins.IsAlive()) bicycle_code.ins!.is_speed = true;
        ResetPlayer();
    }
}
