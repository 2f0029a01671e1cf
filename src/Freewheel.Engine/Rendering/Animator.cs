namespace Freewheel.Engine;

/// <summary>A trigger that moves the animator to a state.</summary>
public readonly record struct AnimatorTransition(string Trigger, string State);

/// <summary>
/// Named parameters and a current state, as data. Game components (the rider's pose) read them; there is no clip
/// playback. A trigger stays set until a transition or <see cref="ConsumeTrigger"/> takes it or it is reset; every
/// <see cref="SetTrigger"/> is counted and logged, which tests read.
/// </summary>
public sealed class Animator : Behaviour
{
    /// <summary>Triggers bound to states: setting the trigger plays the state and consumes the trigger.</summary>
    public List<AnimatorTransition> Transitions = new();
    public float Speed = 1f;
    public string DefaultState = "Idle";

    readonly HashSet<string> _triggers = new();
    readonly Dictionary<string, int> _triggerCounts = new();
    readonly List<string> _triggerLog = new();
    readonly Dictionary<string, bool> _bools = new();
    readonly Dictionary<string, float> _floats = new();
    readonly Dictionary<string, int> _ints = new();
    string? _state;

    public string CurrentState => _state ?? DefaultState;
    /// <summary>Seconds (times <see cref="Speed"/>) spent in the current state.</summary>
    public float StateTime { get; private set; }
    /// <summary>Every trigger set, in order.</summary>
    public IReadOnlyList<string> TriggerLog => _triggerLog;
    public event Action<string>? StateChanged;

    public void SetTrigger(string name)
    {
        _triggerCounts[name] = GetTriggerCount(name) + 1;
        _triggerLog.Add(name);
        foreach (var t in Transitions)
            if (t.Trigger == name) { Play(t.State); return; }
        _triggers.Add(name);
    }

    public void ResetTrigger(string name) => _triggers.Remove(name);
    public bool GetTrigger(string name) => _triggers.Contains(name);

    /// <summary>True once for a set trigger, which is then cleared.</summary>
    public bool ConsumeTrigger(string name) => _triggers.Remove(name);

    public int GetTriggerCount(string name) => _triggerCounts.TryGetValue(name, out int n) ? n : 0;

    public void SetBool(string name, bool value) => _bools[name] = value;
    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;
    public void SetFloat(string name, float value) => _floats[name] = value;
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;
    public void SetInteger(string name, int value) => _ints[name] = value;
    public int GetInteger(string name) => _ints.TryGetValue(name, out var v) ? v : 0;

    public void Play(string stateName)
    {
        _state = stateName;
        StateTime = 0;
        StateChanged?.Invoke(stateName);
    }

    public bool IsInState(string stateName) => CurrentState == stateName;

    protected internal override void OnUpdate() => StateTime += Time.DeltaTime * Speed;
}
