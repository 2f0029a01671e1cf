using System.Numerics;
using Freewheel.Engine;
using Freewheel.Game.Bike;
using Freewheel.Game.Level;

namespace Freewheel.Game.LevelObjects;

/// <summary>
/// On the rider's bicycle: a "power" launch zone gives one push along the bicycle's forward axis, lifts the front
/// wheel's collider for a moment and keeps the bicycle upright for about two seconds.
/// </summary>
public class CollisionManager : Behaviour
{
    /// <summary>The scene (build index) whose ramps hand the front wheel back sooner.</summary>
    public const int ShortWheelScene = 4;

    /// <summary>A jump is in progress.</summary>
    public bool isjump;
    /// <summary>The push of this jump is still to be given.</summary>
    public bool isforce;
    public AudioSource? au;
    public AudioClip? jump;
    /// <summary>Size of the push.</summary>
    public float jumpSpeed;
    public GameObject? Effect, Coins_Activator;

    protected override void OnStart()
    {
        isjump = false;
        isforce = true;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (LevelContact.Is(other, GameLayers.Power)) isjump = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!LevelContact.Is(other, GameLayers.Power)) return;
        var gm = GameManager.Instance;
        if (EngineObject.Alive(gm) && EngineObject.Alive(gm!.audio) && gm.JumpSounds.Length > GameManager.JumpSound)
            gm.audio!.PlayOneShot(gm.JumpSounds[GameManager.JumpSound], 1f);
    }

    protected override void OnUpdate()
    {
        if (!isjump) return;
        Log.Info("jump" + "True");
        Invoke(nameof(checkRoatation), 1f);
        if (isforce)
        {
            Log.Info("jump force");
            var bike = bicycle_code.ins;
            if (EngineObject.Alive(bike))
            {
                if (EngineObject.Alive(bike!.coll_frontWheel)) bike.coll_frontWheel!.Enabled = false;
                var body = EngineObject.Alive(bike.bicycle) ? bike.bicycle!.GetComponent<Rigidbody>() : null;
                body?.AddForce(jumpSpeed * Transform.Forward);
            }
            isforce = false;
        }
        Invoke(nameof(Active), SceneManager.ActiveScene.BuildIndex == ShortWheelScene ? 0.25f : 0.5f);
        Invoke(nameof(checkJump), 2f);
    }

    /// <summary>Holds the bicycle upright and facing +z (the quaternion's x and y read as degrees stay within ±1°).</summary>
    public void checkRoatation()
    {
        var q = Transform.Rotation;
        Transform.EulerAngles = new Vector3(q.X, q.Y, 0f);
    }

    public void Active()
    {
        var bike = bicycle_code.ins;
        if (EngineObject.Alive(bike) && EngineObject.Alive(bike!.coll_frontWheel)) bike.coll_frontWheel!.Enabled = true;
    }

    public void checkJump()
    {
        isjump = false;
        isforce = true;
    }

    /// <summary>Arms the push again (bound to a scene event).</summary>
    public void check_force() => isforce = true;
}
