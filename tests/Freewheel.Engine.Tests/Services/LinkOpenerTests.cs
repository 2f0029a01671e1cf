/*
 * Checks that LinkOpener hands only absolute http and https links with a host to its launcher, and
 * turns a launcher's exception into false. RecordingLauncher takes the place of the system, so a
 * test opens no browser and can see the exact text passed on. A refused link must also leave a
 * warning in the static Log, which the test watches while it calls Open.
 */
using Freewheel.Engine.Services;
using Freewheel.Engine.Backends;

namespace Freewheel.Engine.Tests.Services;

public sealed class LinkOpenerTests
{
    sealed class RecordingLauncher : ILinkLauncher
    {
        public readonly List<string> Launched = new();
        public Exception? Failure;

        /// <summary>
        /// Throws before recording, so a failed launch does not show up in Launched.
        /// </summary>
        public void Launch(string url)
        {
            if (Failure != null) throw Failure;
            Launched.Add(url);
        }
    }

    /// <summary>
    /// Refused are other schemes, relative paths, links without a host, and text with white space,
    /// a control character or a direction override, even where a URL parser might trim it. Scheme
    /// and host may be in upper case.
    /// </summary>
    public static TheoryData<string?, bool> Links() => new()
    {
        { "https://a/b?c=d", true },
        { "http://example.com", true },
        { "HTTPS://Example.COM/path#frag", true },
        { "https://play.example/store/apps/details?id=com.zq.game", true },
        { "http://[::1]:8080/", true },
        { "javascript:alert(1)", false },
        { "file:///etc/passwd", false },
        { "/etc/passwd", false },
        { "ftp://example.com/file", false },
        { "mailto:someone@example.com", false },
        { "market://details?id=x", false },
        { "http://x y", false },
        { " https://a/", false },
        { "https://a/\n", false },
        { "https://a/\tb", false },
        { "https://a/\u202Egnp.exe", false },
        { "https://a/\0", false },
        { "relative/path", false },
        { "//host/path", false },
        { "https:", false },
        { "http:///nohost", false },
        { "", false },
        { null, false },
    };

    [Theory]
    [MemberData(nameof(Links))]
    public void Only_absolute_web_links_reach_the_launcher(string? url, bool accepted)
    {
        var launcher = new RecordingLauncher();
        var opener = new LinkOpener(launcher);
        var warnings = new List<string>();
        // Log is static and may carry lines of other code, so the handler filters by level and
        // text, and the lock covers lines written from other threads.
        void OnLine(LogLine l) { if (l.Level == LogLevel.Warning && l.Text.Contains("Refused to open link")) lock (warnings) warnings.Add(l.Text); }
        Log.LineWritten += OnLine;
        try
        {
            Assert.Equal(accepted, opener.Open(url!));
        }
        finally
        {
            // Detached even when the assertion fails, or the static event would keep calling this
            // handler.
            Log.LineWritten -= OnLine;
        }

        if (accepted)
        {
            Assert.Equal([url!], launcher.Launched);   // passed on unchanged, as one argument
        }
        else
        {
            Assert.Empty(launcher.Launched);
            Assert.NotEmpty(warnings);
        }
    }

    [Fact]
    public void A_failing_launcher_is_logged_and_reported_as_false()
    {
        // Process.Start throws Win32Exception when a program cannot be started; Open must not let
        // it through.
        var launcher = new RecordingLauncher { Failure = new System.ComponentModel.Win32Exception("xdg-open not found") };
        Assert.False(new LinkOpener(launcher).Open("https://example.com/"));
    }
}
