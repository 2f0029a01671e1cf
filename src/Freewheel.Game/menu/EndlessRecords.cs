using System.Globalization;
using Freewheel.Engine;
using Freewheel.Game.Level;

namespace Freewheel.Game.Menu;

/// <summary>The endless variant cards' best scores; a variant never played shows an invitation instead.</summary>
public class EndlessRecords : Behaviour
{
    public static readonly string[] Variants = { "OneWay", "TwoWay", "TimeAttack", "Bomb" };
    /// <summary>One text per variant, in the order of <see cref="Variants"/>.</summary>
    public Text?[] Best = Array.Empty<Text?>();

    protected override void OnStart()
    {
        for (int i = 0; i < Best.Length && i < Variants.Length; i++)
        {
            if (!Best[i].IsAlive()) continue;
            bool has = Prefs.HasKey(GameKeys.EndlessBestKey(Variants[i]));
            Best[i]!.Value = has ? "BEST " + GameKeys.EndlessBest(Variants[i]).ToString(CultureInfo.InvariantCulture) : "No run yet";
        }
    }
}
