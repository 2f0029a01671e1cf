/*
 * Runs an application on scenes given as delegates: Start loads the first one at once, Frames then
 * advances it by a fixed time step, and Recorder behaviours put in those scenes log their
 * callbacks in order. Tests read the outcome from Recorder.Calls, one list per thread that keeps
 * its entries until a caller clears it.
 */
using Freewheel.Engine;

namespace Freewheel.Engine.Tests.Core;

/// <summary>A fresh application run with scenes built by the test.</summary>
public static class TestWorld
{
    public const float Dt = 1f / 60f;

    public static Runtime Start(Action<Scene> build, params Action<Scene>[] more)
    {
        var list = new List<SceneDefinition> { new("Test", build) };
        // The first scene is "Test", so numbering goes on from two: more[0] becomes "Test2".
        for (int i = 0; i < more.Length; i++) list.Add(new SceneDefinition("Test" + (i + 2), more[i]));
        var options = new RuntimeOptions
        {
            BuildList = list,
            DataDir = Path.Combine(Path.GetTempPath(), "freewheel-tests", Guid.NewGuid().ToString("N")),
        };
        var rt = new Runtime(options);
        rt.LoadSceneNow(0);
        return rt;
    }

    public static void Frames(this Runtime rt, int n, float dt = Dt)
    {
        for (int i = 0; i < n; i++) rt.Frame(dt);
    }
}

/// <summary>Writes what the runtime called into a list shared by the recorders of one test (one thread).</summary>
public sealed class Recorder : Behaviour
{
    /// <summary>
    /// An initializer on a ThreadStatic field runs on one thread only, so Calls creates the list on
    /// first use.
    /// </summary>
    [ThreadStatic] static List<string>? _callLog;
    public static List<string> Calls => _callLog ??= new();
    public string Label = "r";

    void Add(string what) => Calls.Add($"{Label}.{what}");
    protected internal override void OnCreate() => Add("create");
    protected internal override void OnEnable() => Add("enable");
    protected internal override void OnDisable() => Add("disable");
    protected internal override void OnStart() => Add("start");
    protected internal override void OnUpdate() => Add("update");
    protected internal override void OnLateUpdate() => Add("late");
    /// <summary>
    /// Three decimals at most: a step of 1/60 s is logged as 0.017.
    /// </summary>
    protected internal override void OnPhysicsStep() => Add($"step dt={Time.DeltaTime:0.###}");
    protected internal override void OnDestroyed() => Add("destroyed");
    public void Ping() => Add("ping");
    public void Hello(string who) => Add("hello " + who);
}
