using System.Collections;
using System.Numerics;
using Freewheel.Engine;
using Freewheel.Game.Ads;
using Freewheel.Game.Bike;
using Freewheel.Game.Level;

namespace Freewheel.Game.Endless;

/// <summary>
/// The run controller of an endless scene: fixes the variant from the scene's setting, mutes the audio and fades it
/// in, gives the bicycle its starting velocity, and on the player's death stores the run's score under the variant's
/// key and asks for a rewarded video and a banner.
/// </summary>
public class GamePlayHandler : Behaviour
{
    public enum Mode { OneWay = 0, TwoWay = 1, TimeAttack = 2, Bomb = 3 }

    // What this class keeps for one run, so that every run starts afresh and runs side by side share nothing.
    sealed class RunState
    {
        public GamePlayHandler? _instance;
    }
    static RunState S => Runtime.Current.State<RunState>();

    public static GamePlayHandler? Instance => SingleInstance.Get(ref S._instance);

    public Mode mode = Mode.OneWay;
    bicycle_code? player;
    /// <summary>The variant of this scene, 0–3; other values leave <see cref="Mode.OneWay"/>.</summary>
    public int selectedModeIndex;
#pragma warning disable CS0169, CS0649 // kept with the scene's settings; nothing plays or assigns them
    AudioSource? gameplaySoundtrack;
    float minimumSpeed;
#pragma warning restore CS0169, CS0649

    // Subscriptions made while enabled, withdrawn when the controller goes, so a later scene never calls into it.
    int _diedSubscriptions, _loadedSubscriptions;

    public bicycle_code? Player => player;

    /// <summary>The best-score key of each variant, in the enumeration's order.</summary>
    public static string KeyFor(Mode m) => GameKeys.BestScoreKey(m.ToString());

    protected override void OnCreate()
    {
        var bike = GameObject.Find("rigid_bike");
        player = bike != null ? bike.GetComponent<bicycle_code>() : null;
        Time.TimeScale = 1f;
        AudioListener.Volume = 0f;
        AudioListener.Pause = false;
        if (selectedModeIndex >= 0 && selectedModeIndex <= 3) mode = (Mode)selectedModeIndex;
    }

    protected override void OnEnable()
    {
        SceneManager.SceneLoaded += OnSceneLoaded;
        _loadedSubscriptions++;
        PlayerHandler.OnPlayerDied += TX_PlayerHandler_OnPlayerDied;
        _diedSubscriptions++;
    }

    protected override void OnDestroyed()
    {
        for (; _diedSubscriptions > 0; _diedSubscriptions--) PlayerHandler.OnPlayerDied -= TX_PlayerHandler_OnPlayerDied;
    }

    protected override void OnStart() => SpawnCar();

    public void SpawnCar()
    {
        var body = player != null ? player.GetComponent<Rigidbody>() : null;
        if (body != null) body.Velocity = new Vector3(0, 0, minimumSpeed / 1.75f);
    }

    protected override void OnUpdate()
    {
        // The fade-in starts half a second after the load and takes about a second.
        if (AudioListener.Volume < 1f && Time.TimeSinceLevelLoad > 0.5f)
            AudioListener.Volume = Maths.MoveTowards(AudioListener.Volume, 1f, Time.DeltaTime);
    }

    /// <summary>
    /// Uses none of the controller's state, so it still serves the load that replaced this scene (a game over left
    /// the time scale at 0); once the controller is gone its subscriptions are withdrawn.
    /// </summary>
    void OnSceneLoaded(Scene scene)
    {
        Time.TimeScale = 1f;
        AudioListener.Pause = false;
        if (IsAlive()) return;
        for (; _loadedSubscriptions > 0; _loadedSubscriptions--) SceneManager.SceneLoaded -= OnSceneLoaded;
    }

    void TX_PlayerHandler_OnPlayerDied(PlayerHandler died)
    {
        if (!IsAlive()) return;
        // Stored in the frame the run ends: the sequence below waits a real second, and a scene load in that second
        // (Menu from a pause) would end it with the score unstored. No pause is taken from here on either.
        StoreScore();
        GameManager.Instance?.EndPlay();
        StartSequence(OnGameOver(1f));
    }

    bool _scoreStored;

    void StoreScore()
    {
        if (_scoreStored) return;
        var scoring = player != null ? player.GetComponent<PlayerHandler>() : null;
        if (scoring == null) return;
        GameKeys.StoreLastScore(mode.ToString(), scoring.score);
        _scoreStored = true;
    }

    bool IsAlive() => EngineObject.Alive(this) && GameObject.IsAlive();

    public IEnumerator OnGameOver(float delayTime)
    {
        // Real time: the game may already be paused behind the game-over panel.
        yield return new WaitRealSeconds(delayTime);
        StoreScore();
        var ads = KoraAdManager.Instance;
        if (ads != null)
        {
            ads.ShowRewardedVideo();
            ads.ShowBannerAds();
        }
        else Log.Info("GamePlayHandler: no ad manager in this scene; no ads requested");
    }
}
