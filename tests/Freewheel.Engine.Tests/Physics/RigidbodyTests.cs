using System.Numerics;
using Freewheel.Engine;
using static Freewheel.Engine.Tests.Physics.PhysicsTestKit;

namespace Freewheel.Engine.Tests.Physics;

public class RigidbodyTests
{
    [Fact]
    public void A_dropped_box_comes_to_rest_on_the_ground()
    {
        var rt = Run(_ =>
        {
            Ground();
            Box("Box", new Vector3(0, 5, 0), Vector3.One);
        });
        rt.Steps(250);
        var box = GameObject.Find("Box")!.Transform;
        Assert.InRange(box.Position.Y, 0.45f, 0.55f);
        Assert.True(box.Up.Y > 0.999f);
    }
}
