/*
 * Compares the documented list of files exempt from the naming rules with the .editorconfig
 * section that grants the exemption, and with the sources themselves. Both tests find the
 * repository root by walking up from the test binaries, then parse docs/names.md into rows of
 * class and files. One test matches those files against the configured ones, the other opens each
 * file and looks for its class. The parsing is by regular expression, so the layout of the table
 * and of the section header is part of the contract.
 */
using System.Text.RegularExpressions;

namespace Freewheel.Desktop.Tests.Architecture;

/// <summary>
/// The naming rules are off only in the files that docs/names.md lists: the .editorconfig section that turns them off
/// names the same files, each file is there, and it declares the class its row names.
/// </summary>
public class KeptNamesTests
{
    const string GameFolder = "src/Freewheel.Game/";

    static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Freewheel.slnx"))) dir = dir.Parent;
        Assert.True(dir != null, "the repository root (Freewheel.slnx) is not above " + AppContext.BaseDirectory);
        return dir!.FullName;
    }

    /// <summary>Rows of the table: the class and its files.</summary>
    static List<(string Class, string[] Files)> ListedClasses(string namesMd)
    {
        var rows = new List<(string, string[])>();
        foreach (var line in namesMd.Split('\n'))
        {
            // Header and separator rows have no backquoted first cell, so they do not match. A row
            // "| `Foo` | `a.cs`, `b.cs` |" gives Foo with a.cs and b.cs.
            var m = Regex.Match(line, @"^\| `(?<class>[^`]+)` \| (?<files>[^|]+) \|");
            if (!m.Success) continue;
            var files = Regex.Matches(m.Groups["files"].Value, "`([^`]+)`").Select(f => f.Groups[1].Value).ToArray();
            rows.Add((m.Groups["class"].Value, files));
        }
        return rows;
    }

    /// <summary>The files of the .editorconfig section that turns the naming rules off.</summary>
    static List<string> ConfiguredFiles(string editorconfig)
    {
        // The body ends at the next line that opens with a bracket or at a blank line, so the four
        // severities must follow the header without a gap between them.
        var m = Regex.Match(editorconfig, @"^\[src/Freewheel\.Game/\{(?<files>[^}]+)\}\]\s*\n(?<body>(?:[^\[\n].*\n?)*)", RegexOptions.Multiline);
        Assert.True(m.Success, ".editorconfig has no [src/Freewheel.Game/{...}] section for the kept names");
        foreach (var rule in new[] { "IDE1006", "CA1707", "CA1716", "CS8981" })
            Assert.Contains($"dotnet_diagnostic.{rule}.severity = none", m.Groups["body"].Value);
        return m.Groups["files"].Value.Split(',').Select(f => f.Trim()).ToList();
    }

    [Fact]
    public void The_kept_names_list_and_the_editorconfig_name_the_same_files()
    {
        var root = RepositoryRoot();
        var rows = ListedClasses(File.ReadAllText(Path.Combine(root, "docs", "names.md")));
        Assert.NotEmpty(rows);
        var listed = rows.SelectMany(r => r.Files).Order(StringComparer.Ordinal).ToList();
        var configured = ConfiguredFiles(File.ReadAllText(Path.Combine(root, ".editorconfig"))).Order(StringComparer.Ordinal).ToList();

        // Except works on sets and drops repeats, so a file listed twice passes here and is caught
        // by the count comparison at the end.
        var onlyListed = listed.Except(configured).ToList();
        var onlyConfigured = configured.Except(listed).ToList();
        Assert.True(onlyListed.Count == 0 && onlyConfigured.Count == 0,
            $"docs/names.md only: {string.Join(", ", onlyListed)}; .editorconfig only: {string.Join(", ", onlyConfigured)}");
        Assert.Equal(listed.Distinct().Count(), listed.Count);
    }

    [Fact]
    public void Each_listed_file_declares_its_class()
    {
        var root = RepositoryRoot();
        // An empty table would pass this loop untested; the NotEmpty check in the test above
        // covers that case.
        foreach (var (cls, files) in ListedClasses(File.ReadAllText(Path.Combine(root, "docs", "names.md"))))
            foreach (var file in files)
            {
                var path = Path.Combine(root, GameFolder, file);
                Assert.True(File.Exists(path), $"docs/names.md lists {file} for {cls}, and it is not there");
                var text = File.ReadAllText(path);
                // The closing word boundary keeps class FooBar from passing for Foo. Enums and
                // delegates are not among the accepted keywords.
                Assert.True(Regex.IsMatch(text, $@"\b(class|interface|struct|record) {Regex.Escape(cls)}\b"), $"{file} does not declare {cls}");
            }
    }
}
