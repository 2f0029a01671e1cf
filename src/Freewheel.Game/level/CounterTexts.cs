using System.Globalization;
using Freewheel.Game.Endless;

namespace Freewheel.Game.Level;

/// <summary>
/// The level display's counters as ":N" texts, made once per value and kept for the run: the countdown and the coin
/// score change during a ride, and a fresh string each time would be garbage every second.
/// </summary>
public static class CounterTexts
{
    static NumberTexts? _colon;

    static NumberTexts Table => _colon ??= new NumberTexts(v => ":" + v.ToString(CultureInfo.InvariantCulture));

    public static string Colon(int value) => Table[value];

    /// <summary>Makes the texts from <paramref name="from"/> to <paramref name="to"/> now, while the scene starts.</summary>
    public static void Prefill(int from, int to, int step = 1) => Table.Prefill(from, to, step);
}
