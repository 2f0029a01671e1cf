using System.Collections;
using System.Globalization;
using Freewheel.Engine;
using Freewheel.Game.Bike;
using Freewheel.Game.Cameras;
using Freewheel.Game.Host;

namespace Freewheel.Game.Level;

/// <summary>
/// The controller of a gameplay scene: enables the chosen level, owns the panels and their buttons, runs the
/// end-of-level count-ups, unlocks levels and offers small services (sounds, effects, camera views) to the course.
/// The control-mode selection and the respawn live in the other part of this class.
/// </summary>
public partial class GameManager : Behaviour, IRideLevel
{
    // What this class keeps for one run, so that every run starts afresh and runs side by side share nothing.
    sealed class RunState
    {
        public GameManager? GlobalRefrence;
        public int count;
        public int checkInapp;
        public int checkInapp1;
    }
    static RunState S => Runtime.Current.State<RunState>();

    public static GameManager? Instance => SingleInstance.Get(ref S.GlobalRefrence);

    /// <summary>Hits taken in the current level (fail zones and bombs).</summary>
    public static int count { get => S.count; set => S.count = value; }
    /// <summary>The remove-ads offer was shown at level 3 (resp. 9) in this run of the application.</summary>
    public static int checkInapp { get => S.checkInapp; set => S.checkInapp = value; }
    public static int checkInapp1 { get => S.checkInapp1; set => S.checkInapp1 = value; }

    /// <summary>The last level; "Next" there shows the in-house panel instead of loading.</summary>
    public const int LastLevel = 20;

    public const int PanelPause = 0, PanelFailed = 1, PanelComplete = 2, PanelInstruction = 3, PanelCrash = 4,
        PanelRate = 5, PanelReward = 6;

    /// <summary>Slots of <see cref="audioClip"/>: the finish bell, the camera-effect sound, the coin, the crash and
    /// the clock.</summary>
    public const int SoundBell = 0, SoundEffect = 1, SoundCoin = 2, SoundCrash = 3, SoundClock = 4;
    public const int SoundSlots = 5;
    /// <summary>Slot of <see cref="JumpSounds"/> that a launch zone plays as the bicycle leaves it.</summary>
    public const int JumpSound = 0;

    public GameObject?[] Refrence = Array.Empty<GameObject?>();
    public GameObject? gameplay;
    public GameObject? MainMeunu;
    public GameObject?[] Levels = Array.Empty<GameObject?>();
    public Text? levelno;
    public GameObject? hideText;
    /// <summary>The level being played; 0 in endless mode.</summary>
    public int CurrentLevel;
    public Camera?[] CameraView = new Camera?[2];
    public GameObject?[] CameraButtons = new GameObject?[2];
    public int score_count;
    public Text? ScoreText;
    public Text? winText;
    public Text? Score_;
    public Text? Gameplay_Score;
    public float minSpeedForGainScore;
    public float score;
    public Text? ScoreUpdate;
    public Text?[] Texts = Array.Empty<Text?>();
    public AudioSource? audio;
    public AudioClip?[] audioClip = new AudioClip?[SoundSlots];
    public AudioClip?[] JumpSounds = Array.Empty<AudioClip?>();
    public GameObject? CoinCollectEffect;
    public GameObject?[] effectsPartical = new GameObject?[2];
    public int trafficCarsLayer;
    public int TotalCollisionChances;
    public Text? CoillisionText;
    public int[] NextToLoad = Array.Empty<int>();
    public GameObject? removeadspanal;
    public GameObject? inhousead;
    public GameObject? ScoreBar;
    public GameObject? coinImg;
    public GameObject?[] cams = new GameObject?[3];
    public GameObject? controllerPanal;
    public GameObject? Control1;
    public GameObject? control2;
    public Text? Controller_Count;
    public GameObject? HandleBtn;
    public GameObject? tiltBtn;
    public GameObject?[] left_right = new GameObject?[4];
    public GameObject?[] stars = new GameObject?[5];
    public GameObject? player;
    public GameObject? skiplevelBtn;
    public Image? playerHealth;
    public Transform? player_;
    /// <summary>The main camera, with the stock follow camera and the opening glide on it.</summary>
    public GameObject? MainCam;
    /// <summary>Carries the camera shake that a lane-edge touch switches on.</summary>
    public GameObject? shake;

