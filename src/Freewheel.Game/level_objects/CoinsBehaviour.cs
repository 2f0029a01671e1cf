using System.Globalization;
using System.Numerics;
using Freewheel.Engine;
using Freewheel.Game.Level;

namespace Freewheel.Game.LevelObjects;

/// <summary>A coin on the course: pays into the ride's score and the wallet, then hides and comes back later.</summary>
public class CoinsBehaviour : Behaviour
{
    public const float LevelsReturnDelay = 15f;
    public const float EndlessReturnDelay = 25f;
    public const int Pay = 10;

    /// <summary>Armed: the coin can be collected.</summary>
    public bool isonce;
    /// <summary>Where the coin sits; it goes back there when collected.</summary>
    public Vector3 pos;

    protected override void OnStart()
    {
        isonce = true;
        pos = Transform.LocalPosition;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!LevelContact.Is(other, GameLayers.Player) || !isonce) return;
        var gm = GameManager.Instance;
        if (EngineObject.Alive(gm))
        {
            if (EngineObject.Alive(gm!.CoinCollectEffect))
                gm.CoinCollectEffect!.GetComponent<Animator>()?.SetTrigger("isCoin");
            gm.score += Pay;
            gm.coinCollectSound();
        }
        // The wallet is written at the moment of collection, whatever becomes of the ride.
        GameKeys.AddCoins(Pay);
        if (EngineObject.Alive(gm) && EngineObject.Alive(gm!.Gameplay_Score)) ShowScore(gm.Gameplay_Score!, gm.score);

        var mode = GameKeys.CurrentMode;
        if (mode == ModeKind.Levels) Hide(LevelsReturnDelay);
        else if (mode == ModeKind.Endless) Hide(EndlessReturnDelay);
        isonce = false;
    }

    void Hide(float delay)
    {
        GameObject.SetActive(false);
        var flight = GetComponent<coinMoveToward>();
        if (flight != null) flight.Enabled = false;
        Transform.LocalPosition = pos;
        Invoke(nameof(coin), delay);
    }

    /// <summary>Brings the coin back, armed (the delayed call of a collection).</summary>
    public void coin()
    {
        GameObject.SetActive(true);
        isonce = true;
    }

    /// <summary>The ride's score on the play display as ":N", written as characters so that collecting makes no garbage.</summary>
    public static void ShowScore(Text text, float score)
    {
        text.SetChars(new CharLine(stackalloc char[48]).Add(":").Add(score).Chars);
    }
}
