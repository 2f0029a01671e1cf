/*
 * Holds sound as one float array with the rate and channel count that turn its size into seconds.
 * Create checks the arguments before the private constructor stores them, so FrameCount and Length
 * divide without testing for zero.
 */
namespace Freewheel.Engine;

/// <summary>Sound data: float samples (−1 … 1), mono or interleaved by channel. Clips are shared assets.</summary>
public sealed class AudioClip
{
    AudioClip(string name, float[] samples, int frequency, int channels)
    {
        Name = name;
        Samples = samples;
        Frequency = frequency;
        Channels = channels;
    }

    public string Name { get; set; }
    /// <summary>
    /// The array given to Create, not a copy: later writes to it change the clip.
    /// </summary>
    public float[] Samples { get; }
    public int Channels { get; }
    /// <summary>Sample frames per second.</summary>
    public int Frequency { get; }
    /// <summary>Sample frames (samples per channel).</summary>
    public int FrameCount => Samples.Length / Channels;
    /// <summary>Seconds.</summary>
    public float Length => (float)FrameCount / Frequency;

    public static AudioClip Create(string name, float[] samples, int frequency, int channels = 1)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), $"clip {name}: frequency must be positive, got {frequency}");
        if (channels <= 0) throw new ArgumentOutOfRangeException(nameof(channels), $"clip {name}: channels must be positive, got {channels}");
        // Keeps frames whole: 6 samples in 2 channels make 3 frames, 7 throw. An empty array
        // passes and gives Length 0, which AudioSource ends even when looping.
        if (samples.Length % channels != 0)
            throw new ArgumentException($"clip {name}: {samples.Length} samples do not divide into {channels} channels", nameof(samples));
        return new AudioClip(name ?? "", samples, frequency, channels);
    }

    public override string ToString() => Name;
}