    GameObject? IRideLevel.FollowCamera => MainCam;
    GameObject? IRideLevel.ShakeHolder => shake;

    void IRideLevel.AcceleratorPressed()
    {
        if (CurrentLevel == 1 && EngineObject.Alive(TutorialManager.ins)) TutorialManager.ins!.ClickedOnAccelerator();
    }
    public Slider? slider;
    public GameObject? slider_;
    public GameObject?[] bonus = Array.Empty<GameObject?>();
    public GameObject? fade;
    public GameObject? trail;
    public GameObject? HUD;
    public GameObject? buttonTutorial;
    public GameObject? tiltTutorial;
    public GameObject? TutorialPanal;
    public Text? Tutorial;
    public Text? reviveText;
    public GameObject?[] bonusObjects = Array.Empty<GameObject?>();
    public GameObject? RevivePanal;
    public GameObject?[] Button = Array.Empty<GameObject?>();
    /// <summary>The play display's pause button, taken away once the finish is reached.</summary>
    public GameObject? pauseButton;

    /// <summary>The finish was reached or the level ended: a pause would only hide the end panels.</summary>
    bool _playOver;
    public bool PlayOver => _playOver;

    /// <summary>The run ended elsewhere (an endless run's game over): from now on a pause is refused, as past a finish.</summary>
    public void EndPlay() => _playOver = true;

    // ---- start-up -----------------------------------------------------------------------------------------------

    /// <summary>The opening camera move, then the fade, before play begins.</summary>
    public const float OpeningSeconds = 2f, FadeSeconds = 0.5f;

    /// <summary>
    /// Seconds of game time from the scene's start until the bicycle is free to ride: the opening and the fade, and
    /// the one-time tutorial of the mode play begins in (<see cref="Fade_off"/>) while it has not been shown.
    /// </summary>
    public static float StartHoldSeconds()
    {
        bool buttons = !GameKeys.ControlChosen || GameKeys.ButtonsMode;
        bool tilt = !buttons && GameKeys.TiltMode;
        bool tutorial = (buttons && !GameKeys.ButtonsTutorialShown) || (tilt && !GameKeys.TiltTutorialShown);
        return OpeningSeconds + FadeSeconds + (tutorial ? TutorialSeconds : 0f);
    }

    public const string NoModeNotice = "No level was chosen: back to the menu";

    protected override void OnStart()
    {
        Invoke(nameof(SetCam), OpeningSeconds);
        Application.KeepScreenAwake = true;
        count = 0;
        // The counters a ride changes are written as characters; their buffers are made now rather than mid-ride.
        foreach (var t in new[] { Gameplay_Score, CoillisionText, winText, Score_ }) if (t.IsAlive()) t!.ReserveChars(32);

        int levelKey = GameKeys.Level;
        if (levelKey == 3)
        {
            PlayerBike.FreezeZ(player);
            Time.TimeScale = 0f;
            RemoveAdsOffer(ref S.checkInapp);
        }
        else if (levelKey == 9)
        {
            PlayerBike.FreezeZ(player);
            Time.TimeScale = 0f;
            RemoveAdsOffer(ref S.checkInapp1);
        }
        else
        {
            Time.TimeScale = 1f;
            PlayerBike.ReleaseConstraints(player);
        }

        if (levelKey == 5 || levelKey == 13) SetAllActive(bonus, false);
        else SetAllActive(bonusObjects, false);

        switch (GameKeys.CurrentMode)
        {
            case ModeKind.Levels:
                CurrentLevel = levelKey;
                if (CurrentLevel >= 1 && CurrentLevel < Levels.Length)
                {
                    var root = Levels[CurrentLevel];
                    if (root.IsAlive())
                    {
                        root!.SetActive(true);
                        if (slider.IsAlive()) slider!.MaxValue = root.Transform.Position.Z;
                    }
                    SetText(reviveText, "YOU ARE SO CLOSE TO COMPLETE THE LEVEL");
                    SetText(levelno, "LEVEL: " + CurrentLevel.ToString(CultureInfo.InvariantCulture));
                }
                break;
            case ModeKind.Endless:
                SetActive(hideText, false);
                SetActive(slider_, false);
                SetText(reviveText, "WATCH VIDEO AND ENJOY THE BICYCLE ROAD DRIVE");
                SetActive(skiplevelBtn, false);
                break;
            case ModeKind.Neither when Levels.Length > 0:
                // A course scene with no level mode (started straight from the command line) has no finish and no
                // clock: it would ride on without end.
                ScreenNotice.Show(NoModeNotice);
                Log.Warning(NoModeNotice + $" (\"{GameKeys.Mode}\" is \"{GameKeys.ModeText}\")");
                SceneManager.LoadScene(0);
                break;
        }

        audio = GetComponent<AudioSource>();
        ScoreShowOnText();
    }

