/*
 * Tests LevelData, which reads, checks and looks up the list of levels, through its three ways in:
 * Parse for JSON text, Load for a path and Of for levels built in code. Bad input ends in a
 * LevelDataException whose message narrows from the file to the level, the object and the field,
 * so that whoever edits the file can find the mistake. Of has no file to name, and its messages
 * start at the level. One test reads the shipped level file against the game's own build list, so
 * an edit to either can make it fail.
 */
using Freewheel.Game.Content;
using Freewheel.Game.Scenes;

namespace Freewheel.Game.Tests.Level;

public class LevelDataTests
{
    /// <summary>
    /// A valid sample that also leaves things out: level 1 has no time, level 2 has no objects and
    /// neither gives its collision chances, so the defaults are tested along with the reading. Both
    /// levels use "LevelScene 1", which the test of the build list relies on.
    /// </summary>
    const string Good = """
    { "levels": [
      { "level": 1, "scene": "LevelScene 1", "length": 300, "checkpoint": 100, "objects": [
        { "kind": "coins", "z": 20, "x": 0, "count": 5, "spacing": 6, "sway": 1.5, "period": 60 },
        { "kind": "failZone", "z": 150, "x": 3, "width": 2, "type": "water" } ] },
      { "level": 2, "scene": "LevelScene 1", "length": 400, "time": 60, "checkpoint": 120 }
    ] }
    """;

    [Fact]
    public void A_good_file_loads_with_its_defaults()
    {
        var data = LevelData.Parse(Good, "levels.json");
        Assert.Equal(2, data.Levels.Count);
        var one = data.Get(1)!;
        // Level 1 may leave out its time and then reads 0; the same omission in level 2 is refused
        // below.
        Assert.Equal(0, one.Time);
        Assert.Equal(3, one.CollisionChances);
        Assert.Equal(2, one.Objects.Count);
        // Fields that belong to one kind of object are looked up by name with a fallback. The
        // fallbacks passed here differ from the file's values, so a failed lookup would show.
        Assert.Equal(5, one.Objects[0].Int("count", 0));
        Assert.Equal("water", one.Objects[1].String("type", ""));
        Assert.Equal(60, data.Get(2)!.Time);
        Assert.Null(data.Get(3));
    }

