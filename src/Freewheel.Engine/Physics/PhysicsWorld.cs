namespace Freewheel.Engine;

/// <summary>One physics world per scene. (Placeholder until the physics layer lands.)</summary>
public sealed class PhysicsWorld : IDisposable
{
    public PhysicsWorld(Scene scene) { Scene = scene; }
    public Scene Scene { get; }

    /// <summary>One step: push moved transforms into bodies, simulate, pull bodies back, report contacts.</summary>
    internal void Step(float dt) { }

    public void Dispose() { }
}
