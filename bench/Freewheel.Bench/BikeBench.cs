/*
 * Times the same ride twice per round, once with the bicycle and pedal behaviours on and once with
 * them off, and prints both figures and their difference. Each Measure call starts its own runtime
 * in a new data folder with the same seed, so no state passes from one variant to the next through
 * that folder.
 */
using System.Diagnostics;
using Freewheel.Engine;
using Freewheel.Game;
using Freewheel.Game.Bike;
using Freewheel.Game.Scenes;

namespace Freewheel.Bench;

/// <summary>
/// The "Ride Test" scene in steady riding: time and bytes allocated per frame, with the bicycle and pedal behaviours
/// running and with both switched off (the bicycle then just rolls on its wheels), so the difference is their cost.
/// </summary>
public static class BikeBench
{
    const float Dt = 1f / 60f;
    /// <summary>
    /// At 60 frames a second this is 10 s of riding before the measurement and 50 s within it.
    /// </summary>
    const int Warmup = 600, Frames = 3000, Rounds = 3;

    public static void Run()
    {
        double withMs = double.MaxValue, withoutMs = double.MaxValue;
        long withBytes = 0, withoutBytes = 0;
        for (int round = 0; round < Rounds; round++)
        {
            var (t1, b1) = Measure(behaviours: true);
            var (t0, b0) = Measure(behaviours: false);
            // The lowest time of the rounds is kept, being the one least disturbed by other work
            // on the machine; the byte counts are simply those of the last round.
            withMs = Math.Min(withMs, t1);
            withoutMs = Math.Min(withoutMs, t0);
            withBytes = b1;
            withoutBytes = b0;
        }
        Console.WriteLine($"ride frame: {withMs * 1000:F1} µs with the bicycle and pedals, {withoutMs * 1000:F1} µs without (ratio {withMs / withoutMs:F2})");
        Console.WriteLine($"bytes per frame: {withBytes / (double)Frames:F1} with, {withoutBytes / (double)Frames:F1} without; " +
                          $"bicycle and pedal steps add {(withBytes - withoutBytes) / (double)Frames:F1}");
    }

    static (double msPerFrame, long bytes) Measure(bool behaviours)
    {
        var dir = Path.Combine(Path.GetTempPath(), "freewheel-bench", Guid.NewGuid().ToString("N"));
        var rt = GameSetup.Start(GameSetup.CreateOptions(dir, seed: 1), RideTestScene.Name);
        for (int i = 0; i < Warmup; i++) rt.Frame(Dt);
        if (!behaviours)
        {
            GameObject.Find("rigid_bike")!.GetComponent<bicycle_code>()!.Enabled = false;
            GameObject.Find("bicycle_pedals")!.GetComponent<pedalControls>()!.Enabled = false;
            // One more second lets the change to free rolling settle before counting begins.
            for (int i = 0; i < 60; i++) rt.Frame(Dt);
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < Frames; i++) rt.Frame(Dt);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return (sw.Elapsed.TotalMilliseconds / Frames, bytes);
    }
}
