using System.Numerics;
using Freewheel.Engine;
using Freewheel.Game.Level;

namespace Freewheel.Game.Endless;

/// <summary>
/// The endless road: a fixed pool of copies of each road kind, laid end to end along +z when the scene is created;
/// each frame a piece left far enough behind the reference (the rider) jumps to the front. Levels 5 and 13 swap in
/// their own first four kinds.
/// </summary>
public class RoadPooling : Behaviour
{
    [Serializable]
    public sealed class RoadObjects
    {
        public GameObject? roadObject;
        public RoadObjects() { }
        public RoadObjects(GameObject? template) { roadObject = template; }
    }

    public Transform? reference;
    public bool animateNow = true;
    public int roadAmountInPool = 10;
    public float[] roadLength = Array.Empty<float>();
    public bool automaticRoadLength = true;
    public float manualRoadLength = 60f;
    public int asphaltLayer;
    public RoadObjects[] roadObjects = Array.Empty<RoadObjects>();
    public RoadObjects[] BonusRoadobjects = Array.Empty<RoadObjects>();
    public List<GameObject> roads = new();
    public float roadWidth = 13.5f;
    public int index;
    public bool ischange;
    // What this class keeps for one run, so that every run starts afresh and runs side by side share nothing.
    sealed class RunState
    {
        public RoadPooling? ins;
    }
    static RunState S => Runtime.Current.State<RunState>();

    public static RoadPooling? ins { get => S.ins; set => S.ins = value; }

    /// <summary>The length of the whole laid road: how far a recycled piece jumps.</summary>
    float _poolLength;

    public const float ReactivateDelay = 1.5f;

    protected override void OnCreate()
    {
        ischange = false;
        ins = this;

        if (GameKeys.CurrentMode == ModeKind.Levels && (GameKeys.Level == 5 || GameKeys.Level == 13))
            for (int k = 0; k < 4 && k < roadObjects.Length && k < BonusRoadobjects.Length; k++)
                roadObjects[k] = BonusRoadobjects[k];

        roadLength = new float[roadObjects.Length];
        for (int k = 0; k < roadObjects.Length; k++)
            roadLength[k] = automaticRoadLength ? GetRoadLength(k) : manualRoadLength;

        CreateRoads();
    }

    /// <summary>
    /// Measures kind <paramref name="roadIndex"/> along z: its first renderer's bounds, grown by every renderer on
    /// the asphalt layer, so scenery reaching past the road's ends does not count.
    /// </summary>
    public float GetRoadLength(int roadIndex)
    {
        var template = roadObjects[roadIndex].roadObject;
        if (template == null) return manualRoadLength;
        var copy = Instantiate(template, Vector3.Zero, Quaternion.Identity);
        var own = copy.GetComponent<Renderer>();
        var all = copy.GetComponentsInChildren<Renderer>(true);
        var first = own ?? (all.Length > 0 ? all[0] : null);
        float length = 0f;
        if (first != null)
        {
            var box = first.Bounds;
            foreach (var r in all)
            {
                if (r == own) continue;
                if (asphaltLayer != 1 << r.GameObject.Layer) continue;
                box.Encapsulate(r.Bounds);
            }
            length = box.Extents.Z * 2f;
        }
        DestroyImmediate(copy);
        return length;
    }

    public void CreateRoads()
    {
        var holder = new GameObject("All Roads");
        holder.Transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        int n = roadObjects.Length;

        for (int r = 0; r < roadAmountInPool; r++)
            for (int k = 0; k < n; k++)
            {
                var template = roadObjects[k].roadObject;
                if (template == null) continue;
                // Copies move, so none of them is baked into the still geometry (the renderer finds that out itself).
                var copy = Instantiate(template, template.Transform.Position, template.Transform.Rotation);
                roads.Add(copy);
                SetLightmapsManually.Instance.AlignLightmaps(template, copy);
                copy.Transform.SetParent(holder.Transform, true);
            }

        _poolLength = 0f;
        for (int i = 0; i < roads.Count; i++)
        {
            if (i >= 1)
            {
                int p = index > 0 ? index - 1 : n - 1;
                var prev = roads[i - 1].Transform.Position;
                var pos = roads[i].Transform.Position;
                roads[i].Transform.Position = new Vector3(0, pos.Y, prev.Z + roadLength[p]);
            }
            _poolLength += roadLength[index];
            index++;
            if (index == n) index = 0;
        }

        foreach (var kind in roadObjects)
            if (kind.roadObject != null && kind.roadObject.ActiveSelf) kind.roadObject.SetActive(false);
        index = 0;
    }

    protected override void OnUpdate()
    {
        if (animateNow) AnimateRoads();
    }

    public void AnimateRoads()
    {
        if (reference == null || roadLength.Length == 0) return;
        float z = reference.Position.Z;
        int n = roadLength.Length;
        index = 0;
        for (int i = 0; i < roads.Count; i++)
        {
            float length = roadLength[index];
            var piece = roads[i];
            var pos = piece.Transform.Position;
            if (z > pos.Z + 2f * length)
            {
                piece.SetActive(false);
                Invoke(nameof(active), ReactivateDelay);
                // The whole laid road ahead: with kinds of different lengths, a jump by the piece's own length
                // times the pool would open gaps and overlaps.
                piece.Transform.Position = new Vector3(0, pos.Y, pos.Z + _poolLength);
            }
            index++;
            if (index == n) index = 0;
        }
        index = 0;
    }

    public void active()
    {
        foreach (var r in roads) if (r.IsAlive()) r.SetActive(true);
    }
}
