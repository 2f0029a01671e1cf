using Freewheel.Engine;
using Freewheel.Game.Bike;
using Freewheel.Game.Level;

namespace Freewheel.Game.LevelObjects;

/// <summary>
/// Rewards a close pass: when a side probe meets the rider within <see cref="Range"/> while the bicycle is fast,
/// it pops up "+10" and adds 10 to the ride's score, at most once per half second.
/// </summary>
public class CollisionStatus : Behaviour
{
    public const int Bonus = 10;
    /// <summary>The pop-up of a close pass, read as the coins it adds.</summary>
    public const string BonusText = "+10";

    public bicycle_code? Player;
    public Text? ScoreUpdate;
    /// <summary>Probe ray length.</summary>
    public float Range;
    /// <summary>A bonus was paid in the last 0.5 s.</summary>
    public bool isPlus;
    public int currentChance;

    protected override void OnStart()
    {
        Player = GameObject.Find("rigid_bike")?.GetComponent<bicycle_code>();
        var gm = GameManager.Instance;
        ScoreUpdate = EngineObject.Alive(gm) ? gm!.ScoreUpdate : null;
        Range = 5f;
    }

    protected override void OnUpdate()
    {
        var origin = Transform.Position;
        if (Probe(origin, Transform.TransformDirection(new System.Numerics.Vector3(1, 0, 0)))) StatusUpdate();
        if (Probe(origin, Transform.TransformDirection(new System.Numerics.Vector3(-1, 0, 0)))) StatusUpdate();
    }

    bool Probe(System.Numerics.Vector3 origin, System.Numerics.Vector3 direction) =>
        Physics.Raycast(origin, direction, out var hit, Range) && hit.Collider != null && LevelContact.Is(hit.Collider, GameLayers.Player);

    /// <summary>True for the open speed bands (30, 50), (50, 70) and above 70.</summary>
    public static bool InBonusBand(float v) => (v > 30f && v < 50f) || (v > 50f && v < 70f) || v > 70f;

    public void StatusUpdate()
    {
        if (!EngineObject.Alive(Player)) return;
        if (InBonusBand(Player!.playerSpeed))
        {
            if (EngineObject.Alive(ScoreUpdate))
            {
                ScoreUpdate!.Value = BonusText;
                ScoreUpdate.GameObject.SetActive(true);
            }
            if (!isPlus)
            {
                var gm = GameManager.Instance;
                // The reward panel counts the bonus among the ride's coins, so the wallet gets it too.
                GameKeys.AddCoins(Bonus);
                if (EngineObject.Alive(gm))
                {
                    gm!.score += Bonus;
                    // The play display's count of the run's coins includes the bonus at once.
                    if (EngineObject.Alive(gm.Gameplay_Score)) CoinsBehaviour.ShowScore(gm.Gameplay_Score!, gm.score);
                }
                isPlus = true;
                Invoke(nameof(Enableboolen), 0.5f);
            }
        }
        Invoke(nameof(DisbaleObject), 1f);
    }

    public void DisbaleObject()
    {
        if (EngineObject.Alive(ScoreUpdate)) ScoreUpdate!.GameObject.SetActive(false);
    }

    public void Enableboolen() => isPlus = false;
}
