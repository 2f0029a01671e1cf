/*
 * Works out by reflection which groups of runtime calls a behaviour type overrides, and caches the
 * answer per type, so the slow method search runs once for each. Trigger and collision calls share
 * one flag per group: overriding only the exit call sets it too.
 */
using System.Reflection;

namespace Freewheel.Engine;

/// <summary>Which of the runtime's calls a behaviour type overrides; found once per type.</summary>
internal sealed class BehaviourCalls
{
    public bool Update, LateUpdate, PhysicsStep, Trigger, Collision, Pause, Focus;

    static readonly Dictionary<Type, BehaviourCalls> Cache = new();

    public static BehaviourCalls For(Type type)
    {
        // Lookup and fill share one lock, so two threads can't both build the entry for a type.
        lock (Cache)
        {
            if (Cache.TryGetValue(type, out var c)) return c;
            c = new BehaviourCalls
            {
                Update = Overrides(type, "OnUpdate"),
                LateUpdate = Overrides(type, "OnLateUpdate"),
                PhysicsStep = Overrides(type, "OnPhysicsStep"),
                Trigger = Overrides(type, "OnTriggerEnter") || Overrides(type, "OnTriggerStay") || Overrides(type, "OnTriggerExit"),
                Collision = Overrides(type, "OnCollisionEnter") || Overrides(type, "OnCollisionStay") || Overrides(type, "OnCollisionExit"),
                Pause = Overrides(type, "OnApplicationPause"),
                Focus = Overrides(type, "OnApplicationFocus"),
            };
            Cache[type] = c;
            return c;
        }
    }

    static bool Overrides(Type type, string name)
    {
        // Inherited methods are listed too, so if A overrides OnUpdate and B derives from A, B
        // counts as overriding it. A method that merely hides the name has a base definition
        // outside Behaviour and doesn't count.
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            if (m.Name == name && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour))
                return true;
        return false;
    }
}
