/*
 * Gives the physics tests a shared way to build a scene, advance it and record contacts. Run
 * creates a runtime whose single scene is filled by the caller's callback, and Steps then drives
 * frames of one physics step. The ground and box builders are meant for use inside that callback
 * or afterwards, since they add to the current scene. ContactLog stores calls in arrival order, so
 * tests can check both order and number.
 */
using System.Numerics;
using Freewheel.Engine;

namespace Freewheel.Engine.Tests.Physics;

/// <summary>Builds small physics scenes and runs them at a fixed frame time.</summary>
internal static class PhysicsTestKit
{
    public const float Dt = 1f / 50f; // one physics step per frame

    /// <summary>
    /// The fresh GUID gives the run a data directory of its own, so saved state cannot leak between
    /// tests.
    /// </summary>
    public static Runtime Run(Action<Scene> build)
    {
        var rt = new Runtime(new RuntimeOptions
        {
            BuildList = { new SceneDefinition("Physics", build) },
            DataDir = Path.Combine(Path.GetTempPath(), "freewheel-tests", Guid.NewGuid().ToString("N")),
        });
        rt.LoadSceneNow(0);
        return rt;
    }

    public static void Steps(this Runtime rt, int n)
    {
        for (int i = 0; i < n; i++) rt.Frame(Dt);
    }

    public static GameObject Ground(float size = 200f, int layer = 0)
    {
        var g = new GameObject("Ground") { Layer = layer };
        // The box is 1 high, so a centre at -0.5 puts its top at y = 0, the height the tests
        // measure from.
        g.Transform.Position = new Vector3(0, -0.5f, 0);
        g.AddComponent<BoxCollider>().Size = new Vector3(size, 1f, size);
        return g;
    }

    public static GameObject Box(string name, Vector3 position, Vector3 size, bool body = true, bool trigger = false, int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        var c = go.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        // Without a body the collider is static: gravity and forces do not move it.
        if (body) go.AddComponent<Rigidbody>();
        return go;
    }

    /// <summary>
    /// A missing object throws here, but a missing component comes back as null despite the return
    /// type.
    /// </summary>
    public static T Find<T>(string name) where T : Component => GameObject.Find(name)!.GetComponent<T>()!;
}

/// <summary>Counts the trigger and collision calls its object receives.</summary>
public sealed class ContactLog : Behaviour
{
    public readonly List<string> Calls = new();
    public Collision? LastCollision;
    public Vector3 EnterRelativeVelocity;
    public Vector3 EnterNormal;
    public int EnterContacts;

    protected internal override void OnTriggerEnter(Collider other) => Calls.Add("trigger enter " + other.Name);
    protected internal override void OnTriggerStay(Collider other) => Calls.Add("trigger stay " + other.Name);
    protected internal override void OnTriggerExit(Collider other) => Calls.Add("trigger exit " + other.Name);

    protected internal override void OnCollisionEnter(Collision c)
    {
        Calls.Add("collision enter " + c.GameObject.Name);
        LastCollision = c;
        EnterRelativeVelocity = c.RelativeVelocity;
        EnterContacts = c.ContactCount;
        // Without contacts the earlier normal stays in place.
        if (c.ContactCount > 0) EnterNormal = c.GetContact(0).Normal;
    }

    protected internal override void OnCollisionStay(Collision c) => Calls.Add("collision stay " + c.GameObject.Name);
    protected internal override void OnCollisionExit(Collision c) => Calls.Add("collision exit " + c.GameObject.Name);

    /// <summary>
    /// Matching by prefix lets "trigger enter" count every partner, while a full name narrows it to
    /// one; "enter Box" would also match a "Box2".
    /// </summary>
    public int Count(string prefix) => Calls.Count(c => c.StartsWith(prefix, StringComparison.Ordinal));
}
