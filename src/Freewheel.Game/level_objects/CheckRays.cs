using System.Numerics;
using Freewheel.Engine;
using Freewheel.Game.Bike;

namespace Freewheel.Game.LevelObjects;

/// <summary>
/// Steers an opponent rider sideways by four probe rays along the world axes: the player beside it closes the dodge
/// window, the player ahead or behind opens it, and anything else is side-stepped within ±3 of the road's centre.
/// </summary>
public class CheckRays : Behaviour
{
    /// <summary>The lane band the opponent keeps to while side-stepping.</summary>
    public const float Band = 3f;
    public const float WindowSeconds = 3f;
    public const float HoldSeconds = 4f;

    public GameObject? opponent;
    /// <summary>Length of the four probe rays.</summary>
    public float origin;
    /// <summary>Dodging is allowed.</summary>
    public bool canMove;
    public float sensitivity;
    /// <summary>Side-step speed, units per second.</summary>
    public float speed;
    public float tilt_x;
    /// <summary>The yaw written on each side-step.</summary>
    public float y = 0.01f;
    public controlHub? outsideControls;
    public GameObject? ctrlHub;
    /// <summary>Side-step direction: 1 right, 2 left.</summary>
    public int rand;
    public bool isonce;
    /// <summary>A direction is held (for 4 s after it was drawn).</summary>
    public bool movement;

    static readonly Vector3[] Directions = { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ };
    static readonly string[] PlayerLogs = { "right", "left", "front", "back" };
    readonly RaycastHit[] _hits = new RaycastHit[8];

    protected override void OnStart()
    {
        TurnMoveOff();
        rand = GameRandom.Shared.RangeInclusive(1, 2);
    }

    public void TurnMoveOff()
    {
        canMove = false;
        Invoke(nameof(TurnMoveOn), WindowSeconds);
    }

    public void TurnMoveOn()
    {
        isonce = false;
        canMove = true;
        Invoke(nameof(TurnMoveOff), WindowSeconds);
    }

    protected override void OnUpdate()
    {
        var p = Transform.Position;
        for (int i = 0; i < Directions.Length; i++)
        {
            if (!CastFrom(p, Directions[i], out var hit)) continue;
            if (LevelContact.Is(hit, GameLayers.Player))
            {
                Log.Info(PlayerLogs[i]);
                // Beside the player the opponent holds its line; with the player ahead or behind it may dodge.
                canMove = i >= 2;
                var own = GetComponent<bicycle_code>();
                if (own != null) own.opponent_power = i == 3 ? 1f : 1.7f;
            }
            else
            {
                SideStep();
            }
        }
    }

    /// <summary>The nearest collider along the ray that is not part of the opponent itself.</summary>
    bool CastFrom(Vector3 from, Vector3 direction, out Collider hit)
    {
        hit = null!;
        int n = Physics.RaycastNonAlloc(from, direction, _hits, origin);
        for (int i = 0; i < n; i++)
        {
            var c = _hits[i].Collider;
            // Hits come nearest first; the opponent's own frame is not something to dodge.
            if (c == null || c.Transform.IsChildOf(Transform)) continue;
            hit = c;
            return true;
        }
        return false;
    }

    void SideStep()
    {
        if (!canMove) return;
        if (!movement) range();
        if (rand == 2) moveOpponentLeft();
        else if (rand == 1) moveOpponentRight();
    }

    void range()
    {
        rand = GameRandom.Shared.RangeInclusive(1, 2);
        movement = true;
        Invoke(nameof(range_off), HoldSeconds);
    }

    public void range_off() => movement = false;

    void moveOpponentRight()
    {
        if (Transform.Position.X > Band) return;
        Transform.Translate(new Vector3(1, 0, 0) * Time.DeltaTime * speed, Space.Self);
        PinYaw();
    }

    void moveOpponentLeft()
    {
        if (Transform.Position.X < -Band) return;
        Transform.Translate(new Vector3(-1, 0, 0) * Time.DeltaTime * speed, Space.Self);
        PinYaw();
    }

    void PinYaw()
    {
        y = 0.01f;
        var e = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new Vector3(e.X, y, e.Z);
    }
}
