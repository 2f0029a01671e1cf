namespace Freewheel.Desktop.Platform;

/// <summary>
/// Whether a sound device can be there at all. Opening the device through the native library when there is none
/// fills the terminal with the sound library's own complaints before it gives up, so on Linux a machine with no
/// sound card and no sound server is played silently without asking it.
/// </summary>
internal static class SoundDeviceProbe
{
    /// <summary>True when there is plainly no device: no sound cards, no PulseAudio or PipeWire server to reach.</summary>
    public static bool PlainlyAbsent() => OperatingSystem.IsLinux() &&
        PlainlyAbsent(Path.Exists, Environment.GetEnvironmentVariable);

    public static bool PlainlyAbsent(Func<string, bool> exists, Func<string, string?> env)
    {
        if (exists("/dev/snd")) return false;
        if (!string.IsNullOrEmpty(env("PULSE_SERVER"))) return false;
        string? runtime = env("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime) &&
            (exists(Path.Combine(runtime, "pulse", "native")) || exists(Path.Combine(runtime, "pipewire-0")))) return false;
        return true;
    }
}
