using System.Diagnostics;

namespace Freewheel.Engine;

/// <summary>
/// What a run checks about the scenes it builds, for tests and tools: stored bindings that do not resolve, and lookups
/// by name or tag that found nothing.
/// </summary>
public sealed partial class Runtime
{
    // ---- stored bindings ---------------------------------------------------------------------------------------

    /// <summary>A binding seen during a build: a game-object target to resolve when the build ends, or a fault found at once.</summary>
    readonly record struct PendingBinding(UiEventBase Event, UiBinding Binding, string? Fault);

    readonly List<PendingBinding> _buildBindings = new();
    readonly List<(UiEventBase Event, UiBinding Binding)> _lateBindings = new();
    readonly List<BindingProblem> _unresolved = new();
    int _buildsInProgress;

    /// <summary>Every stored binding of this run that did not resolve, in the order found.</summary>
    public IReadOnlyList<BindingProblem> UnresolvedBindings => _unresolved;

    /// <summary>
    /// Resolves a binding just stored. In a scene build a component target is resolved now and a game-object target
    /// when the build ends (its behaviours may come later); outside a build a component target that does not resolve
    /// is refused (the returned exception is thrown to the caller) and a game-object target is resolved at the end of
    /// the frame.
    /// </summary>
    internal BindingException? BindingAdded(UiEventBase ev, UiBinding b)
    {
        bool deferred = b.Target is GameObject;
        if (_buildsInProgress > 0)
        {
            string? fault = deferred ? null : BindingResolver.Fault(b, ev.ValueType);
            if (deferred || fault != null) _buildBindings.Add(new PendingBinding(ev, b, fault));
            return null;
        }
        if (deferred)
        {
            _lateBindings.Add((ev, b));
            return null;
        }
        var found = BindingResolver.Fault(b, ev.ValueType);
        if (found == null) return null;
        var problem = Problem(ev, b, found, AllObjects(), ActiveScene.Name);
        _unresolved.Add(problem);
        return new BindingException(ActiveScene.Name, new[] { problem });
    }

    /// <summary>Builds a scene, then fails the build, naming every binding made during it that does not resolve.</summary>
    void BuildWithChecks(SceneDefinition def, Scene scene)
    {
        int mark = _buildBindings.Count;
        _buildsInProgress++;
        try
        {
            def.Build(scene);
            List<BindingProblem>? problems = null;
            for (int i = mark; i < _buildBindings.Count; i++)
            {
                var p = _buildBindings[i];
                var fault = p.Fault ?? BindingResolver.Fault(p.Binding, p.Event.ValueType);
                if (fault == null) continue;
                (problems ??= new()).Add(Problem(p.Event, p.Binding, fault, scene._objects.Concat(_persistentScene._objects), scene.Name));
            }
            if (problems != null)
            {
                _unresolved.AddRange(problems);
                throw new BindingException($"Scene {scene.Name}", problems);
            }
        }
        finally
        {
            _buildsInProgress--;
            _buildBindings.RemoveRange(mark, _buildBindings.Count - mark);
        }
    }

    /// <summary>Game-object targets bound during play, resolved once the frame's code has added what it adds.</summary>
    void CheckLateBindings()
    {
        if (_lateBindings.Count == 0) return;
        foreach (var (ev, b) in _lateBindings)
        {
            var fault = BindingResolver.Fault(b, ev.ValueType);
            if (fault == null) continue;
            var problem = Problem(ev, b, fault, AllObjects(), ActiveScene.Name);
            _unresolved.Add(problem);
            Exceptions.Add(new BehaviourException(problem.Path, "UiBinding", problem.Message));
            Log.Error($"Unresolved binding: {problem.Message}");
        }
        _lateBindings.Clear();
    }

    static BindingProblem Problem(UiEventBase ev, UiBinding b, string fault, IEnumerable<GameObject> objects, string scene)
    {
        var holder = BindingResolver.Holder(objects, ev);
        var path = holder?.Path ?? "";
        var where = holder is { } h ? $"{h.Path} ({h.Member})" : "an event on no object of the scene";
        return new BindingProblem(scene, path, b.Method, $"{where}: {fault}");
    }

    // ---- lookups that found nothing ----------------------------------------------------------------------------

    // A lookup that fails every frame is recorded once: the set is checked before anything is allocated.
    readonly HashSet<(string Scene, LookupKind Kind, string Name)> _missedKeys = new();
    readonly List<MissedLookup> _missed = new();

    /// <summary>Every distinct lookup by name or tag (and delayed call or sequence by method name) that found nothing.</summary>
    public IReadOnlyList<MissedLookup> MissedLookups => _missed;

    /// <summary>Records a lookup that found nothing, once per scene, kind and name; <paramref name="asker"/> when known.</summary>
    internal void NoteMiss(LookupKind kind, string name, Behaviour? asker = null)
    {
        var scene = _buildsInProgress > 0 && _buildTarget != null ? _buildTarget.Name : ActiveScene.Name;
        if (!_missedKeys.Add((scene, kind, name))) return;
        var miss = new MissedLookup(scene, kind, name, asker?.GetType().Name ?? CallingBehaviour());
        _missed.Add(miss);
        if (kind is LookupKind.Object or LookupKind.Tag) Log.Warning($"Lookup: {miss}");
    }

    /// <summary>The behaviour type nearest on the call stack (the first miss of a name only, so the walk is rare).</summary>
    static string? CallingBehaviour()
    {
        // No frames skipped: the finder's own frames may be inlined away, and none of them is a behaviour.
        foreach (var frame in new StackTrace(false).GetFrames())
        {
            // Sequences and lambdas run in compiler-made types nested in the behaviour.
            for (var t = frame.GetMethod()?.DeclaringType; t != null; t = t.DeclaringType)
                if (typeof(Behaviour).IsAssignableFrom(t)) return t.Name;
        }
        return null;
    }
}
