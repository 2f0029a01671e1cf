using System.Numerics;
using System.Text;
using Freewheel.Engine;
using Freewheel.Game.Scenes.Level;
using Freewheel.Game.Host;
using Freewheel.Game.Widgets;

namespace Freewheel.Game.Scenes;

/// <summary>
/// Says why the game cannot start (a broken level file, the data folder in use by another copy), in plain words on a
/// dark screen, with the one way on: quit.
/// </summary>
public static class StartupProblemScene
{
    public const string Name = "Start-up problem";
    /// <summary>Characters per line of the details at their size on the 1280-unit canvas.</summary>
    const int WrapColumns = 88;
    const int MaxLines = 14;
    /// <summary>Canvas units per line of the details at their size.</summary>
    const float LineHeight = 25.5f;

    public static SceneDefinition Definition(string title, IReadOnlyList<string> details, string advice) =>
        new(Name, scene => Build(scene, title, details, advice));

    public static void Build(Scene scene, string title, IReadOnlyList<string> details, string advice)
    {
        RenderSettings.FogEnabled = false;
        RenderSettings.SkyTop = new Color(0.05f, 0.06f, 0.1f);
        RenderSettings.SkyHorizon = new Color(0.1f, 0.12f, 0.18f);
        var cam = new GameObject("Main Camera") { Tag = GameLayers.MainCamera };
        cam.AddComponent<Camera>();

        var canvasGo = new GameObject("Canvas", true);
        canvasGo.AddComponent<Canvas>();
        canvasGo.RectTransform!.Stretch();
        var problem = canvasGo.AddComponent<StartupProblem>();
        var c = canvasGo.Transform;
        var centre = new Vector2(0.5f, 0.5f);

        // The card grows with the details: a title, the details, the advice and the button, top to bottom.
        string text = Wrap(details);
        float detailsHeight = Math.Max(2, text.Count(ch => ch == '\n') + 1) * LineHeight;
        float height = 300 + detailsHeight, top = height / 2;
        UiKit.Panel("Backdrop", c, new Color(0.04f, 0.05f, 0.08f, 1f), active: true);
        UiKit.Box("Panel", c, centre, new Vector2(1160, height), Vector2.Zero, new Color(0.1f, 0.12f, 0.17f, 1f));
        UiKit.Label("Title", c, title, 44, centre, new Vector2(1100, 60), new Vector2(0, top - 60), color: new Color(1f, 0.78f, 0.3f), bold: true);
        UiKit.Label("Details", c, text, 22, centre, new Vector2(1100, detailsHeight), new Vector2(0, top - 110 - detailsHeight / 2), TextAnchor.UpperLeft);
        UiKit.Label("Advice", c, advice, 24, centre, new Vector2(1100, 40), new Vector2(0, -top + 125));
        UiKit.Button("Quit", c, "QUIT", centre, new Vector2(240, 70), new Vector2(0, -top + 60), UiKit.BadColor, fontSize: 32)
            .Bind(problem, nameof(StartupProblem.Quit));
    }

    /// <summary>Each detail as lines of at most <see cref="WrapColumns"/> characters; more than fits ends with a count.</summary>
    public static string Wrap(IReadOnlyList<string> details)
    {
        var lines = new List<string>();
        foreach (var d in details)
        {
            var line = new StringBuilder();
            foreach (var word in d.Split(' '))
            {
                // Continuation lines are indented so that each detail reads as one item.
                if (line.Length > 0 && line.Length + 1 + word.Length > WrapColumns) { lines.Add(line.ToString()); line.Clear().Append("    "); }
                else if (line.Length > 0) line.Append(' ');
                line.Append(word);
            }
            lines.Add(line.ToString());
        }
        if (lines.Count > MaxLines)
        {
            int more = lines.Count - (MaxLines - 1);
            lines = lines.Take(MaxLines - 1).ToList();
            lines.Add($"... and {more} more lines in freewheel.log");
        }
        return string.Join("\n", lines);
    }
}
