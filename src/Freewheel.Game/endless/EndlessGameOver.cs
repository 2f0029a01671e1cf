using System.Collections;
using System.Globalization;
using Freewheel.Engine;
using Freewheel.Game.Level;

namespace Freewheel.Game.Endless;

/// <summary>
/// The end of an endless run as the player sees it: the reason at once (and the variant's best kept), then, one real
/// second later, the game-over panel with the run's figures and the variant's true best, and the game paused.
/// </summary>
public class EndlessGameOver : Behaviour
{
    public GameObject? panel, banner, hud, controls;
    public Text? bannerText, titleText, scoreText, distanceText, topSpeedText, nearMissText, highSpeedText, oppositeText, bestText;
    public GameObject? newBest;
    public float delay = 1f;
    public AudioSource? audio;
    public AudioClip? crashSound, explosionSound, timeUpSound, newBestSound;
    /// <summary>A burst of fire and smoke, moved to the bicycle and switched on when the bomb goes off.</summary>
    public GameObject? explosion;
    /// <summary>Enter presses it, as desktop players expect of a game-over screen.</summary>
    public Button? retry;

    /// <summary>
    /// _subscribed keeps repeated enabling from adding the handler twice; _shown turns true once,
    /// when Show gets past its delay, and is not reset here.
    /// </summary>
    bool _subscribed, _shown;

    public bool Shown => _shown;
    public bool WasNewBest { get; private set; }

    protected override void OnEnable()
    {
        if (_subscribed) return;
        PlayerHandler.OnPlayerDied += Died;
        _subscribed = true;
    }

    protected override void OnDestroyed()
    {
        if (_subscribed) PlayerHandler.OnPlayerDied -= Died;
        _subscribed = false;
    }


    void Died(PlayerHandler player)
    {
        if (!EngineObject.Alive(this) || _shown) return;
        if (bannerText != null) bannerText.Value = player.endReason;
        if (banner != null) banner.SetActive(true);
        switch (player.endReason)
        {
            case PlayerHandler.ReasonBomb:
                Play(explosionSound);
                if (explosion != null)
                {
                    explosion.Transform.Position = player.Transform.Position + new System.Numerics.Vector3(0, 1f, 0);
                    explosion.SetActive(true);
                }
                break;
            case PlayerHandler.ReasonTime: Play(timeUpSound); break;
            default: Play(crashSound); break;
        }
        // The best is kept now: the panel waits a real second, which a scene load could cut short.
        var handler = GamePlayHandler.Instance;
        _variant = (handler != null ? handler.mode : GamePlayHandler.Mode.OneWay).ToString();
        WasNewBest = GameKeys.RecordEndlessRun(_variant, player.score);
        StartSequence(Show(player));
    }

    string _variant = "";

    IEnumerator Show(PlayerHandler player)
    {
        yield return new WaitRealSeconds(delay);
        if (_shown) yield break;
        _shown = true;
        int best = GameKeys.EndlessBest(_variant);

        Set(titleText, player.endReason.Length > 0 ? player.endReason : "GAME OVER");
        Set(scoreText, NumberTexts.Grouped((int)MathF.Truncate(player.score)));
        Set(distanceText, player.distance.ToString("0.00", CultureInfo.InvariantCulture) + " KM");
        Set(topSpeedText, ((int)MathF.Round(player.topSpeed)).ToString(CultureInfo.InvariantCulture) + " KM/H");
        Set(nearMissText, player.nearMisses.ToString(CultureInfo.InvariantCulture) +
                          (player.maxCombo > 0 ? "  (BEST COMBO " + player.maxCombo.ToString(CultureInfo.InvariantCulture) + ")" : ""));
        Set(highSpeedText, Seconds(player.highSpeedTotal));
        Set(oppositeText, Seconds(player.opposideDirectionTotal));
        Set(bestText, NumberTexts.Grouped(best));
        if (newBest != null) newBest.SetActive(WasNewBest);
        if (WasNewBest) Play(newBestSound);

        if (banner != null) banner.SetActive(false);
        if (hud != null) hud.SetActive(false);
        if (controls != null) controls.SetActive(false);
        if (panel != null) panel.SetActive(true);
        Time.TimeScale = 0f;
    }

    void Play(AudioClip? clip)
    {
        if (audio != null && clip != null) audio.PlayOneShot(clip);
    }

    static string Seconds(float s) => s.ToString("0.0", CultureInfo.InvariantCulture) + " S";

    static void Set(Text? t, string value)
    {
        if (t != null) t.Value = value;
    }
}
