using System.Diagnostics;
using Freewheel.Engine;
using Freewheel.Game.Art;

namespace Freewheel.Bench;

/// <summary>
/// `sounds DIR`: writes every effect and every music loop as a WAV file into DIR (default "sounds"), with each one's
/// length, peak and loudness (the loudest tenth of a second) and the time it took to make.
/// </summary>
public static class SoundsBench
{
    public static void Run()
    {
        var args = Environment.GetCommandLineArgs().Skip(2).ToArray();
        var dir = args.Length > 0 ? args[0] : "sounds";
        Directory.CreateDirectory(dir);
        Console.WriteLine($"{"file",-24} {"seconds",8} {"peak dBFS",10} {"loud dB",8} {"rms dB",8} {"made ms",8}");
        foreach (var (name, make) in SoundCatalogue.Effects()) Write(dir, "effect-" + name, make);
        foreach (var track in MusicTracks.All) Write(dir, "music-" + track, () => MusicTracks.Render(track));
    }

    static void Write(string dir, string name, Func<AudioClip> make)
    {
        long t0 = Stopwatch.GetTimestamp();
        var clip = make();
        double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        var path = Path.Combine(dir, name + ".wav");
        WavFile.Write(path, clip);
        double sum = 0;
        foreach (var s in clip.Samples) sum += s * (double)s;
        double rms = 10 * Math.Log10(sum / Math.Max(1, clip.Samples.Length));
        Console.WriteLine($"{name + ".wav",-24} {clip.Length,8:0.00} {ClipSynth.PeakDb(clip),10:0.0} {ClipSynth.LoudnessDb(clip),8:0.0} {rms,8:0.0} {ms,8:0}");
    }
}
