using System.Collections;
using System.Numerics;
using Freewheel.Engine;

namespace Freewheel.Game.Cameras;

/// <summary>
/// The opening camera glide: moves <see cref="lerpCam"/> from <see cref="initialPos"/> toward a target pose over a
/// long transition whose factor grows with time. The level controller removes it when the follow camera takes over.
/// </summary>
public class lerp_cam_main : Behaviour
{
    public float transitionDuration = 3.5f;
    public List<Transform?> target = new();
    public List<GameObject?> horses = new();
    public Transform? initialPos;
    public GameObject? lerpCam;
    // What this class keeps for one run, so that every run starts afresh and runs side by side share nothing.
    sealed class RunState
    {
        public bool isLerp;
        public int i;
        public lerp_cam_main? Instance;
    }
    static RunState S => Runtime.Current.State<RunState>();

    public static bool isLerp { get => S.isLerp; set => S.isLerp = value; }
    // Carried with the scene settings; the glide itself does not use them.
    float t = 6f;
    public static int i { get => S.i; set => S.i = value; }
    float time = 0f, time1 = 0f;
    public static lerp_cam_main? Instance { get => S.Instance; set => S.Instance = value; }
    public AudioSource? au;
    public AudioClip? car_change, btnclick, nos;
    public Text? score;
    public float timercam;

    /// <summary>The transition ends once its parameter reaches this.</summary>
    public const float End = 20f;

    protected override void OnStart()
    {
        Instance = this;
        i = 0;
        isLerp = true;
        _ = t; _ = time; _ = time1;
    }

    protected override void OnUpdate()
    {
        if (!isLerp) return;
        isLerp = false;
        StartSequence(Transition());
    }

    public void check() => isLerp = true;

    public void ChangeIndex() => i = 0;

    public void ontimerchanger() { }

    public IEnumerator Transition()
    {
        float u = 0f;
        while (true)
        {
            u += Time.DeltaTime * (Time.TimeScale / transitionDuration);
            // The factor grows with the frame time as well as with u, so a slower frame rate glides further.
            float f = Math.Clamp(u * Time.DeltaTime, 0f, 1f);
            var to = i >= 0 && i < target.Count ? target[i] : null;
            if (lerpCam.IsAlive() && initialPos.IsAlive() && to.IsAlive())
            {
                lerpCam!.Transform.Position = Vector3.Lerp(initialPos!.Position, to!.Position, f);
                lerpCam.Transform.Rotation = Quaternion.Normalize(Quaternion.Lerp(initialPos.Rotation, to.Rotation, f));
            }
            yield return null;
            if (u >= End) break;
        }
        isLerp = false;
    }
}
