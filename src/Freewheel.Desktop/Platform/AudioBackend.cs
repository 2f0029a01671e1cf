using Freewheel.Engine;
using Raylib_cs;

namespace Freewheel.Desktop.Platform;

/// <summary>The sound device through raylib, or silence when there is none.</summary>
internal sealed class AudioBackend : IDisposable
{
    public bool IsReal { get; private set; }

    public static AudioBackend Open(float masterVolume)
    {
        var a = new AudioBackend();
        try
        {
            Raylib.InitAudioDevice();
            a.IsReal = Raylib.IsAudioDeviceReady();
            if (a.IsReal) Raylib.SetMasterVolume(masterVolume);
            else Log.Warning("no sound device: playing silently");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warning($"no sound device ({e.Message}): playing silently");
        }
        return a;
    }

    public void Update(Runtime runtime) { }

    public void Dispose()
    {
        if (IsReal) Raylib.CloseAudioDevice();
        IsReal = false;
    }
}
