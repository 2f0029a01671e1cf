/*
 * Shows one PlayerHandler's run on screen by polling it every frame. OnStart reads the game mode
 * once and switches the clock and bomb boxes on or off; OnUpdate then uses their active state as
 * its mode test. Figures are reduced to whole numbers and compared with the last ones shown, and
 * only a change reaches Write, which formats into a stack buffer and hands over the characters.
 * Combo and near-miss changes also drive sounds and the pop-up.
 */
using Freewheel.Engine;

namespace Freewheel.Game.Endless;

/// <summary>
/// The endless run's display: score, speed, distance, combo, near-miss pop-ups, the clock of a timed run and the
/// bomb's speed warning with its countdown. Texts change only when what they show changes.
/// </summary>
public class EndlessHud : Behaviour
{
    public PlayerHandler? player;
    public Text? scoreText, speedText, distanceText, comboText, popupText, timeText, bombText, bombHint;
    public GameObject? comboBox, popup, timeBox, bombWarning, bombBar;
    /// <summary>How long a near-miss pop-up stays up, seconds.</summary>
    public float popupTime = 1.1f;
    public AudioSource? audio;
    public AudioClip? nearMissSound, comboSound, beepSound;

    /// <summary>
    /// −1 stands for nothing shown yet, so the first update writes even a zero. _misses starts at 0
    /// instead, so a fresh run raises no pop-up. _beeps serves both clock and fuse, which OnStart
    /// never enables together.
    /// </summary>
    int _score = -1, _speed = -1, _distance = -1, _combo = -1, _time = -1, _bomb = -1, _misses, _beeps = -1;
    float _popupLeft;

    // Written into each text's own buffer: the score and the distance never repeat, so kept strings would pile up.
    delegate void Format(ref CharLine into, int value);
    static readonly Format Scores = static (ref CharLine d, int v) => d.Add(v, "#,0");
    static readonly Format Speeds = static (ref CharLine d, int v) => d.Add(v).Add(" KM/H");
    /// <summary>
    /// Takes tenths: 12.34 km is floored to 123 and reads "12.3 KM".
    /// </summary>
    static readonly Format Distances = static (ref CharLine d, int v) => d.Add(v / 10f, "0.0").Add(" KM");
    /// <summary>
    /// The multiplier is combo / 1.5 held within 1 to 20: a combo of 1 reads x1, 3 reads x2, and 30
    /// or more x20.
    /// </summary>
    static readonly Format Combos = static (ref CharLine d, int v) => d.Add("COMBO x").Add(Math.Clamp(v / 1.5f, 1f, 20f), "0.#").Add("  (").Add(v).Add(")");
    static readonly Format Popups = static (ref CharLine d, int v) => d.Add("NEAR MISS!  +").Add(v);
    static readonly Format Clocks = static (ref CharLine d, int v) => d.Add(v / 60).Add(":").Add(v % 60, "00");
    static readonly Format Fuses = static (ref CharLine d, int v) => d.Add("SPEED UP!  ").Add(v / 10f, "0.0");

    protected override void OnStart()
    {
        var handler = GamePlayHandler.Instance;
        var mode = handler != null ? handler.mode : GamePlayHandler.Mode.OneWay;
        SetActive(timeBox, mode == GamePlayHandler.Mode.TimeAttack);
        SetActive(bombBar, mode == GamePlayHandler.Mode.Bomb);
        SetActive(bombWarning, false);
        SetActive(popup, false);
        SetActive(comboBox, false);
        if (bombHint != null && player != null)
            bombHint.SetChars(new CharLine(stackalloc char[48]).Add("BOMB: KEEP ABOVE ").Add((int)player.bombSpeed).Add(" KM/H").Chars);
    }

    /// <summary>Makes the texts' buffers (while the scene is built: the display starts only when the ride does).</summary>
    public void ReserveTexts()
    {
        foreach (var t in new[] { scoreText, speedText, distanceText, comboText, popupText, timeText, bombText, bombHint }) t?.ReserveChars(64);
    }

