using System.Globalization;
using Freewheel.Game.Level;

namespace Freewheel.Game.Menu;

/// <summary>
/// Three times to beat for each level, in the ride time the records keep (from the first free roll to the finish):
/// gold is the autopilot's own ride, a good player's line; bronze lies most of the way to what the level's budget
/// allows, silver between them. A level whose budget is shorter than the ride (its clocks must be taken) and the
/// level without a budget take a quarter more than the autopilot as their slowest target.
/// </summary>
public static class LevelTargets
{
    /// <summary>The autopilot's ride of levels 1 to 20, in seconds (the level runs test keeps them true).</summary>
    public static readonly float[] AutopilotRide =
    {
        41.40f, 51.05f, 54.57f, 58.95f, 63.33f, 63.33f, 66.55f, 72.12f, 76.52f, 80.70f,
        80.90f, 85.27f, 80.90f, 89.65f, 94.06f, 98.44f, 102.84f, 107.23f, 111.61f, 120.38f,
    };

    public static readonly string[] Names = { "GOLD", "SILVER", "BRONZE" };

    /// <summary>Gold, silver and bronze for <paramref name="level"/> with a budget of <paramref name="budget"/> s of
    /// the level clock (0: none), in hundredths of a second; empty for a level without a figure.</summary>
    public static int[] For(int level, int budget)
    {
        if (level < 1 || level > AutopilotRide.Length) return Array.Empty<int>();
        float par = AutopilotRide[level - 1];
        float limit = budget > 0 ? budget - GameManager.OpeningSeconds - GameManager.FadeSeconds : 0f;
        limit = MathF.Max(limit, par * 1.25f);
        float silver = par + (limit - par) * 0.3f, bronze = par + (limit - par) * 0.6f;
        // Whole tenths, rounded up, so a target reads as it is beaten.
        static int Tenths(float s) => (int)MathF.Ceiling(s * 10f - 1e-3f) * 10;
        return new[] { Tenths(par), Tenths(silver), Tenths(bronze) };
    }

    /// <summary>How many targets a ride of <paramref name="centiseconds"/> beat or met: 3 for gold, 0 for none.</summary>
    public static int Beaten(int[] targets, int centiseconds)
    {
        int n = 0;
        for (int i = targets.Length - 1; i >= 0; i--) if (centiseconds <= targets[i]) n = targets.Length - i;
        return n;
    }

    /// <summary>"GOLD 0:41.40  SILVER 0:53.00  BRONZE 1:04.60".</summary>
    public static string Line(int[] targets)
    {
        var parts = new List<string>(targets.Length);
        for (int i = 0; i < targets.Length && i < Names.Length; i++) parts.Add(Names[i] + " " + LevelRecord.FormatTime(targets[i]));
        return string.Join("   ", parts);
    }

    /// <summary>What the complete panel says of a ride: the best target it beat and how far the next one is.</summary>
    public static string Verdict(int[] targets, int centiseconds)
    {
        if (targets.Length == 0) return "";
        int beaten = Beaten(targets, centiseconds);
        if (beaten == targets.Length) return "GOLD TARGET BEATEN!";
        string next = Names[targets.Length - 1 - beaten];
        float gap = (centiseconds - targets[targets.Length - 1 - beaten]) / 100f;
        string lead = beaten == 0 ? "" : Names[targets.Length - beaten] + " TARGET BEATEN.  ";
        return lead + gap.ToString("0.00", CultureInfo.InvariantCulture) + " S TO " + next;
    }
}
