using System.Numerics;
using Freewheel.Engine;
using Freewheel.Game.Bike;
using Freewheel.Game.LevelObjects;

namespace Freewheel.Game.Platform;

/// <summary>
/// Rides for the player (--autoplay): each frame it looks down a fan of lanes ahead of the bicycle with ray casts,
/// weighs what it sees (what pays, what hurts), picks a lane and steers toward it through the "Horizontal" axis, as
/// a player's keys would. It never moves the bicycle itself and presses nothing else.
/// </summary>
public sealed class Autopilot : IInputBackend
{
    /// <summary>How far ahead it looks: about four seconds at a cruise.</summary>
    public const float LookAhead = 48f;
    /// <summary>The bicycle's own half width plus a margin; a lane is only as safe as its neighbours this close.</summary>
    public const float Clearance = 1.1f;
    /// <summary>Heights of the rays: the wheels' level and the rider's body.</summary>
    static readonly float[] RayHeights = { 0.5f, 1.1f };
    public const float LaneStep = 0.5f;
    public const float LaneLimit = 4.0f;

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
    readonly float[] _raw;
    readonly float[] _score;
    readonly RaycastHit[] _hits = new RaycastHit[32];
    readonly int _mask;
    float _target;
    bool _hasTarget;

    /// <summary>The lane it is heading for and the steering it gave last frame (for reports and tests).</summary>
    public float TargetX => _target;
    public float Steering { get; private set; }

    public Autopilot()
    {
        int n = (int)MathF.Round(2 * LaneLimit / LaneStep) + 1;
        _lanes = new float[n];
        for (int i = 0; i < n; i++) _lanes[i] = -LaneLimit + i * LaneStep;
        _raw = new float[n];
        _score = new float[n];
        _mask = ~((1 << GameLayers.PlayerLayer) | (1 << GameLayers.AsphaltLayer) | (1 << Layers.UI));
    }

    public void Fill(InputState state)
    {
        var bike = bicycle_code.ins;
        if (!bike.IsAlive() || !bike!.IsActiveAndEnabled || bike.crashed) { Steering = 0; return; }
        var p = bike.Transform.Position;
        if (!_hasTarget) { _target = p.X; _hasTarget = true; }

        for (int i = 0; i < _lanes.Length; i++) _raw[i] = Look(_lanes[i], p);

        // A lane is as bad as the worst hazard within the clearance, and as good as what lies on it.
        int best = 0;
        float bestScore = float.NegativeInfinity;
        int span = (int)MathF.Ceiling(Clearance / LaneStep);
        for (int i = 0; i < _lanes.Length; i++)
        {
            float hurt = 0f, pay = Math.Max(0f, _raw[i]);
            for (int j = Math.Max(0, i - span); j <= Math.Min(_lanes.Length - 1, i + span); j++) hurt = Math.Min(hurt, Math.Min(0f, _raw[j]));
            float score = hurt + pay - 0.08f * MathF.Abs(_lanes[i] - p.X) - 0.02f * MathF.Abs(_lanes[i]);
            _score[i] = score;
            if (score > bestScore) { bestScore = score; best = i; }
        }

        // Keep the lane already chosen unless another is clearly better, so it does not dither between equals.
        int current = LaneIndex(_target);
        if (_score[current] < bestScore - 0.15f) _target = _lanes[best];

        float error = _target - p.X;
        float steer = MathF.Abs(error) < 0.12f ? 0f : Math.Clamp(error * 1.5f, -1f, 1f);
        Steering = steer;
        if (steer != 0f) state.SetAxis(CrossInput.Horizontal, steer);
    }

    int LaneIndex(float x) => Math.Clamp((int)MathF.Round((x + LaneLimit) / LaneStep), 0, _lanes.Length - 1);

    /// <summary>What riding down the lane at <paramref name="x"/> is worth: nearer things count more.</summary>
    float Look(float x, Vector3 bike)
    {
        float value = 0f;
        foreach (float h in RayHeights)
        {
            var origin = new Vector3(x, bike.Y + h, bike.Z + 0.8f);
            int n = Physics.RaycastNonAlloc(origin, Vector3.UnitZ, _hits, LookAhead, _mask, QueryTriggers.Collide);
            for (int k = 0; k < n; k++)
            {
                var col = _hits[k].Collider;
                if (col == null) continue;
                float v = Judge(col);
                if (v == 0f) continue;
                float nearness = 1f - _hits[k].Distance / LookAhead;
                // Only the rays at body height count pickups, so one coin is not counted twice.
                if (v > 0f && h != RayHeights[^1]) continue;
                value += v > 0f ? v * (0.4f + 0.6f * nearness) : v * (0.3f + nearness);
            }
        }
        return value;
    }

    /// <summary>The course objects' own reading first (what to take, avoid or ride), then the judges.</summary>
    static float Judge(Collider col)
    {
        var go = col.GameObject;
        switch (AutopilotSense.Of(col))
        {
            case AutopilotWish.Avoid: return -20f;
            case AutopilotWish.Ride: return 0.5f;
            case AutopilotWish.Take:
                if (go.CompareTag(GameLayers.Clock)) return 3f;
                if (go.CompareTag(GameLayers.Magnet)) return 2f;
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
