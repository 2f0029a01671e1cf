/*
 * Checks that a message posted to the runtime reaches the named object's method after a delay in
 * real time, even at time scale 0. Listener stamps what it hears with the frame number, so one
 * list shows both the frame of arrival and the order.
 */
namespace Freewheel.Engine.Tests.Core;

public class PostedMessageTests
{
    sealed class Listener : Behaviour
    {
        public readonly List<string> Heard = new();
        public void Hear(string value) => Heard.Add($"{value}@{Time.FrameCount}");
    }

    [Fact]
    public void A_posted_message_arrives_after_its_real_delay_on_a_frame_start_in_posting_order()
    {
        var rt = new Runtime(new RuntimeOptions { DataDir = Directory.CreateTempSubdirectory("freewheel-post-").FullName });
        var listener = new GameObject("Host Listener").AddComponent<Listener>();
        rt.Frame(0.1f);
        Time.TimeScale = 0f;   // real time: a paused game still hears its host
        rt.PostMessage("Host Listener", "Hear", "first", 0.25f);
        rt.PostMessage("Host Listener", "Hear", "second", 0.25f);
        rt.PostMessage("Host Listener", "Hear", "now");
        rt.Frame(0.1f);
        Assert.Equal(new[] { "now@2" }, listener.Heard);
        rt.Frame(0.1f);
        Assert.Single(listener.Heard);
        // Frames 2 to 4 add 0.1 s each, so the 0.25 s delay is first passed in frame 4.
        rt.Frame(0.1f);
        Assert.Equal(new[] { "now@2", "first@4", "second@4" }, listener.Heard);
    }
}
