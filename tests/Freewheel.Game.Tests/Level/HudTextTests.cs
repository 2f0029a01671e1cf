/*
 * Checks how the play display and the panels are laid out, by starting a course, running it until
 * the display is up and comparing the canvas rectangles of texts, bars and buttons. A count's
 * caption is found by a naming rule, the count's own path with "Caption" added, so renaming one
 * object without the other breaks the lookup. Counts on closed panels are measured too, which is
 * why visibility is tested apart from position.
 */
using Freewheel.Engine;
using Freewheel.Game.Level;

namespace Freewheel.Game.Tests.Level;

/// <summary>The play display and panels read as a finished game's: every bare count has its caption.</summary>
public class HudTextTests
{
    /// <summary>Each count as the level logic writes it, and the caption that must stand just before it.</summary>
    public static readonly TheoryData<string, string> Counts = new()
    {
        { "Canvas/HUD/Coins/CoinCount", "COINS" },
        { "Canvas/HUD/Timer/TimerText", "TIME" },
        { "Canvas/HUD/LivesRow/Lives", "CHANCES" },
        { "Canvas/PausePanel/Balance", "YOUR COINS" },
        { "Canvas/FailedPanel/Balance", "YOUR COINS" },
        { "Canvas/CompletePanel/Balance", "YOUR COINS" },
        { "Canvas/RewardPanel/WinText", "EARNED" },
        { "Canvas/RewardPanel/ScoreBar/ScoreText", "BALANCE" },
    };

    [Theory]
    [MemberData(nameof(Counts))]
    public void Every_count_has_its_caption_just_before_it(string path, string caption)
    {
        var rig = LevelRig.Start("Levels", 4, p => p.Int("initial1", 1));
        // Nine seconds in, the camera hand-over that shows the HUD at 2.5 s is well past.
        rig.RunUntil(9);
        var value = rig.Find<Text>(path);
        var cap = rig.Find<Text>(path + "Caption");
        Assert.Equal(caption, cap.Value.Trim());
        // The gap is taken from the caption's right edge to the count's left edge. With a caption
        // ending at 100, the count may start anywhere from 99.9 to 160; the 0.1 absorbs rounding
        // where the two touch.
        var v = value.RectTransform!.CanvasRect;
        var c = cap.RectTransform!.CanvasRect;
        // Caption text is pushed right and count text left, so the words meet at the shared edge.
        // With other alignments the rectangles could touch and still show a wide hole.
        Assert.Equal(TextAnchor.MiddleRight, cap.Alignment);
        Assert.Equal(TextAnchor.MiddleLeft, value.Alignment);
        // Just before it: touching, or with an icon between.
        Assert.InRange(v.X - c.XMax, -0.1f, 60f);
        Assert.InRange(c.Center.Y, v.Y, v.YMax);
        // A caption never stands alone: shown with its value's text.
        if (value.Value.Length > 0 && value.GameObject.ActiveInHierarchy) Assert.True(cap.GameObject.ActiveInHierarchy);
        // The extra frame gives the display time to hide the caption of a count that is empty.
        if (value.Value.Length == 0) { rig.Frames(1); Assert.False(cap.GameObject.ActiveInHierarchy); }
    }

    [Fact]
    public void The_health_bar_is_labelled_beside_it()
    {
        var rig = LevelRig.Start("Levels", 4, p => p.Int("initial1", 1));
        rig.RunUntil(9);
        var cap = rig.Find<Text>("Canvas/HUD/HealthCaption");
        var bar = rig.Find("Canvas/HUD/Health").RectTransform!.CanvasRect;
        Assert.Equal("HEALTH", cap.Value);
        Assert.True(cap.GameObject.ActiveInHierarchy);
        var c = cap.RectTransform!.CanvasRect;
        // Measured between left edges: the caption must start level with the bar or up to 120
        // units before it. The next check lets its middle stray 4 units above or below the bar.
        Assert.InRange(bar.X - c.X, 0f, 120f);
        Assert.InRange(c.Center.Y, bar.Y - 4f, bar.YMax + 4f);
    }

    [Fact]
    public void The_counts_keep_their_own_texts()
    {
        var rig = LevelRig.Start("Levels", 4, p => { p.Int("initial1", 1); p.Int("Score", 120); });
        rig.RunUntil(9);
        // Coins picked up on this ride start from 0 and are shown apart from the stored balance of
        // 120.
        Assert.Equal(":0", rig.Find<Text>("Canvas/HUD/Coins/CoinCount").Value);
        // The number depends on how long the ride has run, so the pattern fixes the form alone: a
        // colon and digits, with no caption text mixed in.
        Assert.Matches("^:[0-9]+$", rig.TimerText.Value);
        Assert.Equal(":120", rig.BalanceText.Value);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_start_texts_and_the_bonus_pop_up_keep_clear_of_the_buttons(bool tilt)
    {
        // Both stored values are needed for the tilt row: check at 1 makes the hand-over keep the
        // tilt choice. The control mode decides which buttons are shown, so each row tests its own
        // set.
        var rig = LevelRig.Start("Levels", 2, p => { if (tilt) { p.Int("check", 1); p.Int("tilt", 1); } });
        rig.Frames(1);
        rig.Find("Canvas/InstructionPanel").SetActive(true);
        rig.RunUntil(3); // the tutorial is up
        Assert.True(rig.TutorialPanel.ActiveSelf);
        // The close-pass pop-up too: it shows at any moment of the ride.
        var texts = new[] { "Canvas/TutorialPanel/Text", "Canvas/InstructionPanel/Text", "Canvas/StartCountdown/Panel/Count", "Canvas/HUD/ScoreUpdate" }
            .Select(p => rig.Find<Text>(p)).ToList();
        // Buttons hidden in the current mode are dropped, as they cannot be covered. The texts are
        // not filtered, so one that is hidden at this moment is still measured. The NotEmpty check
        // keeps the loops from passing with nothing to compare.
        var buttons = new[] { "Canvas/HUD/Pause", "Canvas/Controls/InnerView", "Canvas/Controls/ControlMode", "Canvas/Controls/Accelerator", "Canvas/Controls/Left", "Canvas/Controls/Right" }
            .Select(rig.Find).Where(b => b.ActiveInHierarchy).ToList();
        Assert.NotEmpty(buttons);
        foreach (var t in texts)
            foreach (var b in buttons)
            {
                var r = t.RectTransform!.CanvasRect;
                var s = b.RectTransform!.CanvasRect;
                // Two rectangles overlap when each starts before the other ends on both axes. The
                // comparisons are strict, so a text ending at 100 beside a button starting at 100
                // is allowed.
                bool overlap = r.X < s.XMax && s.X < r.XMax && r.Y < s.YMax && s.Y < r.YMax;
                Assert.False(overlap, $"{t.GameObject.Name} \"{t.Value}\" runs under {b.Name}");
            }
    }
}
