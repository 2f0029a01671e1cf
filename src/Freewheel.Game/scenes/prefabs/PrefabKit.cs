using System.Numerics;
using Freewheel.Engine;
using Freewheel.Game.Art;

namespace Freewheel.Game.Scenes.Prefabs;

/// <summary>Small pieces every level-object prefab is made of: objects, meshes, colliders and shared meshes.</summary>
public static class PrefabKit
{
    // What this class keeps for one run, so that every run starts afresh and runs side by side share nothing.
    sealed class RunState
    {
        // Meshes are built once per run and shared by every copy.
        public readonly Dictionary<string, Mesh> Meshes = new();
    }
    static RunState S => Runtime.Current.State<RunState>();

    public static Mesh SharedMesh(string key, Func<Mesh> build)
    {
        if (!S.Meshes.TryGetValue(key, out var m)) S.Meshes[key] = m = build();
        return m;
    }

    public static GameObject Node(string name, Transform? parent, Vector3 localPosition, string? tag = null)
    {
        var go = new GameObject(name);
        if (tag != null) go.Tag = tag;
        if (parent != null) go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = localPosition;
        return go;
    }

    public static MeshRenderer Draw(GameObject go, Mesh mesh, string material = ArtMaterials.Plain)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = LevelMaterials.Get(material);
        return r;
    }

    public static BoxCollider Box(GameObject go, Vector3 size, Vector3 center, bool trigger)
    {
        var c = go.AddComponent<BoxCollider>();
        c.Size = size;
        c.Center = center;
        c.IsTrigger = trigger;
        return c;
    }

    /// <summary>A body moved only by script: lets a volume of its own meet static triggers and colliders.</summary>
    public static Rigidbody KinematicBody(GameObject go)
    {
        var rb = go.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
        return rb;
    }

    /// <summary>A burst of particles that plays each time its object is switched on.</summary>
    public static ParticleSystem Burst(GameObject go, Color start, Color end, int count, float speed, float size, float life)
    {
        var p = go.AddComponent<ParticleSystem>();
        p.StartColor = start;
        p.EndColor = end;
        p.Burst = count;
        p.EmissionRate = 0f;
        p.StartSpeed = speed;
        p.StartSize = size;
        p.EndSize = size * 0.2f;
        p.Lifetime = life;
        p.Duration = life;
        p.Loop = false;
        p.PlayOnAwake = true;
        p.Gravity = 0.5f;
        p.Spread = 1f;
        return p;
    }

    public static Color Hex(string hex) => Color.FromHex(hex);
}
