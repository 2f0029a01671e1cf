/*
 * Finds objects and components, loads scenes and passes on pause and focus changes. Lookups go
 * through the active scene's list, then the persistent one, and skip what is destroyed. Load
 * requests only record what is wanted; ProcessLoads, run at the end of a frame, has BuildStaged
 * fill a scene that is not yet live, and SwitchTo then destroys the old scene, makes the new one
 * active and runs its calls. LoadSceneNow takes the same two steps at once.
 */
namespace Freewheel.Engine;

public sealed partial class Runtime
{
    // ---- finding -----------------------------------------------------------------------------------------------

    IEnumerable<GameObject> AllObjects()
    {
        foreach (var o in ActiveScene._objects) if (!o._destroyed) yield return o;
        foreach (var o in _persistentScene._objects) if (!o._destroyed) yield return o;
    }

    /// <summary>Every object of the active scene and of the persistent set, in creation order.</summary>
    public IEnumerable<GameObject> Objects => AllObjects();

    internal GameObject? FindByName(string name)
    {
        if (name.Contains('/'))
        {
            // Splits off only the root: "/Hud/Bar/Fill" gives "Hud" and "Bar/Fill". The root is
            // matched here and the rest is left to Transform.Find.
            var parts = name.TrimStart('/').Split('/', 2);
            foreach (var o in AllObjects())
            {
                if (o.Transform.Parent != null || o.Name != parts[0] || !o._activeInHierarchy) continue;
                var t = o.Transform.Find(parts[1]);
                // Several roots may share a name, so a missing or inactive target moves the search
                // on to the next one.
                if (t != null && t.GameObject._activeInHierarchy) return t.GameObject;
            }
            return null;
        }
        return FirstActive(ActiveScene._objects, name, false) ?? FirstActive(_persistentScene._objects, name, false);
    }

