using System.Globalization;
using Freewheel.Engine;
using Freewheel.Game.Level;

namespace Freewheel.Game.Scenes.Level;

/// <summary>
/// The wait before a level's ride, on screen: over the opening camera move, the fade and a first tutorial the
/// bicycle stands still, and this counts the seconds down to the moment it is let go, then shows "GO!".
/// </summary>
public class StartCountdown : Behaviour
{
    public const string Ready = "GET READY  ", Go = "GO!";
    /// <summary>How long "GO!" stays up once the ride starts.</summary>
    public const float GoSeconds = 0.7f;

    public Text? count;
    public GameObject? panel;
    /// <summary>What the count sits over (the speed box, at 0 all the while): out of sight until the count goes.</summary>
    public GameObject? under;
    bool _hidUnder;

    float _releaseAt;
    float _goAt = -1f;
    int _shown = -1;

    static bool BikeHeld()
    {
        var bike = Bike.bicycle_code.ins;
        var body = EngineObject.Alive(bike) ? bike!.characterBody : null;
        return EngineObject.Alive(body) && body!.IsKinematic;
    }

    protected override void OnStart()
    {
        _releaseAt = GameManager.StartHoldSeconds();
        if (count.IsAlive()) count!.ReserveChars(32);
        GameManager.SetActive(panel, true);
    }

    protected override void OnUpdate()
    {
        // Game time: the waits it counts stop with the clock (the remove-ads offer).
        float left = _releaseAt - Time.TimeSinceLevelLoad;
        // The waits' own calls land a frame or two after the sum of their lengths: "GO!" waits for the bicycle
        // to be let go (for half a second at most).
        if (left <= 0f && _goAt < 0f && (!BikeHeld() || left < -0.5f)) _goAt = Time.TimeSinceLevelLoad;
        if (left <= 0f && _goAt < 0f) left = 0.01f;
        if (_goAt >= 0f && Time.TimeSinceLevelLoad - _goAt >= GoSeconds)
        {
            GameManager.SetActive(panel, false);
            // Only what this hid comes back: the endless display keeps the level's speed box hidden for good.
            if (_hidUnder) GameManager.SetActive(under, true);
            Enabled = false;
            return;
        }
        // A stopped clock (pause, an offer) stops the count: it is not shown while it waits.
        GameManager.SetActive(panel, Time.TimeScale > 0f);
        if (under.IsAlive() && under!.ActiveSelf)
        {
            under.SetActive(false);
            _hidUnder = true;
        }
        int n = left > 0f ? (int)MathF.Ceiling(left) : 0;
        if (n == _shown) return;
        _shown = n;
        if (!count.IsAlive()) return;
        if (n <= 0) count!.SetChars(Go);
        else count!.SetChars(new CharLine(stackalloc char[32]).Add(Ready).Add(n).Chars);
    }
}
