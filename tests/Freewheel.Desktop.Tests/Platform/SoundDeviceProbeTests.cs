/*
 * Checks when the probe may call a sound device plainly absent. The probe takes its file check and
 * its environment lookup as functions, so each row describes a whole machine without touching the
 * real one.
 */
using Freewheel.Desktop.Platform;
using Xunit;

namespace Freewheel.Desktop.Tests.Platform;

public class SoundDeviceProbeTests
{
    // A machine is played silently without asking the sound library only when nothing could answer it.
    [Theory]
    [InlineData(new string[0], null, null, true)]
    [InlineData(new[] { "/dev/snd" }, null, null, false)]
    [InlineData(new string[0], "tcp:host", null, false)]
    [InlineData(new[] { "/run/user/1/pulse/native" }, null, "/run/user/1", false)]
    [InlineData(new[] { "/run/user/1/pipewire-0" }, null, "/run/user/1", false)]
    [InlineData(new string[0], "", "/run/user/1", true)]
    public void A_device_is_plainly_absent_only_with_no_card_and_no_sound_server(string[] present, string? pulseServer, string? runtimeDir, bool absent)
    {
        // A variable set to null reads as unset; the last row expects an empty PULSE_SERVER to
        // count the same.
        var env = new Dictionary<string, string?> { ["PULSE_SERVER"] = pulseServer, ["XDG_RUNTIME_DIR"] = runtimeDir };
        Assert.Equal(absent, SoundDeviceProbe.PlainlyAbsent(present.Contains, k => env.GetValueOrDefault(k)));
    }
}
