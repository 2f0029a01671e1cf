using System.Reflection;
using Freewheel.Engine.Backends;
using Freewheel.Engine.Persistence;

namespace Freewheel.Engine;

/// <summary>What one application run is started with.</summary>
public sealed class RuntimeOptions
{
    public List<SceneDefinition> BuildList { get; init; } = new();
    /// <summary>Folder of the preferences file, the settings and the log.</summary>
    public string? DataDir { get; init; }
    public int Seed { get; init; } = 1;
    public bool Headless { get; set; } = true;
    /// <summary>Application identifier (store addresses and the like).</summary>
    public string? Identifier { get; init; }
    /// <summary>What opens links; without one they are only logged (headless runs, tests).</summary>
    public ILinkLauncher? LinkLauncher { get; set; }
    /// <summary>Timed preference saves written by a worker thread (the game's own runs; tests keep them immediate).</summary>
    public bool BackgroundPrefsWrites { get; set; }
    /// <summary>
    /// The run's log file, opened before anything else happens, so that what loading the preferences finds (a file
    /// kept aside, the backup used) is in it.
    /// </summary>
    public string? LogFile { get; init; }
    /// <summary>A log made before the run (its file already open): the run's lines go on in it.</summary>
    public LogBuffer? Log { get; set; }
    /// <summary>Folder of the game's content files; the game's own folder beside the program when not given.</summary>
    public string? ContentDir { get; init; }
    /// <summary>Where the preferences file lives; the disk unless a test or a tool says otherwise.</summary>
    public IPrefsFileSystem? PrefsFileSystem { get; set; }
}

public readonly record struct BehaviourException(string Object, string Behaviour, string Message);

/// <summary>
/// One run of the application: scenes, objects, clocks, calls. A frame runs in this order: input; physics steps
/// (0.02 s each, none at time scale 0); started calls, then frame updates; delayed calls, then timed sequences; late
/// updates; rendering; pending destroys, then a pending scene load.
/// </summary>
public sealed partial class Runtime
{
    // The run in progress belongs to the flow of control that created it, so runs on other threads (tests side by
    // side) never see each other; a process with one run (the game) sees that one everywhere on its main thread.
    static readonly AsyncLocal<Runtime?> CurrentRun = new();

    /// <summary>The application run in progress.</summary>
    public static Runtime Current => CurrentRun.Value ?? throw new InvalidOperationException("no application run: create a Runtime first");
    public static bool HasCurrent => CurrentRun.Value != null;
    /// <summary>The application run in progress, or null outside one.</summary>
    public static Runtime? CurrentOrNull => CurrentRun.Value;

    public RuntimeOptions Options { get; }
    public IReadOnlyList<SceneDefinition> BuildList => Options.BuildList;
    public Scene ActiveScene { get; private set; }
    public PrefsStore Prefs { get; }
    public Services.LinkOpener Links { get; }
    public Services.AppSettings Settings { get; } = new();
    /// <summary>The player's settings (window, display, volume and what the game adds); the desktop applies and saves them.</summary>
    public Services.SettingsService UserSettings { get; } = Services.SettingsService.CreateDefault();
    public Services.IClipboard Clipboard { get; set; } = new Services.MemoryClipboard();
    /// <summary>The local date and time of day, for what the game does once a day; tests set their own.</summary>
    public Func<DateTime> LocalNow { get; set; } = static () => DateTime.Now;
    public InputState Input { get; } = new();
    /// <summary>The player's keys and pad buttons for each action; the desktop loads and stores them.</summary>
    public ControlBindings Bindings { get; } = new();
    /// <summary>Whether the game wants the pointer hidden (a ride steered with keys); the desktop shows it again when it moves.</summary>
    public bool PointerHiddenWanted { get; set; }
    public IInputBackend? InputBackend { get; set; }
    public IRenderBackend? RenderBackend { get; set; }
    public List<BehaviourException> Exceptions { get; } = new();
    /// <summary>Scripted or host input that reached nothing: a click no element took, a message no behaviour took.</summary>
    public List<string> InputMisses { get; } = new();
    public bool QuitRequested { get; internal set; }
    /// <summary>Forgets a quit the game asked for (a driver that restarts the game instead).</summary>
    public void ClearQuitRequest() => QuitRequested = false;
    public bool IsPaused { get; private set; }
    public bool HasFocus { get; private set; } = true;

