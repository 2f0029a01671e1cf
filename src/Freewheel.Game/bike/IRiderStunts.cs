namespace Freewheel.Game.Bike;

/// <summary>The rider's animation as the pedals see it: they ask it for a stunt by name.</summary>
public interface IRiderStunts
{
    void PlayStunt(string stuntName);
}