    protected override void OnUpdate()
    {
        var p = player;
        if (p == null) return;

        Show(scoreText, ref _score, (int)MathF.Truncate(p.score), Scores);
        Show(speedText, ref _speed, (int)MathF.Round(p.kmh), Speeds);
        Show(distanceText, ref _distance, (int)MathF.Floor(p.distance * 10f), Distances);

        // Not done through Show, because the box and the sound must follow the combo even without
        // a text.
        if (p.combo != _combo)
        {
            // Only a rise sounds; the _combo >= 0 test keeps the first update silent.
            if (p.combo > _combo && _combo >= 0) Play(comboSound);
            _combo = p.combo;
            SetActive(comboBox, _combo > 0);
            if (comboText != null && _combo > 0) Write(comboText, _combo, Combos);
        }

        if (p.nearMisses != _misses)
        {
            _misses = p.nearMisses;
            Play(nearMissSound);
            if (popupText != null) Write(popupText, (int)MathF.Round(p.lastNearMissPoints), Popups);
            SetActive(popup, true);
            // Another near miss while the pop-up is up restarts its full time.
            _popupLeft = popupTime;
        }
        if (_popupLeft > 0f)
        {
            // Unscaled time, so the pop-up's life does not stretch or freeze with Time.TimeScale.
            _popupLeft -= Time.UnscaledDeltaTime;
            if (_popupLeft <= 0f) SetActive(popup, false);
        }

        if (timeBox != null && timeBox.ActiveSelf)
        {
            // Rounded up, so 9.2 seconds left reads 0:10 and 0:00 appears only when time is out.
            Show(timeText, ref _time, (int)MathF.Ceiling(p.timeLeft), Clocks);
            if (timeText != null) timeText.Color = p.timeLeft <= 10f ? Warning : Color.White;
            // A beep for each of the last ten seconds.
            if (p.timeLeft <= 10f && p.timeLeft > 0f && _time != _beeps)
            {
                _beeps = _time;
                Play(beepSound);
            }
        }

        if (bombBar != null && bombBar.ActiveSelf)
        {
            bool warn = p.bombArmed && p.bombTimer > 0f && !p.GameOver;
            SetActive(bombWarning, warn);
            if (warn)
            {
                Show(bombText, ref _bomb, (int)MathF.Ceiling(p.BombCountdown * 10f), Fuses);
                // Beeps every half second while the fuse burns.
                int half = (int)(p.bombTimer * 2f);
                // The half-second number changes twice a second: a timer going from 0.9 to 1.0
                // moves it from 1 to 2 and beeps.
                if (half != _beeps)
                {
                    _beeps = half;
                    Play(beepSound);
                }
            }
            else if (_beeps >= 0 && p.bombTimer == 0f) _beeps = -1;
            if (bombHint != null) bombHint.Color = p.bombArmed ? Armed : Calm;
        }
    }

    static readonly Color Warning = Color.FromHex("#ff5a4a"), Armed = Color.FromHex("#ff8a7a"), Calm = Color.FromHex("#c8d0e0");

    void Play(AudioClip? clip)
    {
        if (audio != null && clip != null) audio.PlayOneShot(clip);
    }

    static void Show(Text? text, ref int shown, int value, Format format)
    {
        // Without a text, the remembered value stays as it was.
        if (text == null || value == shown) return;
        shown = value;
        Write(text, value, format);
    }

    static void Write(Text text, int value, Format format)
    {
        // Each format's longest result has to fit these 64 characters, the same size ReserveTexts
        // asks for.
        var line = new CharLine(stackalloc char[64]);
        format(ref line, value);
        text.SetChars(line.Chars);
    }

    static void SetActive(GameObject? go, bool on)
    {
        if (go != null && go.ActiveSelf != on) go.SetActive(on);
    }
}