    // ---- the run's own state, behind the engine's static facades (Time, Layers, Physics, AudioSystem, ...) --------

    /// <summary>The clocks (<see cref="Time"/>).</summary>
    public Clock Clock { get; } = new();
    /// <summary>The layer names (<see cref="Engine.Layers"/>).</summary>
    public LayerTable LayerNames { get; } = new();
    /// <summary>The shared random source (<see cref="GameRandom.Shared"/>).</summary>
    public GameRandom Random { get; }
    /// <summary>The last log lines (<see cref="Log.Recent"/>).</summary>
    public LogBuffer LogLines { get; }
    /// <summary>Gravity, layer collision table, members handed from one scene's world to the next.</summary>
    public PhysicsSettings Physics { get; } = new();
    /// <summary>Output, listener volume and pause, sources playing (<see cref="AudioSystem"/>).</summary>
    public AudioState Audio { get; } = new();
    /// <summary>Live drawable things and the scene look (<see cref="RenderWorld"/>, <see cref="RenderSettings"/>).</summary>
    public RenderState Render { get; } = new();
    /// <summary>Shared materials and primitive meshes (<see cref="MaterialLibrary"/>).</summary>
    public SharedAssets Assets { get; } = new();
    /// <summary>The Java classes the host offers (<see cref="Java.JavaClassRegistry"/>).</summary>
    internal Dictionary<string, Java.JavaClassDefinition> JavaClasses { get; } = new(StringComparer.Ordinal);
    /// <summary>The UI event system (<see cref="EventSystem.Current"/>).</summary>
    public EventSystem Events { get; internal set; } = new();

    internal readonly Invoker Invoker;
    internal readonly SequenceRunner Sequences;
    internal event Action<Scene>? SceneLoaded;

    readonly List<GameObject> _persistent = new();
    readonly List<(double due, PendingMessage message)> _posted = new();
    readonly Scene _persistentScene = new("DontDestroyOnLoad", -1) { _live = true };
    readonly List<Behaviour> _updates = new(), _lateUpdates = new(), _physicsSteps = new(), _pending = new();
    readonly List<Behaviour> _pauseListeners = new();
    readonly List<(EngineObject obj, double at)> _destroyQueue = new();
    readonly Predicate<Behaviour> _isDestroyedBehaviour = b => b._destroyed;
    readonly Predicate<Behaviour> _isStarted = b => b._started || b._destroyed;
    readonly Predicate<GameObject> _isDestroyedObject = o => o._destroyed;
    bool _anyDestroyed;
    int _pendingLoad = -1;
    LoadOperation? _pendingAsync;
    Scene? _buildTarget;
    double _accumulator;

    public Runtime(RuntimeOptions options)
    {
        Options = options;
        Random = new GameRandom(options.Seed);
        LogLines = options.Log ?? new LogBuffer();
        CurrentRun.Value = this;
        if (options.LogFile != null) Engine.Log.OpenFile(options.LogFile);
        // The effects volume is the engine's to apply (every source but music); the rest of the rows are the back end's.
        UserSettings.Changed += row =>
        {
            if (row.Key == Services.SettingsService.EffectsVolume) AudioSystem.SetEffectsVolume(Audio, row.Value);
        };
        // Scratch lists made with the run, for messages sent, objects switched on and off and objects destroyed
        // (nested ones take more).
        for (int i = 0; i < 4; i++)
        {
            _componentLists.Push(new List<Component>(8));
            _destroyChildLists.Push(new List<Transform>(8));
            _activationLists.Push(new List<GameObject>(8));
        }
        Invoker = new Invoker(this);
        Sequences = new SequenceRunner(this);
        string dataDir = options.DataDir ?? DataPaths.DefaultDataDir();
        Prefs = new PrefsStore(Path.Combine(dataDir, PrefsStore.DefaultFileName), options.PrefsFileSystem)
        { WriteInBackground = options.BackgroundPrefsWrites };
        Links = new Services.LinkOpener(options.LinkLauncher ?? new LoggingLinkLauncher());
        ActiveScene = new Scene("", -1) { _live = true };
        if (options.Identifier != null) Settings.Identifier = options.Identifier;
    }

