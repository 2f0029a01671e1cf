/*
 * Checks how links leave the game: one test inspects the start info built for a link, the other
 * creates a session for each mix of options and looks at the launcher its runtime holds.
 */
using Freewheel.Desktop.Cli;
using Freewheel.Desktop.Platform;
using Freewheel.Engine.Backends;

namespace Freewheel.Desktop.Tests.Platform;

[Collection(StandardErrorCollection.Name)]
public class DesktopLinkLauncherTests
{
    [Fact]
    public void The_desktop_launcher_passes_the_link_as_one_argument_without_a_shell()
    {
        // Unquoted, a shell would split this link at & and ; and run the command inside $( ).
        const string url = "https://a/b?c=d&e=$(rm -rf ~);f='g'";
        var info = new DesktopLinkLauncher().StartInfo(url);
        Assert.Equal("xdg-open", info.FileName);
        Assert.False(info.UseShellExecute);
        Assert.Equal([url], info.ArgumentList);
        // Process.Start refuses a start info with both Arguments and ArgumentList filled, so this
        // one has to stay empty.
        Assert.Equal("", info.Arguments);
    }

    [Theory]
    [InlineData(false, false, typeof(DesktopLinkLauncher))]
    [InlineData(true, false, typeof(LoggingLinkLauncher))]
    [InlineData(false, true, typeof(LoggingLinkLauncher))] // random play would open the browser at every link it presses
    public void A_window_run_opens_links_with_the_desktop_and_a_headless_run_only_logs_them(bool headless, bool randomPlay, Type launcher)
    {
        var dir = Directory.CreateTempSubdirectory("freewheel-links-").FullName;
        var session = GameSession.Create(new LaunchOptions
        {
            Headless = headless, DataDir = dir, Scene = "Physics Sandbox", RandomPlayEvents = randomPlay ? 10 : null,
        });
        Assert.IsType(launcher, session.Runtime.Links.Launcher);
        Assert.Equal(headless, session.Runtime.Options.Headless);
    }
}
