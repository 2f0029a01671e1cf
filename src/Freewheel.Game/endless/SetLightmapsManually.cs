using Freewheel.Engine;

namespace Freewheel.Game.Endless;

/// <summary>Gives the renderers of a copy the baked-lighting assignment of the template it was made from.</summary>
public class SetLightmapsManually : Behaviour
{
    // What this class keeps for one run, so that every run starts afresh and runs side by side share nothing.
    sealed class RunState
    {
        public SetLightmapsManually? _instance;
    }
    static RunState S => Runtime.Current.State<RunState>();

    public static SetLightmapsManually Instance => SingleInstance.GetOrCreate(ref S._instance, "SetLightmaps");

    public Renderer[] referenceRenderers = Array.Empty<Renderer>();
    public Renderer[] targetRenderers = Array.Empty<Renderer>();
    public Texture2D[] m_lightmapArray = Array.Empty<Texture2D>();

    /// <summary>Copies pair up renderer by renderer, in hierarchy order, as they share the template's shape.</summary>
    public void AlignLightmaps(GameObject reference, GameObject target)
    {
        referenceRenderers = reference.GetComponentsInChildren<Renderer>(true);
        targetRenderers = target.GetComponentsInChildren<Renderer>(true);
        int n = Math.Min(targetRenderers.Length, referenceRenderers.Length);
        for (int i = 0; i < n; i++)
        {
            targetRenderers[i].LightmapIndex = referenceRenderers[i].LightmapIndex;
            targetRenderers[i].LightmapScaleOffset = referenceRenderers[i].LightmapScaleOffset;
        }
    }
}
