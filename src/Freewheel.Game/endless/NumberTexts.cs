using System.Globalization;

namespace Freewheel.Game.Endless;

/// <summary>
/// The display's texts for whole-number values, made once per value and kept: speeds, seconds and pop-ups repeat
/// all the time, so after the first few seconds of a run the display allocates nothing.
/// </summary>
public sealed class NumberTexts
{
    readonly Func<int, string> _format;
    readonly Dictionary<int, string> _made = new();

    public NumberTexts(Func<int, string> format) => _format = format;

    public string this[int value]
    {
        get
        {
            if (!_made.TryGetValue(value, out var s)) _made[value] = s = _format(value);
            return s;
        }
    }

    /// <summary>Thousands grouped, as scores read best: "12,400".</summary>
    public static string Grouped(int value) => value.ToString("#,0", CultureInfo.InvariantCulture);

    /// <summary>"1:05" for 65 seconds.</summary>
    public static string Clock(int seconds) =>
        (seconds / 60).ToString(CultureInfo.InvariantCulture) + ":" + (seconds % 60).ToString("00", CultureInfo.InvariantCulture);
}
