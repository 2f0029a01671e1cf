using System.Collections;
using System.Runtime.CompilerServices;
using Freewheel.Engine;

namespace Freewheel.Engine.Tests.Core;

/// <summary>A scene replaced by another is not kept reachable by what the run keeps across scenes.</summary>
public class LeftSceneReferenceTests
{
    public sealed class Kept
    {
        public Behaviour? Last;
        public GameObject? Lasting;
    }

    /// <summary>Holds on to itself in one of the ways a run outlives a scene.</summary>
    public sealed class Holder : Behaviour
    {
        public string Way = "";

        protected internal override void OnStart()
        {
            switch (Way)
            {
                case "state": Runtime.StateOf<Kept>().Last = this; break;
                case "sequence": StartSequence(Long()); break;
                case "delayed call": Invoke(nameof(Later), 100f); break;
            }
        }

        public void Later() { }
    }

    /// <summary>The next scene's own long waits and delayed calls, so that the left scene's few are not the most.</summary>
    public sealed class Busy : Behaviour
    {
        protected internal override void OnStart()
        {
            for (int i = 0; i < 10; i++)
            {
                StartSequence(Long());
                Invoke(nameof(Later), 100f);
            }
        }

        public void Later() { }
    }

    static IEnumerator Long()
    {
        yield return new WaitSeconds(100f);
    }

    // Not inlined, so that no local of the test's frame keeps the scene's object reachable.
    [MethodImpl(MethodImplOptions.NoInlining)]
    static WeakReference Watch(Runtime rt) => new(rt.FindAnyByName("holder")!);

    [Theory]
    [InlineData("state")]
    [InlineData("sequence")]
    [InlineData("delayed call")]
    public void The_left_scene_can_be_collected(string way)
    {
        var rt = TestWorld.Start(
            s => new GameObject("holder").AddComponent<Holder>().Way = way,
            s => new GameObject("busy").AddComponent<Busy>());
        var lasting = new GameObject("lasting");
        EngineObject.DontDestroyOnLoad(lasting);
        rt.State<Kept>().Lasting = lasting;
        rt.Frames(3);
        var watched = Watch(rt);

        rt.LoadSceneNow(1);
        rt.Frames(3);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.False(watched.IsAlive, $"the left scene's object is still reachable through its {way}");
        // What is alive stays where it was put.
        Assert.Same(lasting, rt.State<Kept>().Lasting);
        Assert.Empty(rt.Exceptions);
    }
}
