using System.Globalization;
using System.Text;
using Freewheel.Engine.Backends;

namespace Freewheel.Engine.Services;

/// <summary>
/// Opens web links for the game. Only absolute http and https addresses get through: anything else (script, file and
/// custom schemes, relative or malformed text) is refused and logged, so a scene setting can never start a program.
/// </summary>
public sealed class LinkOpener
{
    public LinkOpener(ILinkLauncher launcher) => Launcher = launcher;

    public ILinkLauncher Launcher { get; set; }

    /// <summary>Whether an opened link reaches a web browser here (false in headless runs, which only log it).</summary>
    public bool OpensBrowser => Launcher.OpensBrowser;

    /// <summary>True when the link was handed to the launcher and it did not fail.</summary>
    public bool Open(string url)
    {
        if (!IsAcceptable(url, out string? reason))
        {
            Log.Warning($"Refused to open link \"{Printable(url)}\": {reason}.");
            return false;
        }
        try
        {
            Launcher.Launch(url);
            return true;
        }
        catch (Exception e)
        {
            Log.Warning($"Could not open link \"{url}\": {e.Message}");
            return false;
        }
    }

    public static bool IsAcceptable(string? url) => IsAcceptable(url, out _);

    static bool IsAcceptable(string? url, out string? reason)
    {
        reason = null;
        if (string.IsNullOrEmpty(url))
        {
            reason = "it is empty";
            return false;
        }
        foreach (char c in url)
        {
            // Format characters include the bidirectional overrides that can make a link read as another.
            if (char.IsWhiteSpace(c) || char.IsControl(c) || char.GetUnicodeCategory(c) == UnicodeCategory.Format)
            {
                reason = "it contains spaces or control characters";
                return false;
            }
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            reason = "it is not an absolute address";
            return false;
        }
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
        {
            reason = $"only http and https links are opened, not {uri.Scheme}";
            return false;
        }
        if (string.IsNullOrEmpty(uri.Host))
        {
            reason = "it names no host";
            return false;
        }
        return true;
    }

    /// <summary>The link as it can go into a log line: control characters shown as escapes.</summary>
    static string Printable(string? url)
    {
        if (url is null) return "(null)";
        var sb = new StringBuilder(url.Length);
        foreach (char c in url)
        {
            if (char.IsControl(c) || char.GetUnicodeCategory(c) == UnicodeCategory.Format) sb.Append($"\\u{(int)c:X4}");
            else sb.Append(c);
        }
        return sb.ToString();
    }
}