    /// <summary>
    /// Objects are counted from 0 in the messages. Several limits are worked out from more than one
    /// field. Ten coins from z = 280 at spacing 5 end at 280 + 9 × 5 = 325, past the length of 300.
    /// A row at x = 3 with sway 2 reaches 5, which is off the road. A volume of length 4 at z = 200
    /// starts at 198, so its pad may stand no further on than 188, and 195 is too close.
    /// </summary>
    [Theory]
    [InlineData("""{ "levels": [ { "level": 1, "scene": "LevelScene 1", "length": 300 } ] }""", "level 1: field 'checkpoint': missing")]
    [InlineData("""{ "levels": [ { "level": 2, "scene": "LevelScene 1", "length": 300, "checkpoint": 50 } ] }""", "level 2: field 'time'")]
    [InlineData("""{ "levels": [ { "level": 1, "scene": "LevelScene 1", "length": "far", "checkpoint": 50 } ] }""", "level 1: field 'length': must be a number")]
    [InlineData("""{ "levels": [ { "level": 1, "scene": "LevelScene 1", "length": 300, "checkpoint": 400 } ] }""", "level 1: field 'checkpoint'")]
    [InlineData("""{ "levels": [ { "level": 1, "scene": "LevelScene 1", "length": 300, "checkpoint": 50, "speed": 3 } ] }""", "level 1: field 'speed': unknown field")]
    [InlineData("""{ "levels": [ { "level": 1, "scene": "LevelScene 1", "length": 300, "checkpoint": 50 }, { "level": 1, "scene": "LevelScene 1", "length": 300, "checkpoint": 50 } ] }""", "level 1: field 'level': appears twice")]
    [InlineData("""{ "levels": [ { "level": 1, "scene": "LevelScene 1", "length": 300, "checkpoint": 50, "objects": [ { "kind": "coin" } ] } ] }""", "level 1, object 0 (coin): field 'z': missing")]
    [InlineData("""{ "levels": [ { "level": 1, "scene": "LevelScene 1", "length": 300, "checkpoint": 50, "objects": [ { "kind": "coin", "z": 10 }, { "kind": "dragon", "z": 5 } ] } ] }""", "level 1, object 1: field 'kind': unknown kind \"dragon\"")]
    [InlineData("""{ "levels": [ { "level": 1, "scene": "LevelScene 1", "length": 300, "checkpoint": 50, "objects": [ { "kind": "coin", "z": 10, "x": 6 } ] } ] }""", "level 1, object 0 (coin): field 'x': must lie on the road")]
    [InlineData("""{ "levels": [ { "level": 1, "scene": "LevelScene 1", "length": 300, "checkpoint": 50, "objects": [ { "kind": "coin", "z": 350 } ] } ] }""", "level 1, object 0 (coin): field 'z': must lie on the course")]
    [InlineData("""{ "levels": [ { "level": 1, "scene": "LevelScene 1", "length": 300, "checkpoint": 50, "objects": [ { "kind": "coins", "z": 280, "count": 10, "spacing": 5 } ] } ] }""", "level 1, object 0 (coins): field 'count': the last coin would stand at z = 325")]
    [InlineData("""{ "levels": [ { "level": 1, "scene": "LevelScene 1", "length": 300, "checkpoint": 50, "objects": [ { "kind": "coins", "z": 20, "x": 3, "sway": 2 } ] } ] }""", "level 1, object 0 (coins): field 'sway': the row would leave the road")]
    [InlineData("""{ "levels": [ { "level": 1, "scene": "LevelScene 1", "length": 300, "checkpoint": 50, "objects": [ { "kind": "failZone", "z": 20, "type": "lava" } ] } ] }""", "level 1, object 0 (failZone): field 'type': must be one of barrier, gap, water")]
    [InlineData("""{ "levels": [ { "level": 1, "scene": "LevelScene 1", "length": 300, "checkpoint": 50, "objects": [ { "kind": "coin", "z": 20, "width": 2 } ] } ] }""", "level 1, object 0 (coin): field 'width': unknown field for coin")]
    [InlineData("""{ "levels": [ { "level": 1, "scene": "LevelScene 1", "length": 300, "checkpoint": 50, "objects": [ { "kind": "switchOff", "z": 200, "padX": 2 } ] } ] }""", "level 1, object 0 (switchOff): field 'padZ': a pad needs both padX and padZ")]
    [InlineData("""{ "levels": [ { "level": 1, "scene": "LevelScene 1", "length": 300, "checkpoint": 50, "objects": [ { "kind": "switchOff", "z": 200, "length": 4, "padX": 2, "padZ": 195 } ] } ] }""", "field 'padZ': must lie at least 10 before the volume it switches on (which starts at z = 198)")]
    [InlineData("""{ "levels": [ { "level": 1, "scene": "LevelScene 1", "length": 300, "checkpoint": 50, "objects": [ { "kind": "switchOff", "z": 200, "padX": 5, "padZ": 150 } ] } ] }""", "field 'padX': must be between")]
    [InlineData("""{ "levels": [ { "level": 1, "scene": "LevelScene 1", "length": 300, "checkpoint": 50, } ] """, "not valid JSON")]
    [InlineData("""[ 1, 2 ]""", "the top level must be an object")]
    public void A_malformed_file_names_the_file_level_object_and_field(string json, string expected)
    {
        var e = Assert.Throws<LevelDataException>(() => LevelData.Parse(json, "levels.json"));
        // The file name must come first even when the JSON cannot be read and there is no level to
        // point to. The rest is matched as a part, so the wording around it can change freely.
        Assert.StartsWith("levels.json: ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void A_scene_outside_the_build_list_is_refused()
    {
        // The same text parses when no scene list is passed, so this refusal comes from the list
        // alone.
        var e = Assert.Throws<LevelDataException>(() => LevelData.Parse(Good, "levels.json", new[] { "LevelScene 2" }));
        Assert.Contains("level 1: field 'scene': no scene named \"LevelScene 1\"", e.Message);
    }

    [Fact]
    public void A_missing_file_is_named()
    {
        // The failed read surfaces as the same exception type as bad content, and the message
        // starts with the bare file name, not the folder it was looked for in.
        var e = Assert.Throws<LevelDataException>(() => LevelData.Load(Path.Combine(Path.GetTempPath(), "no-such-dir-fw", "levels.json")));
        Assert.StartsWith("levels.json: cannot be read", e.Message);
    }

    [Fact]
    public void The_shipped_file_holds_every_level_in_the_build_list_scenes()
    {
        var names = GameSetup.BuildList().Select(s => s.Name).ToList();
        var data = LevelData.Parse(File.ReadAllText(LevelData.DefaultPath), LevelData.FileName, names);
        // Comparing the whole sequence rules out a gap, a duplicate and a wrong order at once.
        Assert.Equal(Enumerable.Range(1, 20), data.Levels.Select(l => l.Level));
        // Level 1 is left out because it may go without a time.
        Assert.All(data.Levels.Where(l => l.Level >= 2), l => Assert.True(l.Time > 0));
        // Real courses, not a sprint: the shortest is the first.
        Assert.All(data.Levels, l => Assert.True(l.Length >= 400, $"level {l.Level}: {l.Length} m"));
        Assert.All(data.Levels, l => Assert.Contains(l.Objects, o => o.Kind == "coins"));
    }

    [Fact]
    public void Levels_made_in_code_are_kept_in_order_and_found_by_number_and_scene()
    {
        // Handed over as 7, 2, 1, the levels come back sorted. MaxLevel is the highest number, 7,
        // and not the count of 3, so numbers may have gaps.
        var data = LevelData.Of(new[] { TestCourse.Level(7), TestCourse.Level(2, time: -4), TestCourse.Level(1) });
        Assert.Equal(new[] { 1, 2, 7 }, data.Levels.Select(l => l.Level));
        Assert.Equal(7, data.MaxLevel);
        Assert.Equal(-4, data.Get(2)!.Time); // a value a file may not hold, for a behaviour that must survive it
        Assert.Null(data.Get(3));
        // Level 7 belongs to another scene, so this checks both the filter and that the order is
        // kept.
        Assert.Equal(new[] { 1, 2 }, data.ForScene("LevelScene 1").Select(l => l.Level));
    }

    /// <summary>
    /// Even for levels made in code the number is checked, because Get finds a level by it: a
    /// second level 1 would make the lookup ambiguous, and numbering starts at 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2, 1 }, "level 1: field 'level': appears twice")]
    [InlineData(new[] { 0 }, "level 0: field 'level': must be 1 or more")]
    public void Levels_made_in_code_refuse_what_the_builder_cannot_place(int[] numbers, string message)
    {
        var e = Assert.Throws<LevelDataException>(() => LevelData.Of(numbers.Select(n => TestCourse.Level(n))));
        // With no file name in front, the whole message is compared and not just a part of it.
        Assert.Equal(message, e.Message);
    }
}