    public LoadOperation? PendingAsync => _pendingAsync;
    public int LiveBehaviourCount => _updates.Count;
    /// <summary>Delayed and repeating calls still to come (a soak run watches these for leaks).</summary>
    public int PendingInvokeCount => Invoker.Count;
    /// <summary>Sequences started and not yet finished.</summary>
    public int RunningSequenceCount => Sequences.Count;

    // ---- the frame ---------------------------------------------------------------------------------------------

    /// <summary>Runs one frame of <paramref name="realDeltaSeconds"/> of real time.</summary>
    public void Frame(float realDeltaSeconds)
    {
        if (realDeltaSeconds < 0 || float.IsNaN(realDeltaSeconds)) realDeltaSeconds = 0;
        float real = Math.Min(realDeltaSeconds, Time.MaximumDeltaTime);
        Clock._frameCount++;
        Clock._unscaledDelta = real;
        Clock._delta = real * Clock._timeScale;
        Clock._unscaledElapsed += real;
        Clock._elapsed += Clock._delta;

        // 1. input
        Input.BeginFrame();
        InputBackend?.Fill(Input);
        Input.EndFill();
        SetFocus(Input.WindowFocused);
        Events.Process(Input);
        DeliverPendingMessages();

        // 2. physics steps
        RunStarts();
        if (Clock._timeScale > 0f)
        {
            _accumulator += Clock._delta;
            while (_accumulator + 1e-9 >= Time.FixedDeltaTime)
            {
                _accumulator -= Time.FixedDeltaTime;
                PhysicsStep();
            }
        }

        // 3. starts, then frame updates
        RunStarts();
        int n = _updates.Count;
        for (int i = 0; i < n; i++)
        {
            var b = _updates[i];
            if (!b._live || !b._started) continue;
            try { b.OnUpdate(); } catch (Exception ex) { ReportException(b, "OnUpdate", ex); }
        }

        // 4. delayed calls, then timed sequences
        Invoker.RunDue();
        Sequences.RunDue();

        // 5. late updates
        n = _lateUpdates.Count;
        for (int i = 0; i < n; i++)
        {
            var b = _lateUpdates[i];
            if (!b._live || !b._started) continue;
            try { b.OnLateUpdate(); } catch (Exception ex) { ReportException(b, "OnLateUpdate", ex); }
        }

        AudioSystem.Frame();

        // 6. rendering
        RenderBackend?.Render(this);

        // 7. end of frame
        CheckLateBindings();
        ProcessDestroys();
        ProcessLoads();
        Prefs.Tick(Clock._unscaledElapsed);
    }

    void PhysicsStep()
    {
        Clock._inPhysicsStep = true;
        try
        {
            int n = _physicsSteps.Count;
            for (int i = 0; i < n; i++)
            {
                var b = _physicsSteps[i];
                if (!b._live || !b._started) continue;
                try { b.OnPhysicsStep(); } catch (Exception ex) { ReportException(b, "OnPhysicsStep", ex); }
            }
            ActiveScene.PhysicsIfAny?.Step(Time.FixedDeltaTime);
        }
        finally { Clock._inPhysicsStep = false; }
    }

    void RunStarts()
    {
        if (_pending.Count == 0) return;
        // Starting may create new behaviours; those wait for the next pass.
        int n = _pending.Count;
        bool any = false;
        for (int i = 0; i < n; i++)
        {
            var b = _pending[i];
            if (b._started || b._destroyed || !b._live) continue;
            b._started = true;
            any = true;
            try { b.OnStart(); } catch (Exception ex) { ReportException(b, "OnStart", ex); }
        }
        if (any || _pending.Count > 0) _pending.RemoveAll(_isStarted);
    }

