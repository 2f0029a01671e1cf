using Freewheel.Desktop.Cli;
using Freewheel.Engine;

namespace Freewheel.Desktop.Tests.Reliability;

/// <summary>A headless run plays for hours: what it does with its sounds must not grow with the time played.</summary>
[Collection(StandardErrorCollection.Name)]
public class HeadlessSoundTests
{
    [Fact]
    public void A_headless_ride_keeps_nothing_of_the_sounds_it_plays()
    {
        var dir = Directory.CreateTempSubdirectory("freewheel-sound-").FullName;
        var o = new LaunchOptions { Headless = true, DataDir = dir, Scene = "LevelScene 1", Mode = "LevelsBtn", Level = 1, Autoplay = true, Seconds = 20 };
        var session = GameSession.Create(o);
        int played = 0;
        while (!session.Done)
        {
            session.Frame(o.Dt);
            played = Math.Max(played, AudioSystem.PlayingSources.Count);
        }
        // The ride took coins and rolled with its wheel sound, so there were sounds to keep.
        Assert.True(played > 0, "nothing was played");
        Assert.Equal(0, AudioSystem.Recording?.Entries.Count ?? 0);
        Assert.Equal(0, session.Finish());
        Directory.Delete(dir, true);
    }
}
