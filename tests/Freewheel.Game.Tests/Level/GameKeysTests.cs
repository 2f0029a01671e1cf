/*
 * Checks the static GameKeys helpers that turn mode text and stored preferences into game state,
 * and the exact Prefs keys and values they write. The tests that touch storage first build a
 * runtime over a new data folder, then go through the static Prefs and GameKeys, so the Fresh call
 * has to come before either is used. The tests of mode text and item keys compare plain strings
 * and need no runtime.
 */
using Freewheel.Engine;
using Freewheel.Game.Level;
using Freewheel.Game.Scenes;

namespace Freewheel.Game.Tests.Level;

public class GameKeysTests
{
    /// <summary>
    /// The new Guid in the path gives each call a folder no other test has used, so a value stored
    /// by one test cannot reach the next. Callers drop the returned runtime and read through the
    /// static classes instead.
    /// </summary>
    static Runtime Fresh() => new(new RuntimeOptions
    {
        DataDir = Path.Combine(Path.GetTempPath(), "freewheel-level-tests", Guid.NewGuid().ToString("N")),
    });

    [Theory]
    [InlineData("Levels", ModeKind.Levels)]
    [InlineData("Endless OneWay", ModeKind.Endless)]
    [InlineData("EndlessLevels", ModeKind.Levels)] // both words: "Levels" is tested first
    [InlineData("PlayLevelsButton", ModeKind.Levels)]
    [InlineData("levels", ModeKind.Neither)]      // case matters
    [InlineData("", ModeKind.Neither)]
    [InlineData(null, ModeKind.Neither)]
    public void Mode_text_is_tested_for_levels_first(string? text, ModeKind kind) => Assert.Equal(kind, GameKeys.ModeOf(text));

    [Theory]
    [InlineData("CharacterIsUnlock", 3, "CharacterIsUnlock3")]
    [InlineData("CycleIsUnlock", 0, "CycleIsUnlock0")]
    [InlineData("CycleIsUnlock", 12, "CycleIsUnlock12")]
    public void Item_keys_are_prefix_and_decimal_index(string prefix, int index, string key) =>
        Assert.Equal(key, GameKeys.ItemKey(prefix, index));

    [Fact]
    public void Ownership_is_the_key_being_there_whatever_its_value()
    {
        Fresh();
        Assert.False(GameKeys.CycleOwned(2));
        Prefs.SetString("CycleIsUnlock2", "");
        Assert.True(GameKeys.CycleOwned(2));
        // The two unlock helpers store different words, so a check on the text would have to know
        // both; asking whether the key exists does not.
        GameKeys.UnlockCharacter(4);
        GameKeys.UnlockCycle(1);
        Assert.Equal("Unlocked", Prefs.GetString("CharacterIsUnlock4"));
        Assert.Equal("Unlock", Prefs.GetString("CycleIsUnlock1"));
    }

    [Fact]
    public void A_fresh_installation_reads_its_defaults()
    {
        Fresh();
        Assert.Equal(0, GameKeys.Level);
        Assert.Equal(ModeKind.Neither, GameKeys.CurrentMode);
        Assert.Equal(0, GameKeys.CoinBalance);
        Assert.Equal(0, GameKeys.UnlockedLevels);
        Assert.True(GameKeys.SoundOn);
        Assert.False(GameKeys.ControlChosen);
        Assert.False(GameKeys.ButtonsTutorialShown);
    }

    [Fact]
    public void Choosing_a_mode_writes_its_keys_and_pausing_forgets_them()
    {
        Fresh();
        GameKeys.SelectButtonsMode();
        Assert.Equal((1, 0, 1), (Prefs.GetInt("check"), Prefs.GetInt("tilt"), Prefs.GetInt("handle")));
        // Selecting buttons wrote 1 here. Clearing it by hand shows that SelectTiltMode leaves
        // check alone: it stays 0 while tilt and handle swap.
        Prefs.SetInt("check", 0);
        GameKeys.SelectTiltMode();
        Assert.Equal((0, 1, 0), (Prefs.GetInt("check"), Prefs.GetInt("tilt"), Prefs.GetInt("handle")));
        GameKeys.RecordPanelControlMode(tilt: true);
        // Pausing zeroes check, tilt and handle, but ControlMode must still read 1 afterwards.
        GameKeys.ResetControlModeOnPause();
        Assert.Equal((0, 0, 0), (Prefs.GetInt("check"), Prefs.GetInt("tilt"), Prefs.GetInt("handle")));
        Assert.Equal(1, Prefs.GetInt("ControlMode"));
    }

    /// <summary>
    /// -3.7 separates truncation from rounding down, which would give -4, and 12.9 rules out
    /// rounding to nearest, which would give 13. The 999 stored first shows that a lower score
    /// replaces a higher one, whatever the key's name suggests.
    /// </summary>
    [Theory]
    [InlineData(12.9f, 12)]
    [InlineData(-3.7f, -3)]
    public void Last_scores_are_stored_truncated_toward_zero(float score, int stored)
    {
        Fresh();
        Prefs.SetInt("bestScoreBomb", 999);
        GameKeys.StoreLastScore("Bomb", score);
        Assert.Equal(stored, Prefs.GetInt("bestScoreBomb"));
    }

    /// <summary>
    /// The balance lives under the key Score. Each call returns the sum it has just stored, 40 + 10
    /// = 50 and then 50 - 30 = 20, so a negative amount spends coins.
    /// </summary>
    [Fact]
    public void Coins_are_read_modify_write()
    {
        Fresh();
        Prefs.SetInt("Score", 40);
        Assert.Equal(50, GameKeys.AddCoins(10));
        Assert.Equal(20, GameKeys.AddCoins(-30));
        Assert.Equal(20, Prefs.GetInt("Score"));
    }
}
