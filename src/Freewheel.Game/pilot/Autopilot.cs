using System.Numerics;
using Freewheel.Engine;
using Freewheel.Game.Bike;
using Freewheel.Game.Controls;
using Freewheel.Game.Level;
using Freewheel.Game.LevelObjects;
using Freewheel.Engine.Backends;

namespace Freewheel.Game.Pilot;

/// <summary>
/// Rides for the player (--autoplay): each frame it looks down a fan of lanes ahead of the bicycle with ray casts,
/// and to both sides of it, weighs what it sees (what pays, what hurts, how soon), picks a lane it can still reach
/// without crossing anything on the way and steers toward it through the "Horizontal" axis, as a player's keys would.
/// It never moves the bicycle itself; the one button it presses is the remove-ads offer's, which stops play until closed.
/// </summary>
public sealed class Autopilot : IInputBackend
{
    /// <summary>How far ahead it looks: about four seconds at a cruise.</summary>
    public const float LookAhead = 48f;
    /// <summary>
    /// A hazard seen by a lane's ray makes every lane this close to it unsafe: the bicycle's half width, the spacing
    /// of the rays (an edge may lie anywhere between a ray that hit and one that missed) and a margin for steering.
    /// </summary>
    public const float Clearance = 0.55f;
    /// <summary>How close the bicycle's middle may come to an edge seen beside it.</summary>
    public const float SideClearance = 0.4f;
    public const float LaneStep = 0.25f;
    public const float LaneLimit = 4.25f;
    /// <summary>The lanes' rays start this far behind the bicycle's middle, so what is level with it is seen too.</summary>
    public const float RayBack = 1.1f;
    /// <summary>Hazards further away in time than this weigh nothing yet; nearer ones weigh up to a crash.</summary>
    public const float Horizon = 2.5f;
    /// <summary>Time in hand wanted when a path passes a hazard, on top of the bicycle's own length.</summary>
    public const float Slack = 0.12f;
    const float HalfLength = 0.9f;
    /// <summary>How long it may put off a move to take what is just ahead in its own lane.</summary>
    const float HoldTime = 0.6f;
    const float Crash = 20f;
    const float SideReach = 9f;
    /// <summary>What riding a ramp is worth, against a coin's 1.</summary>
    const float RampWorth = 4f;

    /// <summary>Heights of the lane rays above the road: low things, the wheels and frame, the rider's body.</summary>
    static readonly float[] RayHeights = { 0.25f, 0.75f, 1.25f };
    /// <summary>Pickups are counted on one height only, so one coin is not counted twice.</summary>
    const int PickupRay = 1;
    static readonly float[] SideHeights = { 0.4f, 1.0f };
    /// <summary>Where along the bicycle the side rays leave, from its middle: wheel to wheel.</summary>
    static readonly float[] SideOffsets = { -1.0f, -0.35f, 0.35f, 1.0f };
    /// <summary>Steering values it may give; each stays inside one of the bicycle's gain bands.</summary>
    static readonly float[] SteerSteps = { 0.15f, 0.25f, 0.35f, 0.45f, 0.55f, 0.65f, 0.85f, 0.95f, 1f };

    /// <summary>
    /// How much an object is worth to ride through (positive pays, negative hurts, null: not mine to judge). The
    /// first judge with an answer wins; course objects add theirs.
    /// </summary>
    public static readonly List<Func<GameObject, float?>> Judges = new()
    {
        go => go.CompareTag(GameLayers.Coins) ? 1f : null,
        go => go.CompareTag(GameLayers.Clock) ? 3f : null,
        go => go.CompareTag(GameLayers.Magnet) ? 2f : null,
        go => go.CompareTag(GameLayers.Bomb) || go.CompareTag(GameLayers.UseableCars) || go.CompareTag(GameLayers.Hurdle) ? -20f : null,
        go => go.GetComponent<fail>() != null || go.GetComponentInParent<fail>() != null ? -20f : null,
    };

    readonly float[] _lanes;
    readonly float[] _hazard;   // nearest hazard down each lane's own rays, from the bicycle's middle
    readonly float[] _free;     // how far each lane stays clear, counting its neighbours within the clearance
    readonly float[] _pickups;  // distance and worth of what each lane's pickup ray sees, in order
    readonly float[] _pickupWorth;
    readonly int[] _pickupCount;
    readonly float[] _pay;
    readonly float[] _hurt;
    readonly bool[] _safe;
    readonly float[] _score;
    readonly RaycastHit[] _hits = new RaycastHit[32];
    const int MaxPickups = 8;
    readonly int _mask, _groundMask;
    float _target;
    bool _hasTarget;

