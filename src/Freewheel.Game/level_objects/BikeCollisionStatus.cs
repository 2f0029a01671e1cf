using System.Collections;
using System.Globalization;
using Freewheel.Engine;
using Freewheel.Game.Bike;
using Freewheel.Game.Level;

namespace Freewheel.Game.LevelObjects;

/// <summary>
/// Counts the bicycle's collisions with cars against the level's budget. A counted collision is followed by 2 s in
/// which further collisions are free; with a budget of N the rider fails on collision N + 1.
/// </summary>
public class BikeCollisionStatus : Behaviour
{
    public const float GraceSeconds = 2f;

    public bicycle_code? Player;
    public int TotalChance;
    /// <summary>Chances left.</summary>
    public int CurrentChance;
    /// <summary>The grace after a counted collision runs.</summary>
    public bool CanCollide;

    protected internal override void OnStart()
    {
        Player = GetComponent<bicycle_code>();
        CanCollide = false;
        var gm = GameManager.Instance;
        CurrentChance = EngineObject.Alive(gm) ? gm!.TotalCollisionChances : 0;
    }

    protected internal override void OnCollisionEnter(Collision collision)
    {
        if (collision.GameObject.CompareTag(GameLayers.UseableCars)) Collided();
    }

    /// <summary>The bicycle's reach (wheels, bars, rider) met a car: the same as the frame hitting it.</summary>
    protected internal override void OnTriggerEnter(Collider other)
    {
        if (LevelContact.Is(other, GameLayers.UseableCars)) Collided();
    }

    void Collided()
    {
        if (CanCollide) return;
        CurrentChance--;
        StartSequence(UpdateStatus());
        if (CurrentChance == -1) StartSequence(CollisionFalse());
        else UpdateText();
    }

    IEnumerator UpdateStatus()
    {
        CanCollide = true;
        yield return new WaitSeconds(GraceSeconds);
        CanCollide = false;
    }

    IEnumerator CollisionFalse()
    {
        var gm = GameManager.Instance;
        if (!EngineObject.Alive(gm)) yield break;
        gm!.PanelEnable(4);
        yield return new WaitSeconds(1f);
        if (!EngineObject.Alive(gm)) yield break;
        gm.GameFailed();
        Log.Info("LevelFailed");
    }

    public void UpdateText()
    {
        var gm = GameManager.Instance;
        if (!EngineObject.Alive(gm) || !EngineObject.Alive(gm!.CoillisionText)) return;
        if (CurrentChance < 0) return;
        // Written as characters: a hit during the ride makes no garbage.
        gm.CoillisionText!.SetChars(new CharLine(stackalloc char[32]).Add(":").Add(CurrentChance).Add(" / ").Add(gm.TotalCollisionChances).Chars);
    }
}
