using Freewheel.Engine;

namespace Freewheel.Game.Bike;

/// <summary>
/// What the bicycle asks of the level it rides in: the camera that follows it, the object that shakes that camera,
/// and word of each press of the accelerator (the first level's tutorial waits for one). The level controller provides
/// it; in a scene without one (a test ride) the bicycle rides on its own.
/// </summary>
public interface IRideLevel
{
    GameObject? FollowCamera { get; }
    GameObject? ShakeHolder { get; }
    void AcceleratorPressed();
}
