using System.Numerics;
using Freewheel.Engine;

namespace Freewheel.Game.Cameras;

/// <summary>
/// Side-following camera: copies the hood anchor's position plus an offset, smoothing only the sideways axis. Three
/// view modes, and "tunnel" framing values that ease down on entering a tunnel and back up on leaving it.
/// </summary>
public class SmoothFollow : Behaviour
{
    public Transform? hoodCam;
    // What this class keeps for one run, so that every run starts afresh and runs side by side share nothing.
    sealed class RunState
    {
        public Transform? target;
        public SmoothFollow? instance;
    }
    static RunState S => Runtime.Current.State<RunState>();

    /// <summary>The player's bicycle, found by tag shortly after start.</summary>
    public static Transform? target { get => S.target; set => S.target = value; }
    public float topDistance = 9.5f;
    public float topHeight = 6f;
    public float topWidth = -1.2f;
    public bool isChangeCamera;
    public int currentCamera;
    public Vector3 _cameraOffset;
    public float SmoothFactor = 0.5f;
    public static SmoothFollow? instance { get => S.instance; set => S.instance = value; }
    public bool isTunnelCam;
    public bool isCamAnimOnce;

    protected override void OnStart()
    {
        isTunnelCam = false;
        isChangeCamera = true;
        instance = this;
        currentCamera = 0;
        // The bicycle may be placed by a later start; look for it a moment later.
        Invoke(nameof(setPlayer), 0.1f);
    }

    public void setPlayer()
    {
        target = GameObject.FindWithTag(GameLayers.Player)?.Transform;
        Transform.EulerAngles = new Vector3(15f, 0f, 0f);
    }

    protected override void OnPhysicsStep()
    {
        if (!EngineObject.Alive(hoodCam)) return;
        Vector3 wanted = hoodCam!.Position + _cameraOffset;
        if (EngineObject.Alive(target) && (currentCamera == 0 || currentCamera == 1))
        {
            Vector3 p = Transform.Position;
            Transform.Position = new Vector3(Maths.Lerp(p.X, wanted.X, SmoothFactor * Time.DeltaTime), wanted.Y, wanted.Z);
        }
    }

    public void ChangeCamera()
    {
        if (!isChangeCamera) return;
        currentCamera += 1;
        if (currentCamera == 3) currentCamera = 0;
        if (currentCamera == 1) { topDistance = 7f; topHeight = 3f; }
        else if (currentCamera == 0) { topDistance = 10f; topHeight = 4f; }
    }

    public void tunnelEnterCamera()
    {
        if (currentCamera != 0) return;
        isChangeCamera = false;
        isTunnelCam = true;
        InvokeRepeating(nameof(cameraDampingNear), 0.2f, 0.0001f);
    }

    public void tunnelExitCamera()
    {
        if (!isTunnelCam) return;
        if (IsInvoking(nameof(cameraDampingNear)))
        {
            CancelInvoke(nameof(cameraDampingNear));
            isCamAnimOnce = true;
        }
        if (!IsInvoking(nameof(cameraDampingFar)) && isCamAnimOnce)
        {
            InvokeRepeating(nameof(cameraDampingFar), 0.2f, 0.0001f);
            isCamAnimOnce = false;
        }
    }

    public void cameraDampingNear()
    {
        if (topHeight > 2.5f) topHeight -= Time.DeltaTime * 0.8f;
    }

    public void cameraDampingFar()
    {
        if (topHeight < 5f)
        {
            topHeight += Time.DeltaTime * 0.8f;
            return;
        }
        topDistance = 10f;
        topHeight = 4f;
        isChangeCamera = true;
        isTunnelCam = false;
        isCamAnimOnce = true;
        CancelInvoke(nameof(cameraDampingFar));
    }
}
