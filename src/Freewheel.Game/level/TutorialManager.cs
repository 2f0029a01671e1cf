using Freewheel.Engine;
using Freewheel.Game.Level;

namespace Freewheel.Game.Level;

/// <summary>The hand pointers of the first level: at the accelerator, and a dimmed-screen step at the camera button.</summary>
public class TutorialManager : Behaviour
{
    /// <summary>Entry 0 dims the screen during the camera step.</summary>
    public GameObject?[] BlackScreen = new GameObject?[1];
    /// <summary>Entry 0 points at the camera button, entry 1 at the accelerator.</summary>
    public GameObject?[] HandPointer = new GameObject?[2];
    /// <summary>Entry 0 is on outside the camera step, entry 1 only during it.</summary>
    public GameObject?[] Disbale = new GameObject?[2];
    public GameObject? Accel;
    // What this class keeps for one run, so that every run starts afresh and runs side by side share nothing.
    sealed class RunState
    {
        public TutorialManager? ins;
    }
    static RunState S => Runtime.Current.State<RunState>();

    public static TutorialManager? ins { get => S.ins; set => S.ins = value; }

    protected override void OnStart()
    {
        ins = this;
        if (GameManager.Instance?.CurrentLevel == 1) Invoke(nameof(AcceleratorPointer), 0.1f);
    }

    public void AcceleratorPointer() => Set(HandPointer, 1, true);

    public void ClickedOnAccelerator() => Set(HandPointer, 1, false);

    public void CameraPointer()
    {
        Set(BlackScreen, 0, true);
        Set(HandPointer, 0, true);
        Set(Disbale, 1, true);
        Set(Disbale, 0, false);
    }

    public void ClickedOnCamera()
    {
        Set(BlackScreen, 0, false);
        Set(HandPointer, 0, false);
        Set(Disbale, 0, true);
        Set(Disbale, 1, false);
        Time.TimeScale = 1f;
    }

    static void Set(GameObject?[] list, int i, bool on)
    {
        if (i < list.Length) GameManager.SetActive(list[i], on);
    }
}