    /// <summary>
    /// A message from outside the game (the host application) that arrives <paramref name="afterSeconds"/> of real
    /// time from now, delivered on the main thread at the start of a frame like a scripted one.
    /// </summary>
    public void PostMessage(string objectName, string method, object? argument, float afterSeconds = 0f)
    {
        lock (_posted) _posted.Add((Clock._unscaledElapsed + Math.Max(0f, afterSeconds), new PendingMessage(objectName, method, argument)));
    }

    void DeliverPendingMessages()
    {
        _fromInput = Input.PendingMessages.Count;
        if (_posted.Count > 0)
        {
            lock (_posted)
            {
                // In the order posted; later ones wait for their time.
                for (int i = 0; i < _posted.Count; i++)
                {
                    if (_posted[i].due > Clock._unscaledElapsed + 1e-9) continue;
                    Input.PendingMessages.Add(_posted[i].message);
                    _posted.RemoveAt(i--);
                }
            }
        }
        if (Input.PendingMessages.Count == 0) return;
        var messages = Input.PendingMessages.ToArray();
        Input.PendingMessages.Clear();
        // The host's own messages may name objects a scene lacks (it cannot know); only the input's count as misses.
        for (int i = 0; i < messages.Length; i++)
        {
            var m = messages[i];
            if (SendMessageTo(m.Object, m.Method, m.Argument, out string? why) == 0 && i < _fromInput)
                InputMisses.Add($"send {m.Method} to {m.Object}: {why}");
        }
    }

    int _fromInput;

    /// <summary>
    /// Delivers a message by method name to the behaviours of the object with this name (active objects first), as the
    /// host's messages and the button bindings do. A numeric argument is converted to the parameter the method takes.
    /// Returns how many behaviours received it; a missing object or method is logged.
    /// </summary>
    public int SendMessageTo(string objectName, string method, object? argument) => SendMessageTo(objectName, method, argument, out _);

    /// <summary>As <see cref="SendMessageTo(string, string, object?)"/>, with why nothing received it.</summary>
    public int SendMessageTo(string objectName, string method, object? argument, out string? why)
    {
        why = null;
        var go = FindAnyByName(objectName);
        if (go == null)
        {
            why = $"no object named \"{objectName}\"";
            Log.Warning($"Message {method}: {why}");
            return 0;
        }
        int received = go.SendMessageConverting(method, argument);
        if (received == 0)
        {
            // A method of that name that the argument does not fit is named as such, not as missing.
            string? takes = argument == null ? null : go.MethodTakingOtherThan(method);
            why = takes != null
                ? $"{takes} does not take {DescribeArgument(argument!)}"
                : $"no behaviour of {objectName} takes it";
            Log.Warning($"Message {method}: {why}");
        }
        return received;
    }

    static string DescribeArgument(object arg) => arg switch
    {
        string s => $"the string \"{s}\"",
        int or long => $"the whole number {arg}",
        _ => $"the number {System.Convert.ToString(arg, System.Globalization.CultureInfo.InvariantCulture)}",
    };

    // ---- exceptions --------------------------------------------------------------------------------------------

