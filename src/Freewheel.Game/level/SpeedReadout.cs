using Freewheel.Engine;
using Freewheel.Game.Bike;

namespace Freewheel.Game.Level;

/// <summary>The play display's speed: the player's bicycle's road speed in km/h, written only when it changes.</summary>
public class SpeedReadout : Behaviour
{
    public Text? speedText;
    int _shown = -1;

    protected override void OnUpdate()
    {
        var bike = bicycle_code.ins;
        if (speedText == null || !Alive(bike) || !Alive(bike!.characterBody)) return;
        var body = bike.characterBody!;
        int kmh = body.IsKinematic ? 0 : (int)MathF.Round(body.Velocity.Length() * 3.6f);
        if (kmh == _shown) return;
        _shown = kmh;
        speedText.SetChars(new CharLine(stackalloc char[24]).Add(kmh).Add(" KM/H").Chars);
    }
}
