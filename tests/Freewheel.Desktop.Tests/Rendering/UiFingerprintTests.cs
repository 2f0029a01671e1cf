/*
 * Checks that the UI painter's fingerprint of a page changes when something drawn changes and
 * stays the same when nothing does. Page loads a small menu scene and prints it through a painter
 * that never draws. The tests take one print, alter the page and compare it with a second, so the
 * scene must be loaded before the first print.
 */
using System.Numerics;
using Freewheel.Desktop.Rendering;
using Freewheel.Engine;
using Image = Freewheel.Engine.Image;

namespace Freewheel.Desktop.Tests.Rendering;

public class UiFingerprintTests
{
    // A page with a panel and a label, as a menu page has; the painter only fingerprints it (nothing is drawn).
    sealed class Page
    {
        public readonly Runtime Runtime;
        /// <summary>
        /// Filled in by the scene callback while the constructor loads the scene, so these are set
        /// by the time a test holds the page.
        /// </summary>
        public Image Panel = null!;
        public Text Label = null!;
        public GameObject Extra = null!;
        public readonly UiPainter Painter = new(null!, null!);

        public Page()
        {
            Runtime = new Runtime(new RuntimeOptions
            {
                BuildList =
                {
                    new SceneDefinition("Page", _ =>
                    {
                        var canvas = new GameObject("Canvas", ui: true);
                        canvas.AddComponent<Canvas>();
                        var panel = new GameObject("Panel", ui: true);
                        panel.Transform.SetParent(canvas.Transform, false);
                        panel.RectTransform!.Place(Vector2.Zero, new Vector2(400, 300), new Vector2(100, 100));
                        Panel = panel.AddComponent<Image>();
                        panel.AddComponent<Button>();
                        var label = new GameObject("Label", ui: true);
                        label.Transform.SetParent(panel.Transform, false);
                        label.RectTransform!.Place(Vector2.Zero, new Vector2(200, 40), new Vector2(10, 10));
                        Label = label.AddComponent<Text>();
                        Label.Value = "PLAY";
                        Extra = new GameObject("Extra", ui: true);
                        Extra.Transform.SetParent(canvas.Transform, false);
                        Extra.RectTransform!.Place(Vector2.Zero, new Vector2(50, 50), new Vector2(600, 600));
                        Extra.AddComponent<Image>();
                        // Starts inactive so that the "switched on" case has something to reveal.
                        Extra.SetActive(false);
                    }),
                },
                DataDir = Path.Combine(Path.GetTempPath(), "freewheel-tests", Guid.NewGuid().ToString("N")),
            });
            Runtime.LoadSceneNow(0);
        }

        public long Print(int w = 1280, int h = 720) => Painter.Fingerprint(w, h);
    }

    [Theory]
    [InlineData("moved")]
    [InlineData("recoloured")]
    [InlineData("text set")]
    [InlineData("text set as characters")]
    [InlineData("bold")]
    [InlineData("filled less")]
    [InlineData("another sprite")]
    [InlineData("switched on")]
    [InlineData("switched off")]
    [InlineData("focused")]
    public void Anything_drawn_differently_changes_the_fingerprint(string change)
    {
        var p = new Page();
        long before = p.Print();
        // Two prints of an untouched page must agree first; a fingerprint that varied by itself
        // would pass the final comparison for the wrong reason.
        Assert.Equal(before, p.Print());
        // There is no default case: an unknown name changes nothing, and the closing NotEqual then
        // fails.
        switch (change)
        {
            // Only x differs, 101 instead of 100, so a shift of a single unit has to show.
            case "moved": p.Panel.RectTransform.Place(Vector2.Zero, new Vector2(400, 300), new Vector2(101, 100)); break;
            case "recoloured": p.Panel.Color = new Color(1, 0, 0, 1); break;
            case "text set": p.Label.Value = "PLAY!"; break;
            // As long as "PLAY" and different only in its last letter, so the characters
            // themselves must count, not just the length.
            case "text set as characters": p.Label.SetChars("PLAX"); break;
            case "bold": p.Label.Bold = true; break;
            case "filled less": p.Panel.FillMethod = FillMethod.Horizontal; p.Panel.FillAmount = 0.5f; break;
            case "another sprite": p.Panel.Sprite = Sprite.FromShape(SpriteShape.RoundedRect); break;
            case "switched on": p.Extra.SetActive(true); break;
            case "switched off": p.Label.GameObject.SetActive(false); break;
            case "focused":
                // The next assertion makes sure the focus really arrived, so a failure to focus is
                // not mistaken for a fingerprint that ignores it.
                p.Runtime.Events.Navigation.Focus(p.Panel.GameObject);
                Assert.Same(p.Panel.GameObject, p.Runtime.Events.Navigation.Focused);
                break;
        }
        Assert.NotEqual(before, p.Print());
    }

    [Fact]
    public void The_same_page_and_window_give_the_same_fingerprint_and_another_window_another()
    {
        var p = new Page();
        long a = p.Print();
        p.Label.Value = "PLAY"; // the same text again changes nothing
        // Sets the same four characters by the other route: the print depends on the text shown,
        // not on how it was set or that it was set again.
        p.Label.SetChars("PLAY");
        Assert.Equal(a, p.Print());
        // The page itself is untouched, so the window size alone must alter the print, even at the
        // same 16:9 shape.
        Assert.NotEqual(a, p.Print(1920, 1080));
    }
}
