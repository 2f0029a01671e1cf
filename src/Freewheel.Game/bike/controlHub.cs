using Freewheel.Engine;

namespace Freewheel.Game.Bike;

/// <summary>
/// The one record between the input side and the bicycle: the input bridges write it, the bicycle, the pedals and the
/// rider read it. It has no behaviour of its own.
/// </summary>
public class controlHub : Behaviour
{
    /// <summary>Throttle above 0, braking / reverse request below 0.</summary>
    public float Vertical;
    /// <summary>Steering: negative left, positive right.</summary>
    public float Horizontal;
    /// <summary>Rider weight forward (positive) or backward (negative).</summary>
    public float VerticalMassShift;
    /// <summary>Rider weight sideways; the steering writes up to ±3 here.</summary>
    public float HorizontalMassShift;
    public bool rearBrakeOn;
    /// <summary>Restart request, acted on while held.</summary>
    public bool restartBike;
    /// <summary>Together with <see cref="restartBike"/>: restart at the start point.</summary>
    public bool fullRestartBike;
    public bool reverse;

    /// <summary>The hub on "gameScenario", or null when the scene has none yet.</summary>
    public static controlHub? FindInScene(out GameObject? scenario)
    {
        scenario = GameObject.Find("gameScenario");
        return scenario?.GetComponent<controlHub>();
    }
}