    /// <summary>
    /// Shown once per run of the application per level (3, 9). A mode text of neither kind leaves the game frozen,
    /// as the offer's close button is then the only way on.
    /// </summary>
    void RemoveAdsOffer(ref int shownFlag)
    {
        switch (GameKeys.CurrentMode)
        {
            case ModeKind.Levels:
                if (shownFlag == 0)
                {
                    SetActive(removeadspanal, true);
                    shownFlag = 1;
                }
                else Unfreeze();
                break;
            case ModeKind.Endless:
                Unfreeze();
                break;
        }
    }

    void Unfreeze()
    {
        Time.TimeScale = 1f;
        PlayerBike.ReleaseConstraints(player);
    }

    public void closeRemoveads()
    {
        Time.TimeScale = 1f;
        PlayerBike.ReleaseConstraints(player);
    }

    // ---- camera hand-over ---------------------------------------------------------------------------------------

    void SetCam()
    {
        if (MainCam.IsAlive())
        {
            var opening = MainCam!.GetComponent<lerp_cam_main>();
            if (opening != null) Destroy(opening);
        }
        SetActive(fade, true);
        PlayerBike.EnableFollowCamera(MainCam);
        Invoke(nameof(Fade_off), FadeSeconds);
    }

    void Fade_off()
    {
        SetActive(fade, false);
        SetActive(HUD, true);
        SetTrail(true);
        PlayerBike.Press();
        if (GameKeys.ControlChosen) changeController();
        else Select_Handle();
    }

    // ---- each frame ---------------------------------------------------------------------------------------------

    protected override void OnUpdate()
    {
        // Nothing listens to the bar's changes; setting it quietly keeps the frame free of allocations.
        if (slider.IsAlive() && player.IsAlive()) slider!.SetValueWithoutNotify(player!.Transform.Position.Z);
        PauseKeys();
        // Steered with keys, the pointer is only in the way during a ride; it shows on any panel.
        Runtime.Current.PointerHiddenWanted = Riding && !Controls.CrossInput.TiltMode;
    }

    protected override void OnDisable() => Runtime.Current.PointerHiddenWanted = false;

    /// <summary>
    /// The desktop habit: the pause key (P, pad Start) pauses a ride in progress and resumes it from the pause panel;
    /// the back key (Escape) pauses too, and on the pause panel presses Resume (the UI's back). Only while riding
    /// (the play display up, no panel open), so a key never hides a result or an offer. The camera key switches the
    /// view while riding.
    /// </summary>
    void PauseKeys()
    {
        if (Riding && Input.GetActionDown(ControlAction.CameraView))
        {
            if (CameraButtons.Length > 0 && CameraButtons[0].IsAlive() && CameraButtons[0]!.ActiveSelf) InnerView();
            else OuterChange();
        }
        bool back = EventSystem.Current.Navigation.BackPressed;
        if (!back && !Input.GetActionDown(ControlAction.Pause)) return;
        var pause = PanelPause < Refrence.Length ? Refrence[PanelPause] : null;
        if (pause.IsAlive() && pause!.ActiveSelf)
        {
            Buttons("Resume");
            return;
        }
        if (Riding) Buttons("Pause");
    }

