using System.Collections;
using System.Globalization;
using System.Numerics;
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

    /// <summary>Half the bicycle's footprint (the reach: bars and wheels) and the gap kept before a car is solid again.</summary>
    static readonly Vector3 HalfFootprint = new(0.31f, 0f, 0.87f);
    const float ClearGap = 0.3f, BlinkSeconds = 0.1f;

    /// <summary>Cars the bicycle is riding through; a few at most, so a fixed set.</summary>
    readonly BoxCollider?[] _through = new BoxCollider?[4];

    protected override void OnStart()
    {
        Player = GetComponent<bicycle_code>();
        CanCollide = false;
        var gm = GameManager.Instance;
        CurrentChance = EngineObject.Alive(gm) ? gm!.TotalCollisionChances : 0;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!collision.GameObject.CompareTag(GameLayers.UseableCars)) return;
        LetThrough(collision.GameObject);
        Collided();
    }

    /// <summary>The bicycle's reach (wheels, bars, rider) met a car: the same as the frame hitting it.</summary>
    protected override void OnTriggerEnter(Collider other)
    {
        if (!LevelContact.Is(other, GameLayers.UseableCars)) return;
        LetThrough(LevelContact.ObjectOf(other));
        Collided();
    }

    protected override void OnUpdate()
    {
        for (int i = 0; i < _through.Length; i++)
        {
            var box = _through[i];
            if (box == null) continue;
            if (!EngineObject.Alive(box))
            {
                _through[i] = null;
                continue;
            }
            bool clear = Clear(box);
            SetBody(box.GameObject, clear || (int)(Time.Elapsed / BlinkSeconds) % 2 == 0);
            if (!clear) continue;
            box.Enabled = true;
            _through[i] = null;
        }
    }

    void LetThrough(GameObject car)
    {
        var box = car.GetComponent<BoxCollider>();
        if (box == null || box.IsTrigger || !box.Enabled) return;
        int free = Array.IndexOf(_through, null);
        if (free < 0) return;
        box.Enabled = false;
        _through[free] = box;
    }

    /// <summary>Whether the bicycle's footprint is off the car's box, with a small gap, in the car's own axes.</summary>
    bool Clear(BoxCollider box)
    {
        var t = box.Transform;
        var local = t.InverseTransformPoint(Transform.Position) - box.Center;
        var ax = t.InverseTransformDirection(Transform.Right) * HalfFootprint.X;
        var az = t.InverseTransformDirection(Transform.Forward) * HalfFootprint.Z;
        var half = box.Size / 2;
        return MathF.Abs(local.X) > half.X + MathF.Abs(ax.X) + MathF.Abs(az.X) + ClearGap
            || MathF.Abs(local.Z) > half.Z + MathF.Abs(ax.Z) + MathF.Abs(az.Z) + ClearGap;
    }

    static void SetBody(GameObject car, bool shown)
    {
        var body = car.Transform.Find("Body");
        if (body != null && body.GameObject.ActiveSelf != shown) body.GameObject.SetActive(shown);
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
        gm.FailLevel(GameManager.ReasonChances);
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
