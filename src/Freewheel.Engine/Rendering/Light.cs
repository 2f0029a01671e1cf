namespace Freewheel.Engine;

public enum LightType { Directional, Point, Spot }
public enum LightRenderMode { Auto, ForcePixel, ForceVertex }

/// <summary>A light. A directional light shines along its object's forward; the first live one is the sun.</summary>
public sealed class Light : Behaviour
{
    public LightType Type = LightType.Directional;
    public Color Color = Color.White;
    public float Intensity = 1f;
    /// <summary>Reach of point and spot lights.</summary>
    public float Range = 10f;
    public float SpotAngle = 30f;
    public LightRenderMode RenderMode = LightRenderMode.Auto;
    public int CullingMask = Layers.AllLayers;
    public bool Shadows = true;

    /// <summary>The direction the light travels (world).</summary>
    public System.Numerics.Vector3 Direction => Transform.Forward;

    protected internal override void OnLiveChanged(bool live) => RenderWorld.SetLive(this, live);
}