    /// <summary>A ride in progress: the play display up, time running, no panel open.</summary>
    bool Riding
    {
        get
        {
            if (!HUD.IsAlive() || !HUD!.ActiveInHierarchy || Time.TimeScale <= 0f || _playOver) return false;
            foreach (var panel in Refrence) if (panel.IsAlive() && panel!.ActiveSelf) return false;
            return !(RevivePanal.IsAlive() && RevivePanal!.ActiveSelf);
        }
    }

    /// <summary>The window lost the focus (or was minimised): a ride in progress pauses, as the pause key would.</summary>
    protected override void OnApplicationFocus(bool focused)
    {
        if (!focused && Riding) Buttons("Pause");
    }

    // ---- panels -------------------------------------------------------------------------------------------------

    public void PanelEnable(int i)
    {
        AllPanelDisbale();
        if (i >= 0 && i < Refrence.Length) SetActive(Refrence[i], true);
    }

    public void AllPanelDisbale() => SetAllActive(Refrence, false);

    public void Onclick() => SetInteractable(Button, false);

    public void ScoreShowOnText()
    {
        string text = ":" + GameKeys.CoinBalance.ToString(CultureInfo.InvariantCulture);
        foreach (var t in Texts) SetText(t, text);
    }

    public void Buttons([OneOf("Restart", "Resume", "Next", "Menu", "Pause", "BellPress")] string name)
    {
        // Past the finish (or once failed) the end panels are the way on: a pause over them had no way back, and a
        // refused one must not lock their buttons either.
        if (name == "Pause" && _playOver) return;
        Onclick();
        switch (name)
        {
            case "Restart":
                SetActive(RevivePanal, false);
                PlayerBike.ReleaseConstraints(player);
                SceneManager.LoadSceneAsync(SceneManager.ActiveScene.Name);
                ScoreShowOnText();
                break;
            case "Resume":
                Time.TimeScale = 1f;
                SetActive(RevivePanal, false);
                AllPanelDisbale();
                SetInteractable(Button, true);
                break;
            case "Next":
                SetActive(RevivePanal, false);
                SetPlayerPrefForUnlock();
                GameKeys.Level = CurrentLevel + 1;
                if (CurrentLevel == LastLevel) SetActive(inhousead, true);
                else LoadNextOf(CurrentLevel);
                break;
            case "Menu":
                SetActive(RevivePanal, false);
                ScoreShowOnText();
                SceneManager.LoadSceneAsync(0);
                break;
            case "Pause":
                PanelEnable(PanelPause);
                SetActive(RevivePanal, false);
                ScoreShowOnText();
                SetInteractable(Button, true);
                Time.TimeScale = 0f;
                break;
            case "BellPress":
                PlayClip(SoundBell);
                break;
        }
    }

    /// <summary>A level without an entry in <see cref="NextToLoad"/> loads nothing instead of failing the button.</summary>
    void LoadNextOf(int level)
    {
        if (level < 0 || level >= NextToLoad.Length)
        {
            Log.Warning($"GameManager: no scene to load after level {level}");
            return;
        }
        SceneManager.LoadSceneAsync(NextToLoad[level]);
    }

    public void SetPlayerPrefForUnlock() => GameKeys.UnlockAfter(CurrentLevel);

    public void Skip_level()
    {
        SetPlayerPrefForUnlock();
        SetActive(RevivePanal, false);
        if (CurrentLevel >= LastLevel)
        {
            EndOfGame();
            return;
        }
        GameKeys.Level = CurrentLevel + 1;
        LoadNextOf(CurrentLevel);
    }

    /// <summary>
    /// Past the last level there is no course to skip to: the in-house panel shows over the failed panel, as after
    /// "Next" there, and "Levels" stays on the last level so a later start plays a real course.
    /// </summary>
    void EndOfGame()
    {
        AllPanelDisbale();
        SetActive(inhousead, true);
    }

    public void home() => SceneManager.LoadSceneAsync(0);

    public void CustomLink(string link) => Application.OpenURL(link);

