using Freewheel.Engine;

namespace Freewheel.Game.LevelObjects;

/// <summary>A magnet pickup: switches on the magnet zone around the rider and is gone for good.</summary>
public class CoinsAttract : Behaviour
{
    public GameObject? Effect;
    /// <summary>The magnet zone (the object with <see cref="CoinsMovement"/>).</summary>
    public GameObject? Coins_Activator;
    public bool isonce;

    protected override void OnStart() => isonce = true;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!LevelContact.Is(other, GameLayers.Player)) return;
        if (EngineObject.Alive(Effect)) Effect!.SetActive(true);
        if (EngineObject.Alive(Coins_Activator)) Coins_Activator!.SetActive(true);
        Destroy(GameObject);
    }
}
