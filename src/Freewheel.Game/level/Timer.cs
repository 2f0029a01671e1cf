using System.Collections;
using System.Globalization;
using Freewheel.Engine;

namespace Freewheel.Game.Level;

/// <summary>
/// The level timer on the "GameManager" object: counts a level's seconds down and fails the level at zero; in
/// endless mode counts seconds up. Clocks on the course add to <see cref="x"/>.
/// </summary>
public class Timer : Behaviour
{
    // What this class keeps for one run, so that every run starts afresh and runs side by side share nothing.
    sealed class RunState
    {
        public Timer? GlobalRefrence;
    }
    static RunState S => Runtime.Current.State<RunState>();

    public static Timer? Instance => SingleInstance.Get(ref S.GlobalRefrence);

    public Text? TimerText;
    /// <summary>Seconds allowed for level n at index n − 1.</summary>
    public int[] TotalTime = Array.Empty<int>();
    public GameObject? TimerBtn;
    /// <summary>Level mode: seconds left (may go below zero). Endless mode: seconds elapsed.</summary>
    public int x;

    protected override void OnStart()
    {
        if (TimerText.IsAlive()) TimerText!.ReserveChars(16);
        // Level 1 has no timer, and neither has a scene started with level number 0 or 1.
        if (GameKeys.Level < 2) return;
        GameManager.SetActive(TimerBtn, true);
        switch (GameKeys.CurrentMode)
        {
            case ModeKind.Levels:
                int level = GameManager.Instance?.CurrentLevel ?? 0;
                int index = level - 1;
                if (index < 0 || index >= TotalTime.Length)
                {
                    Log.Warning($"Timer: no time budget for level {level}");
                    return;
                }
                x = TotalTime[index];
                StartSequence(TimerFunction());
                break;
            case ModeKind.Endless:
                x = 0;
                StartSequence(TimerStatus());
                break;
        }
    }

    /// <summary>The countdown. It goes on below zero: the failed panel stops time, and a resume counts on.</summary>
    IEnumerator TimerFunction()
    {
        while (true)
        {
            yield return OneSecond;
            x--;
            ShowTime();
            if (x == 0)
            {
                GameManager.Instance?.FailLevel(GameManager.ReasonTimeUp);
                Log.Info("<b><color=green> TimeUp </color></b>");
            }
        }
    }

    IEnumerator TimerStatus()
    {
        while (true)
        {
            yield return OneSecond;
            x++;
            ShowTime();
        }
    }

    // One wait for every tick: the runner reads its length when it is yielded and keeps nothing of it.
    static readonly WaitSeconds OneSecond = new(1f);

    // Written as characters: a clock that ticks every second (and counts up without end in endless) makes no garbage.
    void ShowTime()
    {
        if (!TimerText.IsAlive()) return;
        TimerText!.SetChars(new CharLine(stackalloc char[16]).Add(":").Add(x).Chars);
    }

    /// <summary>Ends the countdown or count-up; <see cref="x"/> keeps its value.</summary>
    public void Stop() => StopAllSequences();

    public void start() => StartSequence(TimerStatus());
}