    /// <summary>The finish line was crossed: no more pausing, the end sequence has the screen.</summary>
    public void FinishReached()
    {
        _playOver = true;
        SetActive(pauseButton, false);
    }

    public void GameComplete()
    {
        _playOver = true;
        SetActive(ScoreBar, false);
        SetText(ScoreText, GameKeys.CoinBalance.ToString(CultureInfo.InvariantCulture));
        SetActive(RevivePanal, false);
        PanelEnable(PanelComplete);
        ScoreShowOnText();
        SetPlayerPrefForUnlock();
        Time.TimeScale = 0f;
        // An end panel opens with its buttons live, whatever click locked them before.
        SetInteractable(Button, true);
    }

    /// <summary>What ended a ride, shown on the failed panel.</summary>
    public const string ReasonTimeUp = "TIME UP: THE CLOCK RAN OUT",
        ReasonChances = "OUT OF CHANCES: TOO MANY CARS HIT",
        ReasonCrash = "CRASHED WITH NO HEALTH LEFT";

    /// <summary>The failed panel's line naming the cause.</summary>
    public Text? failReason;

    /// <summary>The level failed for the reason given (one of the <c>Reason…</c> texts).</summary>
    public void FailLevel(string reason)
    {
        SetText(failReason, reason);
        GameFailed();
    }

    public void GameFailed()
    {
        _playOver = true;
        PanelEnable(PanelFailed);
        SetActive(RevivePanal, false);
        ScoreShowOnText();
        Time.TimeScale = 0f;
        SetInteractable(Button, true);
    }

    // ---- reward and score count-ups -----------------------------------------------------------------------------

    public void Reward()
    {
        _playOver = true;
        // The reward panel replaces whatever panel was up; a clock left stopped under it would hold the end
        // sequence (its 1.5 s wait) for ever.
        if (Time.TimeScale == 0f) Time.TimeScale = 1f;
        PanelEnable(PanelReward);
        SetActive(ScoreBar, true);
        score_count = (int)MathF.Truncate(score);
        StartSequence(bodyCounter(score_count));
    }

    /// <summary>Counts the reward text up to <paramref name="n"/>, 51 a frame.</summary>
    public IEnumerator bodyCounter(int n)
    {
        int c = 0, b = 0;
        while (true)
        {
            if (c >= n)
            {
                Invoke(nameof(CoinEffectImg), 0.5f);
                yield break;
            }
            c++;
            Count(winText, c);
            b++;
            if (b == 51)
            {
                b = 0;
                yield return NextFrame;
            }
        }
    }

    public void ScoreBarUpdate() => StartSequence(UpdateScore(GameKeys.CoinBalance));

    /// <summary>Counts the score bar up to <paramref name="m"/>, 241 a frame, then completes the level 1.5 s later.</summary>
    public IEnumerator UpdateScore(int m)
    {
        const int batchStart = 10;
        int c = 0, b = batchStart;
        while (true)
        {
            if (c >= m)
            {
                Invoke(nameof(ShowButton), 1.5f);
                yield break;
            }
            c++;
            Count(Score_, c);
            b++;
            if (b == 251)
            {
                b = batchStart;
                yield return NextFrame;
            }
        }
    }

    // The count-ups write hundreds of values a frame: as characters, not a string each.
    static void Count(Text? text, int value)
    {
        if (text.IsAlive()) text!.SetChars(new CharLine(stackalloc char[24]).Add(": ").Add(value).Chars);
    }

    // The runner reads a wait's length when it is yielded and keeps nothing of it, so one of each serves every wait.
    static readonly WaitSeconds NextFrame = new(0f);

    void CoinEffectImg() => SetActive(coinImg, true);

    void ShowButton()
    {
        PlayerBike.Freeze();
        GameComplete();
    }

    // ---- twinkling stars ----------------------------------------------------------------------------------------
    // They twinkle on the complete panel, which stops the game: their steps are timed in real seconds, which are the
    // game's seconds while it runs.

    /// <summary>Starts the stars' round: one after another every half second, all off 0.4 s after the fifth, again 0.2 s later.</summary>
    public void One() => StartSequence(Twinkle());

