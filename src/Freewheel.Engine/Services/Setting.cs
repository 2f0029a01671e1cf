using System.Globalization;

namespace Freewheel.Engine.Services;

/// <summary>
/// One row of the player's settings: a key the back end acts on, a label the settings panel shows, and a value. A
/// toggle holds 0 or 1, a choice the index of one of its options, a range a number between its bounds in whole steps.
/// </summary>
public sealed class Setting
{
    float _value;

    Setting(string key, string label, SettingKind kind)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        Key = key;
        Label = label ?? key;
        Kind = kind;
    }

    public static Setting Toggle(string key, string label, bool on) => new(key, label, SettingKind.Toggle) { _value = on ? 1 : 0 };

    public static Setting Choice(string key, string label, IReadOnlyList<string> options, int index)
    {
        if (options == null || options.Count == 0) throw new ArgumentException("a choice needs at least one option", nameof(options));
        var s = new Setting(key, label, SettingKind.Choice) { Options = options };
        s._value = s.Clamp(index);
        return s;
    }

    /// <summary>A number from <paramref name="min"/> to <paramref name="max"/> in steps of <paramref name="step"/>;
    /// <paramref name="unit"/> follows the number when shown ("%" shows 0.8 of a 0..1 range as "80 %").</summary>
    public static Setting Range(string key, string label, float min, float max, float step, float value, string unit = "")
    {
        if (!(max > min) || !(step > 0)) throw new ArgumentException("a range needs min < max and a positive step");
        var s = new Setting(key, label, SettingKind.Range) { Min = min, Max = max, Step = step, Unit = unit };
        s._value = s.Clamp(value);
        return s;
    }

    public string Key { get; }
    public string Label { get; }
    public SettingKind Kind { get; }
    public IReadOnlyList<string> Options { get; private init; } = Array.Empty<string>();
    public float Min { get; private init; }
    public float Max { get; private init; } = 1;
    public float Step { get; private init; } = 1;
    public string Unit { get; private init; } = "";

    /// <summary>Raised after the value changed (not when it was set to what it already was).</summary>
    internal Action<Setting>? Changed;

    public float Value
    {
        get => _value;
        set
        {
            float v = Clamp(value);
            if (v == _value) return;
            _value = v;
            Changed?.Invoke(this);
        }
    }

    public bool IsOn
    {
        get => _value >= 0.5f;
        set => Value = value ? 1 : 0;
    }

    public int Index
    {
        get => (int)_value;
        set => Value = value;
    }

    /// <summary>One step on: the next option (wrapping round), a step up the range, or the other state of a toggle.</summary>
    public void Next() => Move(+1);

    /// <summary>One step back: the previous option (wrapping round), a step down the range, or the other state.</summary>
    public void Previous() => Move(-1);

    void Move(int direction)
    {
        switch (Kind)
        {
            case SettingKind.Toggle: IsOn = !IsOn; break;
            case SettingKind.Choice: Index = ((Index + direction) % Options.Count + Options.Count) % Options.Count; break;
            default: Value = _value + direction * Step; break;
        }
    }

    /// <summary>The value as the panel shows it: "ON"/"OFF", the option's text, or the number with its unit.</summary>
    public string Display => Kind switch
    {
        SettingKind.Toggle => IsOn ? "ON" : "OFF",
        SettingKind.Choice => Options[Index],
        _ => Unit == "%"
            ? MathF.Round(_value * 100f).ToString(CultureInfo.InvariantCulture) + " %"
            : _value.ToString("0.##", CultureInfo.InvariantCulture) + (Unit.Length > 0 ? " " + Unit : ""),
    };

    float Clamp(float v)
    {
        if (!float.IsFinite(v)) return _value;
        switch (Kind)
        {
            case SettingKind.Toggle: return v >= 0.5f ? 1 : 0;
            case SettingKind.Choice: return Math.Clamp((int)MathF.Round(v), 0, Options.Count - 1);
            default:
                // Whole steps from the bottom of the range, so repeated steps never drift.
                float steps = MathF.Round((Math.Clamp(v, Min, Max) - Min) / Step);
                return MathF.Min(Max, Min + steps * Step);
        }
    }
}