    /// <summary>The lane it is heading for and the steering it gave last frame (for reports and tests).</summary>
    public float TargetX => _target;
    public float Steering { get; private set; }
    /// <summary>Free road to the left and right of the bicycle's middle, as the side rays saw it last frame.</summary>
    public float FreeLeft { get; private set; }
    public float FreeRight { get; private set; }

    public Autopilot()
    {
        int n = (int)MathF.Round(2 * LaneLimit / LaneStep) + 1;
        _lanes = new float[n];
        for (int i = 0; i < n; i++) _lanes[i] = -LaneLimit + i * LaneStep;
        _hazard = new float[n];
        _free = new float[n];
        _score = new float[n];
        _pay = new float[n];
        _hurt = new float[n];
        _safe = new bool[n];
        _pickups = new float[n * MaxPickups];
        _pickupWorth = new float[n * MaxPickups];
        _pickupCount = new int[n];
        _mask = ~((1 << GameLayers.PlayerLayer) | (1 << GameLayers.AsphaltLayer) | (1 << Layers.UI));
        _groundMask = 1 << GameLayers.AsphaltLayer;
    }

    public void Fill(InputState state)
    {
        CloseOffer();
        var bike = bicycle_code.ins;
        if (!bike.IsAlive() || !bike!.IsActiveAndEnabled || bike.crashed) { Steering = 0; return; }
        var p = bike.Transform.Position;
        if (!_hasTarget) { _target = p.X; _hasTarget = true; }

        // Heights are taken from the road under the wheels, so a jump does not lift the rays over what lies ahead.
        float ground = p.Y;
        if (Physics.Raycast(p + new Vector3(0, 0.5f, 0), -Vector3.UnitY, out var below, 3f, _groundMask, QueryTriggers.Ignore))
            ground = below.Point.Y;

        float speed = MathF.Max(4f, bike.characterBody.IsAlive() ? bike.characterBody!.Velocity.Z : 0f);
        for (int i = 0; i < _lanes.Length; i++) Look(i, p, ground);
        LookAside(p, ground);

        int span = (int)MathF.Floor(Clearance / LaneStep + 1e-3f);
        for (int i = 0; i < _lanes.Length; i++)
        {
            float f = float.PositiveInfinity;
            for (int j = Math.Max(0, i - span); j <= Math.Min(_lanes.Length - 1, i + span); j++) f = MathF.Min(f, _hazard[j]);
            // What is beside the bicycle, where the forward rays cannot see it, closes every lane beyond its edge.
            float dx = _lanes[i] - p.X;
            if ((dx > 0 && dx > FreeRight - SideClearance) || (dx < 0 && -dx > FreeLeft - SideClearance)) f = MathF.Min(f, -HalfLength);
            _free[i] = f;
        }

        float slide = SlideSpeed(bike, 1f) * 0.85f;
        for (int i = 0; i < _lanes.Length; i++)
        {
            float arrive = MathF.Abs(_lanes[i] - p.X) / slide, pay = 0f;
            for (int k = 0; k < _pickupCount[i]; k++)
            {
                float d = _pickups[i * MaxPickups + k];
                // Only what is still ahead when the bicycle gets there, and before the lane closes.
                if (d < arrive * speed - 0.5f || d > _free[i]) continue;
                pay += _pickupWorth[i * MaxPickups + k] * (0.4f + 0.6f * (1f - d / LookAhead));
            }
            _pay[i] = pay;
        }

        int best = 0, safest = 0;
        float bestScore = float.NegativeInfinity, bestMargin = float.NegativeInfinity;
        int here = LaneIndex(p.X);
        for (int i = 0; i < _lanes.Length; i++)
        {
            // The least time in hand on the way: each lane crossed must stay clear until the bicycle is past it.
            // The lane it is in only counts when it stays: leaving, the neighbours' clearance covers what is ahead.
            float margin = float.PositiveInfinity;
            int step = i >= here ? 1 : -1;
            for (int k = i == here ? here : here + step; ; k += step)
            {
                float reach = MathF.Abs(_lanes[k] - p.X) / slide;
                margin = MathF.Min(margin, (_free[k] - HalfLength) / speed - reach);
                if (k == i) break;
            }
            float arrive = MathF.Abs(_lanes[i] - p.X) / slide;
            float clearFor = (_free[i] - HalfLength) / speed - arrive;
            // Soon is a crash; later still makes a lane worse than one that stays clear as far as it can see.
            float hurt = Crash * Math.Clamp(1f - clearFor / Horizon, 0f, 1f) + 2f * (1f - MathF.Min(_free[i], LookAhead) / LookAhead);

            // A pickup is seen by several lanes; weighing the neighbours' view in makes the middle of it the best.
            float pay = 0f;
            for (int j = Math.Max(0, i - 2); j <= Math.Min(_lanes.Length - 1, i + 2); j++)
                pay += _pay[j] * (3 - Math.Abs(j - i)) / 9f;

            _hurt[i] = hurt;
            _safe[i] = margin >= Slack;
            float score = pay - hurt - 0.08f * MathF.Abs(_lanes[i] - p.X) - 0.02f * MathF.Abs(_lanes[i]);
            if (margin < Slack) score -= 1000f;
            _score[i] = score;
            if (score > bestScore) { bestScore = score; best = i; }
            if (margin > bestMargin) { bestMargin = margin; safest = i; }
        }
        if (bestMargin < Slack) best = safest; // nothing is safe: take the lane with the most time in hand

        // Keep the lane already chosen unless another is clearly better, so it does not dither between equals.
        int current = LaneIndex(_target);
        if (best != current && (_score[current] < bestScore - 0.15f || bestMargin < Slack)) _target = _lanes[best];

        // What is about to be taken here is not given up for what can still be had after it: the move waits while
        // this lane stays safe and the other lane's first pickup is far enough to be reached later.
        int target = LaneIndex(_target);
        if (target != here && bestMargin >= Slack && _hurt[here] < 0.5f && _safe[here])
        {
            float hold = speed * HoldTime + HalfLength;
            float later = FirstPickup(target, -0.5f) - MathF.Abs(_lanes[target] - p.X) / slide * speed;
            if (FirstPickup(here, -0.3f) < MathF.Min(hold, later - HalfLength)) { SteerTo(bike, _lanes[here] - p.X, state); return; }
        }

        SteerTo(bike, _target - p.X, state);
    }