    IEnumerator Twinkle()
    {
        while (true)
        {
            for (int i = 0; i < 5; i++)
            {
                SetStar(i, true);
                if (i < 4) yield return HalfSecond;
            }
            yield return StarsLit;
            for (int i = 0; i < 5; i++) SetStar(i, false);
            yield return StarsDark;
        }
    }

    static readonly WaitRealSeconds HalfSecond = new(0.5f), StarsLit = new(0.4f), StarsDark = new(0.2f);

    void SetStar(int i, bool on) { if (i < stars.Length) SetActive(stars[i], on); }

    // ---- two sequences a scene may start by name ----------------------------------------------------------------

    public IEnumerator RateUsPanel()
    {
        yield return new WaitRealSeconds(0f);
        if (Refrence.Length > PanelComplete) SetActive(Refrence[PanelComplete], true);
        yield return new WaitRealSeconds(0.3f);
        PanelEnable(PanelRate);
    }

    public IEnumerator InstructDisbale()
    {
        if (Refrence.Length > PanelInstruction) SetActive(Refrence[PanelInstruction], true);
        yield return new WaitRealSeconds(2.5f);
        if (Refrence.Length > PanelInstruction) SetActive(Refrence[PanelInstruction], false);
    }

    // ---- sounds, effects and views ------------------------------------------------------------------------------

    void PlayClip(int index, float volume = 1f)
    {
        if (!audio.IsAlive()) return;
        if (index < audioClip.Length && audioClip[index] != null) audio!.PlayOneShot(audioClip[index], volume);
    }

    public void coinCollectSound() => PlayClip(SoundCoin);
    public void ClockSound() => PlayClip(SoundClock, 1f);
    public void OnBellSound() => PlayClip(SoundBell);

    public void Camera1EffectsPos()
    {
        SetActive(effectsPartical.Length > 0 ? effectsPartical[0] : null, true);
        SetActive(effectsPartical.Length > 1 ? effectsPartical[1] : null, false);
        PlayClip(SoundEffect);
    }

    public void Camera2EffectsPos()
    {
        SetActive(effectsPartical.Length > 1 ? effectsPartical[1] : null, true);
        SetActive(effectsPartical.Length > 0 ? effectsPartical[0] : null, false);
        PlayClip(SoundEffect);
    }

    public void EffectParticalOn() => Camera1EffectsPos();

    public void InnerView() => SwitchView(0);
    public void OuterChange() => SwitchView(1);

    void SwitchView(int shown)
    {
        int hidden = 1 - shown;
        if (CameraView.Length > shown && CameraView[shown].IsAlive()) CameraView[shown]!.GameObject.SetActive(true);
        if (CameraView.Length > hidden && CameraView[hidden].IsAlive()) CameraView[hidden]!.GameObject.SetActive(false);
        // The button left showing is the one that switches back.
        if (CameraButtons.Length > hidden) SetActive(CameraButtons[hidden], true);
        if (CameraButtons.Length > shown) SetActive(CameraButtons[shown], false);
    }

    // ---- small helpers ------------------------------------------------------------------------------------------

    internal static void SetActive(GameObject? go, bool on)
    {
        if (go.IsAlive()) go!.SetActive(on);
    }

    internal static void SetAllActive(GameObject?[] objects, bool on)
    {
        foreach (var go in objects) SetActive(go, on);
    }

    internal static void SetText(Text? text, string value)
    {
        if (text.IsAlive()) text!.Value = value;
    }

    internal static void SetInteractable(GameObject? go, bool on)
    {
        if (!go.IsAlive()) return;
        var s = go!.GetComponent<Selectable>();
        if (s != null) s.Interactable = on;
    }

    static void SetInteractable(GameObject?[] objects, bool on)
    {
        foreach (var go in objects) SetInteractable(go, on);
    }

    internal void SetTrail(bool emitting)
    {
        if (!trail.IsAlive()) return;
        var tr = trail!.GetComponent<TrailRenderer>() ?? trail.GetComponentInChildren<TrailRenderer>(true);
        if (tr != null) tr.Emitting = emitting;
    }
}
