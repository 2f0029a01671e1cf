/*
 * Checks ray queries: which collider is hit, at what distance, and how masks, triggers, range and
 * start point change the answer. Most tests fill one lane of static boxes along +z and query it
 * without running a frame. The expected distances are therefore those of the boxes' near faces,
 * half a unit before their centres. The names of the hit colliders tell which box answered.
 */
using System.Numerics;
using Freewheel.Engine;
using static Freewheel.Engine.Tests.Physics.PhysicsTestKit;

namespace Freewheel.Engine.Tests.Physics;

public class RaycastTests
{
    // Along +z from the origin: a trigger at 3, a box on layer 8 at 6, a box on layer 0 at 9.
    static Runtime Lane() => Run(_ =>
    {
        Box("Trigger", new Vector3(0, 0, 3), Vector3.One, body: false, trigger: true);
        Box("Layer8", new Vector3(0, 0, 6), Vector3.One, body: false, layer: 8);
        Box("Layer0", new Vector3(0, 0, 9), Vector3.One, body: false);
    });

    /// <summary>
    /// The mask holds one bit per layer. ~(1 &lt;&lt; 8) drops layer 8, so with triggers ignored
    /// the ray reaches the box at 9 and hits its face at 8.5. 1 &lt;&lt; 5 selects a layer with no
    /// box on it, which is the miss case.
    /// </summary>
    [Theory]
    [InlineData(Engine.Physics.AllLayers, QueryTriggers.Collide, "Trigger", 2.5f)]
    [InlineData(Engine.Physics.AllLayers, QueryTriggers.Ignore, "Layer8", 5.5f)]
    [InlineData(~(1 << 8), QueryTriggers.Ignore, "Layer0", 8.5f)]
    [InlineData(1 << 8, QueryTriggers.Collide, "Layer8", 5.5f)]
    [InlineData(1 << 5, QueryTriggers.Collide, null, 0f)]
    public void The_nearest_hit_respects_the_mask_and_the_trigger_option(int mask, QueryTriggers triggers, string? expected, float distance)
    {
        Lane();
        bool hit = Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var h, 100f, mask, triggers);
        Assert.Equal(expected != null, hit);
        // On a miss there is no collider to look at, so the remaining checks apply to hits only.
        if (!hit) return;
        Assert.Equal(expected, h.Collider!.Name);
        Assert.Equal(distance, h.Distance, 3);
        Assert.Equal(new Vector3(0, 0, distance), h.Point, new VectorNear(1e-3f));
        Assert.Equal(-Vector3.UnitZ, h.Normal, new VectorNear(1e-3f));
        // The lane's boxes have no body, so a hit names a collider but no rigidbody.
        Assert.Null(h.Rigidbody);
        Assert.Equal(expected, h.Transform!.GameObject.Name);
    }

    [Fact]
    public void The_distance_limit_and_the_default_layers_hold()
    {
        Lane();
        // The trigger's near face is at 2.5, beyond this limit of 2.
        Assert.False(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 2f));
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ * 7f, out var h, 2.6f)); // direction is normalised
        // Were the length 7 kept, the distance would come out near 0.36 instead of 2.5.
        Assert.Equal(2.5f, h.Distance, 3);
        GameObject.Find("Trigger")!.Layer = Layers.IgnoreRaycast;
        // The default mask leaves out the ignore layer, so the ray passes the trigger and the next
        // box answers.
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out h));
        Assert.Equal("Layer8", h.Collider!.Name);
    }

    [Fact]
    public void A_ray_that_starts_inside_a_collider_passes_out_of_it()
    {
        Lane();
        // The start is the centre of the layer 8 box, which is not reported; the next box along
        // the ray is.
        Assert.True(Engine.Physics.Raycast(new Vector3(0, 0, 6), Vector3.UnitZ, out var h, 100f, Engine.Physics.AllLayers, QueryTriggers.Ignore));
        Assert.Equal("Layer0", h.Collider!.Name);
    }

    [Fact]
    public void RaycastAll_returns_every_hit_nearest_first()
    {
        Lane();
        var all = Engine.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 100f, Engine.Physics.AllLayers);
        Assert.Equal(new[] { "Trigger", "Layer8", "Layer0" }, all.Select(h => h.Collider!.Name));
        Assert.Equal(new[] { 2.5f, 5.5f, 8.5f }, all.Select(h => MathF.Round(h.Distance, 3)));
        var buffer = new RaycastHit[2];
        // Ignoring the trigger leaves two hits, which exactly fill the buffer.
        Assert.Equal(2, Engine.Physics.RaycastNonAlloc(Vector3.Zero, Vector3.UnitZ, buffer, 100f, Engine.Physics.AllLayers, QueryTriggers.Ignore));
        Assert.Equal("Layer8", buffer[0].Collider!.Name);
    }

    [Fact]
    public void Rays_see_objects_made_and_moved_since_the_last_step()
    {
        Lane();
        // Its near face is at 0.5, in front of the trigger. No frame runs between the change and
        // the query, so the query itself has to pick up new and moved colliders.
        var late = Box("Late", new Vector3(0, 0, 1), Vector3.One, body: false);
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var h));
        Assert.Equal("Late", h.Collider!.Name);
        late.Transform.Position = new Vector3(0, 0, 20);
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out h));
        Assert.Equal("Trigger", h.Collider!.Name);
    }
}
