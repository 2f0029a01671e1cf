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
    public static RateUsHandler? ins;

    protected internal override void OnStart() => ins = this;

    public void fill_start(int index)
    {
        GameManager.SetActive(starsPack, false);
        GameManager.SetActive(BackButton, true);
        GameManager.SetActive(rateBtn, true);
        GameManager.SetAllActive(fillStars, false);
        int n = Math.Clamp(index, 0, fillStars.Length);
        for (int i = 0; i < n; i++) GameManager.SetActive(fillStars[i], true);
    }

    public void RateUSDone()
    {
        GameKeys.RecordRating(rated: true);
        Invoke(nameof(win), RateDelay);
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