    // By index over the lists: a lookup made every frame allocates nothing.
    static GameObject? FirstActive(List<GameObject> objects, string key, bool byTag)
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o._destroyed && o._activeInHierarchy && (byTag ? o.Tag : o.Name) == key) return o;
        }
        return null;
    }

    /// <summary>By name or path, active or not, active ones first (tools and watch paths).</summary>
    public GameObject? FindAnyByName(string name)
    {
        var active = FindByName(name);
        if (active != null) return active;
        // Nothing active matched, so the first object in list order wins, by plain name or by its
        // whole path from the root.
        foreach (var o in AllObjects())
        {
            if (o.Name == name) return o;
            if (name.Contains('/') && o.Transform.Path == name.TrimStart('/')) return o;
        }
        return null;
    }

    internal GameObject? FindByTag(string tag) =>
        FirstActive(ActiveScene._objects, tag, true) ?? FirstActive(_persistentScene._objects, tag, true);

    internal GameObject[] FindAllByTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var o in AllObjects()) if (o._activeInHierarchy && o.Tag == tag) list.Add(o);
        return list.ToArray();
    }

    // By index over the lists, like the lookups by name: a single-instance accessor asked every frame for something
    // the scene does not have must not allocate an iterator each time.
    internal object? FindObjectOfType(Type type, bool includeInactive) =>
        FirstOfType(ActiveScene._objects, type, includeInactive) ?? FirstOfType(_persistentScene._objects, type, includeInactive);

    static object? FirstOfType(List<GameObject> objects, Type type, bool includeInactive)
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o._destroyed || (!includeInactive && !o._activeInHierarchy)) continue;
            var components = o._components;
            for (int k = 0; k < components.Count; k++)
            {
                var c = components[k];
                // Without includeInactive a disabled behaviour is passed over even on an active
                // object; components that are not behaviours have no such switch to check.
                if (!c._destroyed && type.IsInstanceOfType(c) && (includeInactive || c is not Behaviour b || b.Enabled)) return c;
            }
        }
        return null;
    }

    /// <summary>
    /// Unlike FirstOfType, this filters by the object's activity only, so disabled behaviours are
    /// returned too.
    /// </summary>
    internal IEnumerable<Component> AllComponents(bool includeInactive)
    {
        foreach (var o in AllObjects())
        {
            if (!includeInactive && !o._activeInHierarchy) continue;
            foreach (var c in o._components) if (!c._destroyed) yield return c;
        }
    }

    // ---- scenes ------------------------------------------------------------------------------------------------

    public int IndexOfScene(string name, bool throwIfMissing)
    {
        for (int i = 0; i < BuildList.Count; i++) if (BuildList[i].Name == name) return i;
        // Names win over numbers: "2" means build index 2 only if no scene is called "2" and the
        // list has at least three scenes.
        if (int.TryParse(name, out int idx) && idx >= 0 && idx < BuildList.Count) return idx;
        if (throwIfMissing) throw new ArgumentException($"Scene '{name}' is not in the build list");
        return -1;
    }

    internal void RequestLoad(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= BuildList.Count)
        {
            Log.Error($"Scene with build index {buildIndex} is not in the build list");
            return;
        }
        // Only a checked index gets here, since -1 means no load is waiting. A later request in
        // the same frame replaces this one.
        _pendingLoad = buildIndex;
    }

    internal LoadOperation RequestLoadAsync(int buildIndex)
    {
        var op = new LoadOperation { BuildIndex = buildIndex, SceneName = buildIndex >= 0 && buildIndex < BuildList.Count ? BuildList[buildIndex].Name : "" };
        if (op.SceneName == "")
        {
            Log.Error($"Scene with build index {buildIndex} is not in the build list");
            // Handed back already done, so a caller waiting on IsDone is released although no
            // scene will load.
            op.IsDone = true;
            return op;
        }
        _pendingAsync = op;
        return op;
    }

    /// <summary>Loads a scene at once (start-up and tests; the game asks through <see cref="SceneManager"/>).</summary>
    public void LoadSceneNow(int buildIndex)
    {
        var def = BuildList[buildIndex];
        var staged = BuildStaged(def, buildIndex);
        SwitchTo(staged);
    }

    public void LoadSceneNow(string name) => LoadSceneNow(IndexOfScene(name, true));

    void ProcessLoads()
    {
        if (_pendingLoad >= 0)
        {
            int idx = _pendingLoad;
            // Cleared before loading, so that a load requested by the new scene's own calls is
            // kept for the next frame.
            _pendingLoad = -1;
            // A plain load takes precedence and drops an async one under way, along with anything
            // it has staged.
            _pendingAsync = null;
            LoadSceneNow(idx);
            return;
        }
        var op = _pendingAsync;
        if (op == null) return;
        // Spread over frames so a loading screen can draw its bar: build the objects, then switch on a later frame.
        switch (op.Phase)
        {
            // One phase runs per frame: a request made in frame 10's updates shows 0.1 at the end
            // of frame 10, builds and shows 0.9 in frame 11, and switches in frame 12.
            case 0: op.Progress = 0.1f; op.Phase = 1; break;
            case 1:
                op.Staged = BuildStaged(BuildList[op.BuildIndex], op.BuildIndex);
                op.Progress = 0.9f; op.Phase = 2;
                break;
            default:
                _pendingAsync = null;
                SwitchTo(op.Staged!);
                op.Progress = 1f; op.IsDone = true;
                break;
        }
    }

    Scene BuildStaged(SceneDefinition def, int index)
    {
        var scene = new Scene(def.Name, index);
        var before = _buildTarget;
        // Register puts new objects into the build target. That scene is not live, so they stay
        // inactive and get no created or enabled calls until SwitchTo.
        _buildTarget = scene;
        try { BuildWithChecks(def, scene); }
        catch (Exception ex)
        {
            // A failed build is recorded, not rethrown; the objects made before the failure stay
            // in the scene, which is still returned and shown.
            Log.Error($"Building scene {def.Name} failed: {ex}");
            Exceptions.Add(new BehaviourException(def.Name, "SceneBuilder", ex.Message));
        }
        finally { _buildTarget = before; }
        return scene;
    }

    void SwitchTo(Scene scene)
    {
        Prefs.Save();
        var old = ActiveScene;
        // Destroying the roots takes their children along. A copy is walked because OnDisable and
        // OnDestroyed may change the list; persistent objects are in another list and survive.
        foreach (var o in old._objects.ToArray())
            if (!o._destroyed && o.Transform.Parent == null) DestroyTree(o, false);
        old._live = false;
        // Comes after the destroys, so the old objects' last calls run before their physics world
        // is gone.
        old.DisposePhysics();
        ForgetDestroyedInStates();
        Invoker.ForgetDestroyed();
        Sequences.ForgetDestroyed();
        // Must run while ActiveScene is still the old scene, because Compact purges the active
        // scene's list.
        Compact();
        _destroyQueue.RemoveAll(d => d.obj is GameObject g ? g._destroyed || g._scene == old : d.obj._destroyed);
        // Leftover physics time belongs to the old scene and must not count towards the new one's
        // first step.
        _accumulator = 0;
        ActiveScene = scene;
        // Recompute treats objects of a scene that is not live as inactive, so this has to be set
        // first.
        scene._live = true;
        // Every object exists now; the created and enabled calls run in creation order.
        foreach (var o in scene._objects.ToArray())
        {
            // Children are reached through their root. Flags are set for the whole scene before
            // any call runs, so a lookup made in OnCreate also finds objects whose turn has not
            // come.
            if (o.Transform.Parent != null) continue;
            var changed = new List<GameObject>();
            Recompute(o, changed);
        }
        // Walks a copy, as these calls may create objects; those get their calls when their
        // components are added.
        foreach (var o in scene._objects.ToArray())
            if (!o._destroyed && o._activeInHierarchy) Activate(o);
        Clock._sceneStart = Clock._elapsed;
        var handler = SceneLoaded;
        if (handler != null)
        {
            // Handlers are called one by one, so that one throwing does not keep the rest from
            // running.
            foreach (var d in handler.GetInvocationList())
            {
                try { ((Action<Scene>)d)(scene); }
                catch (Exception ex) { Log.Error($"Scene-loaded handler failed: {ex.Message}"); Exceptions.Add(new BehaviourException(scene.Name, d.Method.DeclaringType?.Name ?? "?", ex.Message)); }
            }
        }
    }

    // ---- application state -------------------------------------------------------------------------------------

    /// <summary>The window was minimised (true) or restored (false).</summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        if (paused) Prefs.Save();
        foreach (var b in _pauseListeners.ToArray())
            if (b._live && b._calls.Pause) { try { b.OnApplicationPause(paused); } catch (Exception ex) { ReportException(b, "OnApplicationPause", ex); } }
    }

    /// <summary>The window gained or lost the keyboard focus (minimised counts as lost); the preferences are saved on a loss.</summary>
    public void SetFocus(bool focused)
    {
        // Frame passes the focus in every time, so this check limits saving and calls to real
        // changes. HasFocus starts true, so a first frame with focus calls nothing.
        if (HasFocus == focused) return;
        HasFocus = focused;
        if (!focused) Prefs.Save();
        foreach (var b in _pauseListeners.ToArray())
            if (b._live && b._calls.Focus) { try { b.OnApplicationFocus(focused); } catch (Exception ex) { ReportException(b, "OnApplicationFocus", ex); } }
    }

    /// <summary>Ends the run: saves the preferences. The run stays current, so a report can still read it.</summary>
    public void Shutdown() => Prefs.Save();
}