    /// <summary>
    /// The remove-ads offer stops play at the start of levels 3 and 9 until it is closed: a player clicks its
    /// continue button, and so does the autopilot.
    /// </summary>
    static void CloseOffer()
    {
        var gm = GameManager.Instance;
        var panel = gm.IsAlive() ? gm!.removeadspanal : null;
        if (!panel.IsAlive() || !panel!.ActiveInHierarchy) return;
        foreach (var child in panel.Transform.Children)
            if (child.GameObject.ActiveInHierarchy && child.GameObject.GetComponent<Button>() != null)
            {
                EventSystem.Current.ClickPath(PathOf(child));
                return;
            }
    }

    static string PathOf(Transform t)
    {
        string path = t.GameObject.Name;
        for (var p = t.Parent; p != null; p = p.Parent) path = p.GameObject.Name + "/" + path;
        return path;
    }

    void SteerTo(bicycle_code bike, float error, InputState state)
    {
        float steer = SteerFor(bike, error);
        Steering = steer;
        if (steer != 0f) state.SetAxis(CrossInput.Horizontal, steer);
    }

    /// <summary>Distance to the nearest pickup a lane's ray sees beyond <paramref name="from"/>, or infinity.</summary>
    float FirstPickup(int lane, float from)
    {
        float d = float.PositiveInfinity;
        for (int k = 0; k < _pickupCount[lane]; k++)
        {
            float v = _pickups[lane * MaxPickups + k];
            if (v >= from && v < d) d = v;
        }
        return d;
    }

    int LaneIndex(float x) => Math.Clamp((int)MathF.Round((x + LaneLimit) / LaneStep), 0, _lanes.Length - 1);

    /// <summary>How fast the bicycle slides sideways for a steering value, from its own gain bands.</summary>
    internal static float SlideSpeed(bicycle_code bike, float s)
    {
        float dt = Time.FixedDeltaTime;
        return bicycle_code.SteeringGain(s, dt, 0f) * s * bike.moveDuration * dt;
    }

