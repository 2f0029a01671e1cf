using System.Text.Json.Nodes;

namespace Freewheel.Desktop.Cli;

/// <summary>
/// The drawn frames' times of a window run, for its report. The figures that count are the frames drawn once a
/// scene has settled (<see cref="SettleSeconds"/> after it was shown): the frames right after a load upload its
/// meshes, build its shadow map and merge its still objects, which is the load's cost, measured on its own. A run
/// too short to settle reports every frame instead, and says so.
/// </summary>
public sealed class FrameTimes
{
    public const double SettleSeconds = 2.0;

    readonly List<double> _all = new(4096), _settled = new(4096);
    double _sinceScene;

    public int Count => _all.Count;

    /// <summary>A scene was shown: the frames that follow settle again.</summary>
    public void SceneShown() => _sinceScene = 0;

    /// <summary>One frame: its work in milliseconds and the real seconds it spanned (work and wait).</summary>
    public void Add(double ms, double seconds)
    {
        _all.Add(ms);
        if (_sinceScene >= SettleSeconds) _settled.Add(ms);
        _sinceScene += seconds;
    }

    /// <summary>null when no frame was drawn.</summary>
    public JsonObject? ToJson()
    {
        if (_all.Count == 0) return null;
        bool settled = _settled.Count > 0;
        var use = (settled ? _settled : _all).ToArray();
        Array.Sort(use);
        var all = _all.ToArray();
        Array.Sort(all);
        return new JsonObject
        {
            ["median"] = Round(Report.Percentile(use, 0.5)),
            ["p99"] = Round(Report.Percentile(use, 0.99)),
            ["frames"] = use.Length,
            ["settleSeconds"] = settled ? SettleSeconds : 0,
            ["allFrames"] = new JsonObject
            {
                ["median"] = Round(Report.Percentile(all, 0.5)),
                ["p99"] = Round(Report.Percentile(all, 0.99)),
                ["frames"] = all.Length,
            },
        };
    }

    static double Round(double v) => Math.Round(v, 4);
}
