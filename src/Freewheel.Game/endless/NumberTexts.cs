using System.Globalization;

namespace Freewheel.Game.Endless;

/// <summary>How the game-over panel writes its whole numbers (the play display writes characters, see CharLine).</summary>
public static class NumberTexts
{
    /// <summary>Thousands grouped, as scores read best: "12,400".</summary>
    public static string Grouped(int value) => value.ToString("#,0", CultureInfo.InvariantCulture);
}