    public void ReportException(Behaviour b, string call, Exception ex)
    {
        if (ex is TargetInvocationException { InnerException: { } inner }) ex = inner;
        string obj = b._gameObject?.Name ?? "?";
        Exceptions.Add(new BehaviourException(obj, b.GetType().Name, ex.Message));
        Log.Error($"Exception in {obj}/{b.GetType().Name}.{call}: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
    }

    internal void Guard(Behaviour b, string call, Action action)
    {
        try { action(); } catch (Exception ex) { ReportException(b, call, ex); }
    }

    /// <summary>A message by name: the method with its argument (or none), a throw reported like any other.</summary>
    internal void Deliver(Behaviour b, string call, System.Reflection.MethodInfo m, object? arg)
    {
        try
        {
            // A message without an argument goes through the method's shared delegate: reflection's own call
            // allocates, and a message sent every physics step (a car told to change lanes) would make garbage.
            if (MessageCache.TakesArgument(m)) m.Invoke(b, new[] { arg });
            else if (m.ReturnType == typeof(void)) Invoker.CallFor(m)(b);
            else m.Invoke(b, null);
        }
        catch (Exception ex) { ReportException(b, call, ex); }
    }

    // ---- objects and components --------------------------------------------------------------------------------

    internal void Register(GameObject go)
    {
        var scene = _buildTarget ?? ActiveScene;
        go._scene = scene;
        scene._objects.Add(go);
        go._activeInHierarchy = go._activeSelf && scene._live;
    }

    internal void ComponentAdded(GameObject go, Component c)
    {
        if (c is Collider collider) collider.PrepareShape();
        if (c is Behaviour b)
        {
            b._calls = BehaviourCalls.For(b.GetType());
            if (b._calls.Update) _updates.Add(b);
            if (b._calls.LateUpdate) _lateUpdates.Add(b);
            if (b._calls.PhysicsStep) _physicsSteps.Add(b);
            if (b._calls.Pause || b._calls.Focus) _pauseListeners.Add(b);
            _pending.Add(b);
            if (go._activeInHierarchy && go._scene is { _live: true })
            {
                Create(b);
                RefreshLive(b);
            }
        }
        else if (go._activeInHierarchy && go._scene is { _live: true })
        {
            c.OnLiveChanged(true);
        }
    }

    void Create(Behaviour b)
    {
        if (b._created || b._destroyed) return;
        b._created = true;
        try { b.OnCreate(); } catch (Exception ex) { ReportException(b, "OnCreate", ex); }
    }

    internal void RefreshLive(Behaviour b)
    {
        var go = b._gameObject;
        bool live = !b._destroyed && b.Enabled && go != null && go._activeInHierarchy && b._created;
        if (live == b._live) return;
        b._live = live;
        b.OnLiveChanged(live);
        try { if (live) b.OnEnable(); else b.OnDisable(); }
        catch (Exception ex) { ReportException(b, live ? "OnEnable" : "OnDisable", ex); }
    }

    internal void ParentChanged(GameObject go)
    {
        var parentScene = go.Transform.Parent?.GameObject._scene;
        if (parentScene != null && parentScene != go._scene) MoveToScene(go.Transform, parentScene);
        RefreshActivation(go);
    }

    static void MoveToScene(Transform t, Scene scene)
    {
        var go = t.GameObject;
        go._scene?._objects.Remove(go);
        go._scene = scene;
        scene._objects.Add(go);
        foreach (var c in t._children) MoveToScene(c, scene);
    }

    /// <summary>Recomputes the active-in-hierarchy flag of an object tree and makes the calls that follow.</summary>
    internal void RefreshActivation(GameObject go)
    {
        // Lists are pooled: objects are switched on and off all through play. Calls made here may switch others
        // (re-entering), so each call takes its own list.
        var changed = _activationLists.Count > 0 ? _activationLists.Pop() : new List<GameObject>();
        try
        {
            Recompute(go, changed);
            if (go._scene is not { _live: true }) return;
            foreach (var o in changed)
            {
                if (o._destroyed) continue;
                if (o._activeInHierarchy) Activate(o);
                else Deactivate(o);
            }
        }
        finally
        {
            changed.Clear();
            _activationLists.Push(changed);
        }
    }

    readonly Stack<List<GameObject>> _activationLists = new();
    readonly Stack<List<Transform>> _destroyChildLists = new();
    readonly Stack<List<Component>> _componentLists = new();

    /// <summary>A scratch list for a copy of an object's components (a message's receivers, a destroy), from a pool.</summary>
    internal List<Component> TakeComponentList() => _componentLists.Count > 0 ? _componentLists.Pop() : new List<Component>(8);

    internal void ReturnComponentList(List<Component> list)
    {
        list.Clear();
        _componentLists.Push(list);
    }

    static void Recompute(GameObject go, List<GameObject> changed)
    {
        var parent = go.Transform.Parent;
        bool scenelive = go._scene is { _live: true };
        bool now = go._activeSelf && scenelive && (parent == null || parent.GameObject._activeInHierarchy);
        if (now != go._activeInHierarchy) { go._activeInHierarchy = now; changed.Add(go); }
        foreach (var child in go.Transform._children) Recompute(child.GameObject, changed);
    }

    void Activate(GameObject o)
    {
        // By index: a call may add components (they get their own calls when added).
        var list = o._components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!o._activeInHierarchy) return; // turned off again by an earlier call
            if (c._destroyed) continue;
            if (c is Behaviour b) { Create(b); RefreshLive(b); }
            else c.OnLiveChanged(true);
        }
    }

    void Deactivate(GameObject o)
    {
        var list = o._components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c._destroyed) continue;
            if (c is Behaviour b) RefreshLive(b);
            else c.OnLiveChanged(false);
        }
        Sequences.EndForObject(o);
    }

    // ---- destroy -----------------------------------------------------------------------------------------------

    internal void ScheduleDestroy(EngineObject o, float delay) =>
        _destroyQueue.Add((o, Clock._elapsed + Math.Max(0f, delay)));

    void ProcessDestroys()
    {
        if (_destroyQueue.Count > 0)
        {
            for (int i = 0; i < _destroyQueue.Count; i++)
            {
                var (o, at) = _destroyQueue[i];
                if (at > Clock._elapsed + 1e-7) continue;
                _destroyQueue.RemoveAt(i--);
                DestroyNow(o);
            }
        }
        if (_anyDestroyed) Compact();
    }

    internal void DestroyNow(EngineObject o)
    {
        if (o._destroyed) return;
        if (o is GameObject go) DestroyTree(go, true);
        else if (o is Transform t) DestroyTree(t.GameObject, true);
        else if (o is Component c) DestroyComponent(c, true);
        _anyDestroyed = true;
    }

    void DestroyTree(GameObject go, bool detach)
    {
        if (go._destroyed) return;
        // Copies, since the calls made on the way may change either list; pooled, since pickups and effects are
        // destroyed all through a ride.
        var children = _destroyChildLists.Count > 0 ? _destroyChildLists.Pop() : new List<Transform>();
        children.AddRange(go.Transform._children);
        foreach (var child in children) DestroyTree(child.GameObject, false);
        children.Clear();
        _destroyChildLists.Push(children);
        var components = TakeComponentList();
        components.AddRange(go._components);
        foreach (var c in components) if (c is not Transform) DestroyComponent(c, false);
        ReturnComponentList(components);
        Sequences.EndForObject(go);
        go._destroyed = true;
        go.Transform._destroyed = true;
        go._activeInHierarchy = false;
        if (detach && go.Transform._parent != null) go.Transform._parent._children.Remove(go.Transform);
        _persistent.Remove(go);
        _anyDestroyed = true;
    }

    void DestroyComponent(Component c, bool removeFromList)
    {
        if (c._destroyed) return;
        if (c is Behaviour b)
        {
            if (b._live)
            {
                b._live = false;
                b.OnLiveChanged(false);
                try { b.OnDisable(); } catch (Exception ex) { ReportException(b, "OnDisable", ex); }
            }
            if (b._created) { try { b.OnDestroyed(); } catch (Exception ex) { ReportException(b, "OnDestroyed", ex); } }
            b.StopAllSequences();
        }
        else if (c._gameObject is { _activeInHierarchy: true }) c.OnLiveChanged(false);
        c._destroyed = true;
        c.OnRemoved();
        if (removeFromList) c._gameObject?._components.Remove(c);
        _anyDestroyed = true;
    }

    void Compact()
    {
        _anyDestroyed = false;
        _updates.RemoveAll(_isDestroyedBehaviour);
        _lateUpdates.RemoveAll(_isDestroyedBehaviour);
        _physicsSteps.RemoveAll(_isDestroyedBehaviour);
        _pauseListeners.RemoveAll(_isDestroyedBehaviour);
        _pending.RemoveAll(_isDestroyedBehaviour);
        ActiveScene._objects.RemoveAll(_isDestroyedObject);
        _persistentScene._objects.RemoveAll(_isDestroyedObject);
    }

    internal void MakePersistent(GameObject root)
    {
        if (root._persistent) return;
        if (root.Transform.Parent != null) root.Transform.SetParent(null);
        root._persistent = true;
        MoveToScene(root.Transform, _persistentScene);
        _persistent.Add(root);
        // Kept while a scene is still being built: it is live from now on, not when that scene is shown.
        RefreshActivation(root);
    }

    internal IReadOnlyList<GameObject> PersistentRoots => _persistent;
}
