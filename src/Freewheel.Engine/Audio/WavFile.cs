namespace Freewheel.Engine;

/// <summary>Writes a clip as a 16-bit PCM WAV file, so a sound made in code can be listened to anywhere.</summary>
public static class WavFile
{
    public static void Write(string path, AudioClip clip)
    {
        using var f = new FileStream(path, FileMode.Create, FileAccess.Write);
        Write(f, clip);
    }

    public static void Write(Stream to, AudioClip clip)
    {
        using var w = new BinaryWriter(to, System.Text.Encoding.UTF8, leaveOpen: true);
        int bytes = clip.Samples.Length * 2;
        w.Write("RIFF"u8); w.Write(36 + bytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)clip.Channels);
        w.Write(clip.Frequency); w.Write(clip.Frequency * clip.Channels * 2); w.Write((short)(clip.Channels * 2)); w.Write((short)16);
        w.Write("data"u8); w.Write(bytes);
        foreach (var s in clip.Samples) w.Write((short)Math.Round(Math.Clamp(s, -1f, 1f) * 32767f));
    }
}
