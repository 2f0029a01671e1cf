/*
 * Picks the sound output at startup and hands the sound device back at the end. Open always
 * returns an object and leaves its choice in the shared AudioSystem.Output: a raylib output when
 * the device comes up, a silent one otherwise. Dispose undoes this only where a real device was
 * opened.
 */
using Freewheel.Engine;
using Raylib_cs;
using Freewheel.Engine.Backends;

namespace Freewheel.Desktop.Platform;

/// <summary>
/// The sound device through raylib. Without one the game plays silently: sources behave the same, nothing is heard
/// and nothing is kept.
/// </summary>
internal sealed class AudioBackend : IDisposable
{
    RaylibAudioOutput? _output;
    public bool IsReal { get; private set; }

    public static AudioBackend Open(float masterVolume)
    {
        var a = new AudioBackend();
        if (SoundDeviceProbe.PlainlyAbsent())
        {
            AudioSystem.Output = new SilentAudioOutput();
            Log.Warning("no sound device (no sound card, no sound server): playing silently");
            return a;
        }
        try
        {
            Raylib.InitAudioDevice();
            a.IsReal = Raylib.IsAudioDeviceReady();
            if (a.IsReal)
            {
                Raylib.SetMasterVolume(masterVolume);
                a._output = new RaylibAudioOutput();
                AudioSystem.Output = a._output;
            }
            else
            {
                AudioSystem.Output = new SilentAudioOutput();
                Log.Warning("no sound device: playing silently");
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // A missing native library throws before IsReal can be set, so it stays false and
            // Dispose never calls into that library.
            AudioSystem.Output = new SilentAudioOutput();
            Log.Warning($"no sound device ({e.Message}): playing silently");
        }
        return a;
    }

    public void Dispose()
    {
        if (_output != null)
        {
            // Replaced only if it is still this object's output, so one installed later by other
            // code survives. The sounds are then unloaded while the device is still open.
            if (ReferenceEquals(AudioSystem.Output, _output)) AudioSystem.Output = new RecordingAudioOutput();
            _output.Dispose();
            _output = null;
        }
        if (IsReal) Raylib.CloseAudioDevice();
        IsReal = false;
    }
}
