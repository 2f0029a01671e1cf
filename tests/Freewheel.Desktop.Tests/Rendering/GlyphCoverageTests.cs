using System.Text;
using Freewheel.Desktop.Rendering;
using Freewheel.Engine;
using Freewheel.Game;
using Freewheel.Game.Content;
using Freewheel.Game.Level;
using Freewheel.Game.Scenes;

namespace Freewheel.Desktop.Tests.Rendering;

/// <summary>
/// Every text the game can show is drawn from the shipped typeface's atlases: no character falls back to a box or a
/// question mark, in any scene, with every panel open.
/// </summary>
public class GlyphCoverageTests
{
    const float Dt = 1f / 60f;

    static IEnumerable<int> CodepointsOf(string s)
    {
        foreach (var r in s.EnumerateRunes()) if (r.Value >= 0x20) yield return r.Value;
    }

    // Each scene of the build list as a player reaches it (level scenes at their first level), played two seconds,
    // then every object switched on so each panel shows, and played a frame more so the texts fill in.
    static Dictionary<string, HashSet<string>> TextsOfShippedScenes()
    {
        var texts = new Dictionary<string, HashSet<string>>();
        var list = GameSetup.BuildList();
        for (int i = 0; i < list.Count; i++)
        {
            var name = list[i].Name;
            int level = LevelData.Default.ForScene(name).Select(l => l.Level).DefaultIfEmpty(0).First();
            string? mode = level > 0 ? "Levels" : name.StartsWith("Endless", StringComparison.Ordinal) ? "Endless" : null;
            var dir = Path.Combine(Path.GetTempPath(), "freewheel-glyphs", Guid.NewGuid().ToString("N"));
            try
            {
                var rt = new Runtime(GameSetup.CreateOptions(dir, seed: 1));
                GameLayers.Declare();
                if (mode != null) { rt.Prefs.SetString(GameKeys.Mode, mode); rt.Prefs.SetInt(GameKeys.Levels, level); }
                rt.InputBackend = GameSetup.CreateAutopilot();
                rt.LoadSceneNow(i);
                for (int f = 0; f < 120; f++) rt.Frame(Dt);
                Collect(rt, name, texts);
                foreach (var go in rt.Objects.ToList()) go.SetActive(true);
                for (int f = 0; f < 3; f++) rt.Frame(Dt);
                Collect(rt, name, texts);
            }
            finally
            {
                try { Directory.Delete(dir, true); } catch (IOException) { }
            }
        }
        return texts;
    }

    static void Collect(Runtime rt, string scene, Dictionary<string, HashSet<string>> texts)
    {
        if (!texts.TryGetValue(scene, out var set)) texts[scene] = set = new HashSet<string>();
        foreach (var go in rt.Objects)
            foreach (var t in go.GetComponents<Text>()) set.Add(t.Value);
    }

    [Fact]
    public void Every_text_of_every_shipped_scene_has_its_glyphs_in_the_atlas()
    {
        var atlas = Fonts.Codepoints.ToHashSet();
        var texts = TextsOfShippedScenes();
        // The start-up problem screen, with the messages a broken level file gives.
        var broken = Path.Combine(Path.GetTempPath(), $"freewheel-glyphs-{Guid.NewGuid():N}.json");
        File.WriteAllText(broken, File.ReadAllText(LevelData.DefaultPath).Replace("\"x\": 2.2", "\"x\": 9"));
        try
        {
            var problems = LevelData.Problems(broken, null, 20);
            Assert.Contains(problems, p => p.Contains('−') && p.Contains('…'));
            texts["Start-up problem"] = problems.Append("The level data is damaged").ToHashSet();
        }
        finally { File.Delete(broken); }
        // Numbers that change during play: every digit and sign a score, a clock or a speed shows.
        texts["numbers"] = new HashSet<string> { "0123456789 +-−:.,%×x/ km/h" };

        Assert.True(texts.Values.Sum(s => s.Count) > 200, "too few texts gathered: the walk missed the scenes");
        var missing = texts
            .SelectMany(kv => kv.Value.SelectMany(t => CodepointsOf(t).Where(c => !atlas.Contains(c)).Select(c => (kv.Key, t, c))))
            .Select(m => $"{m.Key}: U+{m.c:X4} '{char.ConvertFromUtf32(m.c)}' in \"{m.t}\"")
            .Distinct().ToList();
        Assert.True(missing.Count == 0, "characters the atlas lacks:\n" + string.Join("\n", missing));
    }

    [Theory]
    [InlineData(Fonts.RegularFile)]
    [InlineData(Fonts.BoldFile)]
    public void The_shipped_typeface_has_a_glyph_for_every_atlas_character(string file)
    {
        var path = Path.Combine(Fonts.Folder, file);
        Assert.StartsWith(AppContext.BaseDirectory, path);
        var have = FontCoverage.Codepoints(File.ReadAllBytes(path));
        var lacking = Fonts.Codepoints.Where(c => !have.Contains(c)).Select(c => $"U+{c:X4}").ToList();
        Assert.True(lacking.Count == 0, $"{file} lacks: {string.Join(" ", lacking)}");
        Assert.True(File.Exists(Path.Combine(Fonts.Folder, "LICENSE")), "the typeface ships without its licence");
    }
}
