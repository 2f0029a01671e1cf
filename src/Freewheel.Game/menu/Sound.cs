using Freewheel.Engine;
using Freewheel.Game.Level;

namespace Freewheel.Game.Menu;

/// <summary>The sound toggle: pauses or resumes all game audio and remembers the choice.</summary>
public class Sound : Behaviour
{
    // What this class keeps for one run, so that every run starts afresh and runs side by side share nothing.
    sealed class RunState
    {
        public Sound? instance;
    }
    static RunState S => Runtime.Current.State<RunState>();

    public static Sound? instance { get => S.instance; set => S.instance = value; }
    public GameObject? SoundOn;
    public GameObject? SoundOff;

    /// <summary>Whether every game sound is silenced now (for reports and watches).</summary>
    public bool Muted => AudioListener.Pause;

    protected override void OnStart()
    {
        instance = this;
        audioStatus();
    }

    public void audioStatus()
    {
        bool on = GameKeys.SoundOn;
        AudioListener.Pause = !on;
        GameManager.SetActive(SoundOn, on);
        GameManager.SetActive(SoundOff, !on);
    }

    /// <summary>An argument of true mutes: the toggle's value is "sound off".</summary>
    public void AudioController(bool _isOn)
    {
        AudioListener.Pause = _isOn;
        GameKeys.SoundOn = !_isOn;
        GameManager.SetActive(SoundOn, !_isOn);
        GameManager.SetActive(SoundOff, _isOn);
    }
}
