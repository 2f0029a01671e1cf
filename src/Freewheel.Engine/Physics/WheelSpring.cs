namespace Freewheel.Engine;

/// <summary>A wheel's suspension: spring rate (N/m), damper (N·s/m) and rest point along the travel (0 extended … 1 compressed).</summary>
public struct WheelSpring
{
    public float Spring;
    public float Damper;
    public float TargetPosition;

    public WheelSpring(float spring, float damper, float targetPosition)
    {
        Spring = spring;
        Damper = damper;
        TargetPosition = targetPosition;
    }
}