    /// <summary>
    /// The steering value whose slide best matches the speed wanted for the distance left: the bicycle's gain does
    /// not rise steadily with the steering, so a plain proportion would crawl the last half metre.
    /// </summary>
    internal static float SteerFor(bicycle_code bike, float error, float deadBand = 0.04f)
    {
        float a = MathF.Abs(error);
        if (a < deadBand) return 0f;
        float wanted = 5f * a;
        float s = SteerSteps[0];
        foreach (float c in SteerSteps)
            if (SlideSpeed(bike, c) <= wanted) s = MathF.Max(s, c);
        return MathF.Sign(error) * s;
    }

    /// <summary>
    /// What a ramp carries the bicycle over, in metres past its foot: a gap or water laid beyond a ramp is no
    /// hazard to a lane that takes the ramp.
    /// </summary>
    public const float RampCarry = 50f;

    /// <summary>Casts one lane's rays and notes its nearest hazard and the pickups on it.</summary>
    void Look(int lane, Vector3 bike, float ground)
    {
        float x = _lanes[lane];
        _hazard[lane] = float.PositiveInfinity;
        _pickupCount[lane] = 0;
        float ramp = float.PositiveInfinity;
        Span<float> hazards = stackalloc float[RayHeights.Length * 32];
        int hazardCount = 0;
        for (int r = 0; r < RayHeights.Length; r++)
        {
            var origin = new Vector3(x, ground + RayHeights[r], bike.Z - RayBack);
            int n = Physics.RaycastNonAlloc(origin, Vector3.UnitZ, _hits, LookAhead + RayBack, _mask, QueryTriggers.Collide);
            for (int k = 0; k < n; k++)
            {
                var col = _hits[k].Collider;
                if (col == null) continue;
                float v = Judge(col);
                float d = _hits[k].Distance - RayBack;
                if (AutopilotSense.Of(col) == AutopilotWish.Ride && d > -HalfLength) ramp = MathF.Min(ramp, d);
                if (v < 0f) { if (hazardCount < hazards.Length) hazards[hazardCount++] = d; continue; }
                if (v > 0f && r == PickupRay && _pickupCount[lane] < MaxPickups)
                {
                    int slot = lane * MaxPickups + _pickupCount[lane]++;
                    _pickups[slot] = d;
                    _pickupWorth[slot] = v;
                }
            }
        }
        for (int h = 0; h < hazardCount; h++)
        {
            float d = hazards[h];
            if (d > ramp && d < ramp + RampCarry) continue;
            _hazard[lane] = MathF.Min(_hazard[lane], d);
        }
    }

    /// <summary>How far the road is free to each side, level with the bicycle from wheel to wheel.</summary>
    void LookAside(Vector3 bike, float ground)
    {
        float left = SideReach, right = SideReach;
        foreach (float h in SideHeights)
            foreach (float dz in SideOffsets)
            {
                var origin = new Vector3(bike.X, ground + h, bike.Z + dz);
                left = MathF.Min(left, Nearest(origin, -Vector3.UnitX, SideReach));
                right = MathF.Min(right, Nearest(origin, Vector3.UnitX, SideReach));
            }
        FreeLeft = left;
        FreeRight = right;
    }

    float Nearest(Vector3 origin, Vector3 direction, float reach)
    {
        int n = Physics.RaycastNonAlloc(origin, direction, _hits, reach, _mask, QueryTriggers.Collide);
        for (int k = 0; k < n; k++)
        {
            var col = _hits[k].Collider;
            if (col != null && Judge(col) < 0f) return _hits[k].Distance;
        }
        return reach;
    }

    /// <summary>The course objects' own reading first (what to take, avoid or ride), then the judges.</summary>
    static float Judge(Collider col)
    {
        var go = col.GameObject;
        switch (AutopilotSense.Of(col))
        {
            case AutopilotWish.Avoid: return -Crash;
            // A ramp is the way over what lies past it, and its jump is worth taking for itself.
            case AutopilotWish.Ride: return RampWorth;
            case AutopilotWish.Take:
                if (go.CompareTag(GameLayers.Clock)) return 3f;
                if (go.CompareTag(GameLayers.Magnet)) return 2f;
                // The way through a wall it clears: worth more than any row of coins beside it.
                if (go.GetComponent<SwitchPad>() != null) return 12f;
                return 1f;
        }
        foreach (var j in Judges)
        {
            var v = j(go);
            if (v.HasValue) return v.Value;
        }
        return 0f;
    }
}
