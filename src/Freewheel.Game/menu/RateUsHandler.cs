using System.Collections;
using Freewheel.Engine;
using Freewheel.Game.Level;

namespace Freewheel.Game.Menu;

/// <summary>The rating prompt: pick one to five stars and rate, or close; either way the level then completes.</summary>
public class RateUsHandler : Behaviour
{
    public const float RateDelay = 1.5f;

    public GameObject?[] StarsArray = Array.Empty<GameObject?>();
    public GameObject?[] stars = Array.Empty<GameObject?>();
    public GameObject? BackButton;
    public GameObject? rateBtn;
    public GameObject? starsPack;
    public GameObject?[] fillStars = Array.Empty<GameObject?>();
    public int check;
    // What this class keeps for one run, so that every run starts afresh and runs side by side share nothing.
    sealed class RunState
    {
        public RateUsHandler? ins;
    }
    static RunState S => Runtime.Current.State<RunState>();

    public static RateUsHandler? ins { get => S.ins; set => S.ins = value; }

    protected override void OnStart() => ins = this;

    public void fill_start(int index)
    {
        GameManager.SetActive(starsPack, false);
        GameManager.SetActive(BackButton, true);
        GameManager.SetActive(rateBtn, true);
        GameManager.SetAllActive(fillStars, false);
        int n = Math.Clamp(index, 0, fillStars.Length);
        for (int i = 0; i < n; i++) GameManager.SetActive(fillStars[i], true);
    }

    /// <summary>
    /// The prompt opens over the stopped game (its sequence runs in real time), so the pause before completing
    /// counts real seconds too; counted in game time it would never end.
    /// </summary>
    public void RateUSDone()
    {
        GameKeys.RecordRating(rated: true);
        StartSequence(WinAfterDelay());
    }

    IEnumerator WinAfterDelay()
    {
        yield return new WaitRealSeconds(RateDelay);
        win();
    }

    public void win()
    {
        GameObject.SetActive(false);
        GameManager.Instance?.GameComplete();
    }

    public void Close()
    {
        GameKeys.RecordRating(rated: false);
        GameObject.SetActive(false);
        GameManager.Instance?.GameComplete();
    }
}
