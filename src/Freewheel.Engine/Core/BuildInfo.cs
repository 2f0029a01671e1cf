using System.Reflection;

namespace Freewheel.Engine;

/// <summary>The release this build belongs to (one version for every project, set where the build is configured).</summary>
public static class BuildInfo
{
    /// <summary>"0.3.0": the version without build metadata.</summary>
    public static readonly string Version = Read();

    /// <summary>"freewheel 0.3.0", as <c>--version</c> prints it.</summary>
    public static string NameAndVersion => "freewheel " + Version;

    static string Read()
    {
        var text = typeof(BuildInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? typeof(BuildInfo).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";
        int plus = text.IndexOf('+');
        return plus >= 0 ? text[..plus] : text;
    }
}
