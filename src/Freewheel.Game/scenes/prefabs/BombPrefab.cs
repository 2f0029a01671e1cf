using System.Numerics;
using Freewheel.Engine;
using Freewheel.Game.Art;
using Freewheel.Game.Cameras;
using Freewheel.Game.LevelObjects;

namespace Freewheel.Game.Scenes.Prefabs;

/// <summary>A bomb on the road: child 0 the bomb itself, child 1 the explosion (fireball, sparks and bang), hidden.</summary>
public static class BombPrefab
{
    static Mesh FireballMesh() => PrefabKit.SharedMesh("Fireball", () =>
    {
        // The yellow core reaches 0.3 + 1.1 = 1.4 up, inside the orange ball's radius of 1.6.
        var b = new MeshBuilder();
        b.AddSphere(Vector3.Zero, 1.6f, 10, 7, PrefabKit.Hex("#ff8a1f"));
        b.AddSphere(new Vector3(0, 0.3f, 0), 1.1f, 8, 6, PrefabKit.Hex("#ffe066"));
        return b.ToMesh("Fireball");
    });

    // What this class keeps for one run, so that every run starts afresh and runs side by side share nothing.
    sealed class RunState
    {
        public AudioClip? Bang;
    }
    static RunState S => Runtime.Current.State<RunState>();

    public static GameObject Build(Transform? parent, Vector3 position)
    {
        var bomb = PrefabKit.Node("Bomb", parent, position + new Vector3(0, 0.45f, 0), GameLayers.Bomb);
        bomb.Layer = GameLayers.HazardLayer;
        PrefabKit.Box(bomb, new Vector3(1.2f, 1.4f, 1.2f), new Vector3(0, 0.3f, 0), true);

        var body = PrefabKit.Node("Body", bomb.Transform, Vector3.Zero);
        PrefabKit.Draw(body, PrefabKit.SharedMesh("Bomb", PickupArt.Bomb));
        body.Transform.LocalScale = new Vector3(1.5f);
        // A slow wobble so the bomb reads as live from afar.
        body.AddComponent<RotateBehaviour>().RotationAmount = new Vector3(0, 60f, 0);

        var blast = PrefabKit.Node("Explosion", bomb.Transform, Vector3.Zero);
        PrefabKit.Draw(blast, FireballMesh(), LevelMaterials.Glow);
        PrefabKit.Burst(blast, PrefabKit.Hex("#ffd34d"), new Color(0.3f, 0.3f, 0.3f, 0f), 80, 9f, 0.35f, 0.9f);
        var source = blast.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        var bang = blast.AddComponent<SoundOnShow>();
        bang.clip = S.Bang ??= SoundClips.Explosion();
        blast.SetActive(false);

        bomb.AddComponent<BombBehaviour>();
        return bomb;
    }
}
