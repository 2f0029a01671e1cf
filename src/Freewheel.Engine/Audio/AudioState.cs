using Freewheel.Engine.Backends;

namespace Freewheel.Engine;

/// <summary>The audio of one application run: its output, the listener's volume and pause, the sources playing.</summary>
public sealed class AudioState
{
    internal IAudioOutput Output = new RecordingAudioOutput();
    internal float Volume = 1f;
    internal float EffectsVolume = 1f;
    internal bool Paused;
    internal readonly List<AudioSource> Playing = new();

    internal void Clear()
    {
        Output = new RecordingAudioOutput();
        Volume = 1f;
        EffectsVolume = 1f;
        Paused = false;
        Playing.Clear();
    }
}
