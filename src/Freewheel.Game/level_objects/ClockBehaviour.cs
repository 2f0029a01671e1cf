/*
 * Runs a pickup through a cycle held in isonce: OnStart arms it, the player's contact spends it,
 * and the delayed coin call shows and re-arms it.
 */
using System.Numerics;
using Freewheel.Engine;
using Freewheel.Game.Level;
using Timer = Freewheel.Game.Level.Timer;

namespace Freewheel.Game.LevelObjects;

/// <summary>A time clock: +10 s on the level timer, back 12 s later. Level 1 has no timer, so no clocks either.</summary>
public class ClockBehaviour : Behaviour
{
    public const int Bonus = 10;
    public const float ReturnDelay = 12f;

    public bool isonce;
    public Vector3 pos;

    protected override void OnStart()
    {
        isonce = true;
        pos = Transform.LocalPosition;
        GameObject.SetActive(GameKeys.Level >= 2);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!LevelContact.Is(other, GameLayers.Player) || !isonce) return;
        var gm = GameManager.Instance;
        // Without a live manager no time is added and no sound plays, yet the clock is still
        // spent.
        if (EngineObject.Alive(gm))
        {
            var timer = gm!.GetComponent<Timer>();
            if (timer != null) timer.x += Bonus;
            gm.ClockSound();
        }
        // In Neither mode the clock stays visible but spent, because no coin call is queued to
        // re-arm it.
        if (GameKeys.CurrentMode != ModeKind.Neither)
        {
            GameObject.SetActive(false);
            Transform.LocalPosition = pos;
            Invoke(nameof(coin), ReturnDelay);
        }
        isonce = false;
    }

    public void coin()
    {
        GameObject.SetActive(true);
        isonce = true;
    }
}
