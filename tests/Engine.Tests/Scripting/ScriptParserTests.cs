/*
 * Checks how script text becomes typed commands and how bad text is reported. Good lines go
 * through Script.Parse and are compared with expected command records that carry the line number;
 * Source is usually blanked first, so the expected records needn't repeat the text. Bad lines have
 * to raise ScriptParseException, whose Errors give a line and a message for each. The error
 * theories match only a fragment of the message, which leaves the rest of the wording free to
 * change.
 */
using Huntlands.Engine.Input;
using Huntlands.Engine.Scripting;

namespace Huntlands.Engine.Tests.Scripting;

public class ScriptParserTests
{
    [Fact]
    public void Reads_every_command_with_its_line_and_skips_comments_and_blank_lines()
    {
        var script = Script.Parse("""
            # a smoke run
            waitfor scene 0      # default timeout

            waitfor active "Main Menu" 5
            waitfor log "Scene 1 'Menu' loaded." 2.5
            click newScene(2)
            click Coin#3
            press Space
            press Escape 0.5
            hold w 2
            mouse 640 360
            drag 10 20 30 40 0.25
            screenshot shots/a.png
            expect scene 1
            expect active Panel
            expect inactive Panel
            expect text Title "Huntlands \"demo\""
            expect pref TotalCoins 400
            expect pref Volume 0.5
            expect log "loaded"
            expect nolog "Exception"
            wait 1.5
            quit
            """);

        var c = script.Commands;
        Assert.Equal(21, c.Count);
        // An omitted timeout is filled in with the default, and the scene index is kept both as
        // text and as Number.
        Assert.Equal(new WaitForCommand(2, new Condition(ConditionKind.Scene, "0", Number: 0), Script.DefaultTimeoutSeconds), c[0] with { Source = "" });
        // Source stops before the trailing comment and the spaces in front of it.
        Assert.Equal("waitfor scene 0", c[0].Source);
        Assert.Equal(new WaitForCommand(4, new Condition(ConditionKind.Active, "Main Menu"), 5), c[1] with { Source = "" });
        Assert.Equal(new Condition(ConditionKind.Log, "Scene 1 'Menu' loaded."), ((WaitForCommand)c[2]).Condition);
        Assert.Equal(2.5, ((WaitForCommand)c[2]).TimeoutSeconds);
        // Parentheses are part of the name, so newScene(2) stays whole with index 0, while Coin#3
        // splits into Coin and 3.
        Assert.Equal(new ClickCommand(6, "newScene(2)", 0), c[3] with { Source = "" });
        Assert.Equal(new ClickCommand(7, "Coin", 3), c[4] with { Source = "" });
        // press and hold give the same kind of command. A press without a time has 0 seconds, and
        // key names ignore case, as the w below shows.
        Assert.Equal(new KeyCommand(8, Key.Space, 0), c[5] with { Source = "" });
        Assert.Equal(new KeyCommand(9, Key.Escape, 0.5), c[6] with { Source = "" });
        Assert.Equal(new KeyCommand(10, Key.W, 2), c[7] with { Source = "" });
        Assert.Equal(new MouseCommand(11, 640, 360), c[8] with { Source = "" });
        Assert.Equal(new DragCommand(12, 10, 20, 30, 40, 0.25), c[9] with { Source = "" });
        Assert.Equal(new ScreenshotCommand(13, "shots/a.png"), c[10] with { Source = "" });
        Assert.Equal(new Condition(ConditionKind.Text, "Title", Value: "Huntlands \"demo\""), ((ExpectCommand)c[14]).Condition);
        // A pref value has to be numeric but is kept as the text that was written.
        Assert.Equal(new Condition(ConditionKind.Pref, "Volume", Value: "0.5"), ((ExpectCommand)c[16]).Condition);
        Assert.Equal(ConditionKind.NoLog, ((ExpectCommand)c[18]).Condition.Kind);
        Assert.Equal(new WaitCommand(22, 1.5), c[19] with { Source = "" });
        Assert.IsType<QuitCommand>(c[^1]);
    }

    [Theory]
    [InlineData("jump 3", 1, "unknown command 'jump'")]
    [InlineData("wait\nwait 1", 1, "usage: wait SECONDS")]
    [InlineData("wait 1\nwait soon", 2, "must be a number of seconds")]
    [InlineData("wait -1", 1, "must be a number of seconds")]
    [InlineData("\n\nwaitfor scene", 3, "waitfor scene needs a build index")]
    [InlineData("waitfor scene x", 1, "needs a build index")]
    [InlineData("waitfor inactive Panel", 1, "waitfor cannot wait for 'inactive'")]
    [InlineData("waitfor active Panel 3 4", 1, "unexpected '4'")]
    [InlineData("waitfor log loaded", 1, "in double quotes")]
    [InlineData("click Coin Fire", 1, "usage: click, click NAME")]
    [InlineData("click Coin#x", 1, "NAME#K")]
    [InlineData("type Hare", 1, "type needs the text in double quotes")]
    [InlineData("type", 1, "usage: type")]
    [InlineData("press Jump", 1, "unknown key 'Jump'")]
    [InlineData("press 27", 1, "unknown key '27'")]
    [InlineData("hold W", 1, "usage: hold KEY SECONDS")]
    [InlineData("mouse 1", 1, "usage: mouse X Y")]
    [InlineData("mouse left 2", 1, "coordinate")]
    [InlineData("drag 1 2 3 4", 1, "usage: drag")]
    [InlineData("expect", 1, "expect needs a check")]
    [InlineData("expect colour Sky", 1, "expect cannot check 'colour'")]
    [InlineData("expect text Title Hello", 1, "in double quotes")]
    [InlineData("expect pref Coins many", 1, "numeric value")]
    [InlineData("expect pref Coins", 1, "needs a numeric value")]
    [InlineData("expect scene 1 2", 1, "unexpected '2'")]
    [InlineData("expect log \"open", 1, "not closed")]
    [InlineData("expect log \"a\"b", 1, "closing double quote")]
    [InlineData("quit now", 1, "usage: quit")]
    [InlineData("screenshot", 1, "usage: screenshot PATH")]
    public void Bad_lines_are_reported_with_their_line_number(string text, int line, string fragment)
    {
        var e = Assert.Throws<ScriptParseException>(() => Script.Parse(text, "t.script"));
        Assert.Equal(line, e.Line);
        Assert.Contains(fragment, e.Errors[0].Message);
        Assert.StartsWith($"t.script:{line}: ", e.Message);
    }

    /// <summary>
    /// A single digit names a key, so 1 becomes D1. The expected keys stand in the order they were
    /// written, and a press without a time gets 0 seconds.
    /// </summary>
    [Theory]
    [InlineData("hold LeftShift+W 2.5", 2.5, new[] { Key.LeftShift, Key.W })]
    [InlineData("press leftcontrol+a", 0.0, new[] { Key.LeftControl, Key.A })]
    [InlineData("hold W+A+LeftShift 1", 1.0, new[] { Key.W, Key.A, Key.LeftShift })]
    [InlineData("press 1+Enter 0.5", 0.5, new[] { Key.D1, Key.Enter })]
    public void A_key_combination_is_keys_joined_by_plus(string line, double seconds, Key[] keys)
    {
        var command = Assert.IsType<KeyCommand>(Assert.Single(Script.Parse(line).Commands));
        // The parsed command can't hold the test's own array, so this passes only if equality
        // compares the keys themselves and not the reference.
        Assert.Equal(new KeyCommand(1, keys, seconds), command with { Source = "" });
    }

    /// <summary>
    /// Empty pieces are refused wherever a plus leaves them: at the end, at the start or between
    /// two. W+w is a repeat because case is ignored, and quotes keep LeftShift+W as one name, which
    /// matches no key.
    /// </summary>
    [Theory]
    [InlineData("hold LeftShift+ 1", "keys joined by '+'")]
    [InlineData("hold +W 1", "keys joined by '+'")]
    [InlineData("press W++A", "keys joined by '+'")]
    [InlineData("hold W+Jump 1", "unknown key 'Jump'")]
    [InlineData("hold W+w 1", "each key once")]
    [InlineData("hold \"LeftShift+W\" 1", "unknown key 'LeftShift+W'")]
    [InlineData("hold LeftShift+W", "usage: hold KEY SECONDS")]
    public void A_bad_key_combination_is_reported(string line, string fragment)
    {
        var e = Assert.Throws<ScriptParseException>(() => Script.Parse(line, "t.script"));
        Assert.Contains(fragment, e.Errors[0].Message);
    }

    /// <summary>
    /// Held in a property because attribute arguments can't be records. Leaving out the keys gives
    /// an empty list, and leaving out until gives a null condition.
    /// </summary>
    public static TheoryData<string, SteerCommand> SteerLines => new()
    {
        { "steer Pointer 2", new SteerCommand(1, "Pointer", 2, [], null) },
        { "steer Pointer 60 LeftShift+LeftControl", new SteerCommand(1, "Pointer", 60, [Key.LeftShift, Key.LeftControl], null) },
        {
            "steer \"Target Arrow\" 90 LeftShift until text Tracker \"Deer 1/2\"",
            new SteerCommand(1, "Target Arrow", 90, [Key.LeftShift], new Condition(ConditionKind.Text, "Tracker", Value: "Deer 1/2"))
        },
        { "steer Pointer 5 until inactive Pointer", new SteerCommand(1, "Pointer", 5, [], new Condition(ConditionKind.Inactive, "Pointer")) },
        { "steer Pointer 5 until log \"won\"", new SteerCommand(1, "Pointer", 5, [], new Condition(ConditionKind.Log, "won")) },
    };

    [Theory]
    [MemberData(nameof(SteerLines))]
    public void Steer_reads_the_element_the_time_the_keys_held_with_it_and_the_check_that_ends_it(string line, SteerCommand expected)
    {
        var command = Assert.IsType<SteerCommand>(Assert.Single(Script.Parse(line).Commands));
        Assert.Equal(expected, command with { Source = "" });
    }

    /// <summary>
    /// W is refused because steering presses the movement keys itself. The 3 after the until check
    /// is refused because steer takes its seconds before the check, unlike waitfor, which takes a
    /// timeout at the end.
    /// </summary>
    [Theory]
    [InlineData("steer Pointer", "usage: steer NAME SECONDS")]
    [InlineData("steer Pointer soon", "must be a number of seconds")]
    [InlineData("steer Pointer 5 Jump", "unknown key 'Jump'")]
    [InlineData("steer Pointer 5 LeftShift+W", "steer holds W, A, S and D itself")]
    [InlineData("steer Pointer 5 LeftShift until", "until needs a check")]
    [InlineData("steer Pointer 5 LeftShift when active X", "unexpected 'when'")]
    [InlineData("steer Pointer 5 until colour Sky", "until cannot check 'colour'")]
    [InlineData("steer Pointer 5 until active X 3", "unexpected '3' after until active")]
    [InlineData("steer \"\" 5", "an object name cannot be empty")]
    public void A_bad_steer_line_is_reported(string line, string fragment)
    {
        var e = Assert.Throws<ScriptParseException>(() => Script.Parse(line, "t.script"));
        Assert.Contains(fragment, e.Errors[0].Message);
    }

    /// <summary>
    /// The sign is split from the number, so &gt;0 gives More and 0, while Value keeps the text as
    /// written. The words within 12.5 of Player add the distance and the name of the object it is
    /// measured from.
    /// </summary>
    public static TheoryData<string, Condition> CountChecks => new()
    {
        { "expect count Deer 3", new Condition(ConditionKind.Count, "Deer", Value: "3", Count: new CountRule(CountComparison.Equal, 3)) },
        { "expect count Deer >0", new Condition(ConditionKind.Count, "Deer", Value: ">0", Count: new CountRule(CountComparison.More, 0)) },
        { "expect count Deer <12", new Condition(ConditionKind.Count, "Deer", Value: "<12", Count: new CountRule(CountComparison.Fewer, 12)) },
        {
            "expect count \"Roe Deer\" 0 within 12.5 of Player",
            new Condition(ConditionKind.Count, "Roe Deer", Value: "0", Count: new CountRule(CountComparison.Equal, 0, 12.5f, "Player"))
        },
    };

    [Theory]
    [MemberData(nameof(CountChecks))]
    public void A_count_check_reads_the_name_the_number_and_the_neighbourhood(string line, Condition expected)
    {
        var command = Assert.IsType<ExpectCommand>(Assert.Single(Script.Parse(line).Commands));
        Assert.Equal(expected, command.Condition);
    }

    [Fact]
    public void A_change_is_measured_against_an_earlier_count_of_the_same_objects_in_the_same_neighbourhood()
    {
        var script = Script.Parse("""
            waitfor count Deer >0 5
            expect count Deer -1
            expect count Deer 2 within 10 of Player
            aim Deer 3 W until count Deer +2 within 10 of Player
            """);
        var change = ((ExpectCommand)script.Commands[1]).Condition.Count!;
        Assert.Equal((CountComparison.Change, -1), (change.Comparison, change.Number));
        Assert.Equal(5, ((WaitForCommand)script.Commands[0]).TimeoutSeconds);
        var aim = Assert.IsType<AimCommand>(script.Commands[3]);
        Assert.Equal(new AimCommand(4, "Deer", 3, [Key.W], new Condition(ConditionKind.Count, "Deer", Value: "+2",
            Count: new CountRule(CountComparison.Change, 2, 10f, "Player"))), aim with { Source = "" });

        // Here the one earlier count is within 10 of Player. Counting everywhere, or within 9, is
        // a different measurement, so both later lines fail and both are listed.
        var e = Assert.Throws<ScriptParseException>(() => Script.Parse("expect count Deer 2 within 10 of Player\nexpect count Deer -1\nexpect count Deer +0 within 9 of Player"));
        Assert.Equal([2, 3], e.Errors.Select(x => x.Line));
        Assert.EndsWith("no earlier line checks Deer", e.Errors[0].Message);
        Assert.EndsWith("no earlier line checks Deer within 9 of Player", e.Errors[1].Message);
    }

    /// <summary>
    /// Counts are whole numbers, so 2.5 is refused. In the waitfor row, 3 is read as the timeout
    /// and only 4 is left over. The checks count and number keep separate histories: a count of
    /// Total gives number Total nothing to measure a change from.
    /// </summary>
    [Theory]
    [InlineData("expect count Deer", "needs a number")]
    [InlineData("expect count Deer many", "needs a number")]
    [InlineData("expect count Deer >", "needs a number")]
    [InlineData("expect count Deer 2.5", "needs a number")]
    [InlineData("expect count Deer 2 within 5", "within DISTANCE of NAME")]
    [InlineData("expect count Deer 2 within 5 from Player", "within DISTANCE of NAME")]
    [InlineData("expect count Deer 2 within far of Player", "within needs a distance")]
    [InlineData("expect count Deer 2 near Player", "unexpected 'near'")]
    [InlineData("waitfor count Deer 2 within 5 of Player 3 4", "unexpected '4'")]
    [InlineData("expect number Total", "needs a number")]
    [InlineData("expect number Total +1", "no earlier line checks number Total")]
    [InlineData("expect count Total 3\nexpect number Total -1", "no earlier line checks number Total")]
    [InlineData("aim Deer", "usage: aim NAME SECONDS")]
    [InlineData("aim Deer 5 W until", "until needs a check")]
    public void A_bad_count_or_aim_line_is_reported(string line, string fragment)
    {
        var e = Assert.Throws<ScriptParseException>(() => Script.Parse(line, "t.script"));
        Assert.Contains(fragment, e.Errors[0].Message);
    }

    [Fact]
    public void Click_alone_clicks_where_the_pointer_is_and_type_takes_quoted_text()
    {
        // A # after a space starts a comment, so the second line is a bare click, whereas in
        // Coin#3 it belongs to the word.
        var c = Script.Parse("click\nclick # on the deer\ntype \"Red Stag\"\naim Cairn 4\naim Deer 30 LeftShift+W").Commands;
        Assert.Equal(new ClickHereCommand(1), c[0] with { Source = "" });
        Assert.Equal(new ClickHereCommand(2), c[1] with { Source = "" });
        Assert.Equal(new TypeCommand(3, "Red Stag"), c[2] with { Source = "" });
        Assert.Equal(new AimCommand(4, "Cairn", 4, [], null), c[3] with { Source = "" });
        Assert.Equal(new AimCommand(5, "Deer", 30, [Key.LeftShift, Key.W], null), c[4] with { Source = "" });
    }

    [Fact]
    public void Every_bad_line_is_listed_before_anything_runs()
    {
        var e = Assert.Throws<ScriptParseException>(() => Script.Parse("wait 1\nfly\nwait 2\nwait x\n"));
        Assert.Equal([2, 4], e.Errors.Select(x => x.Line));
    }

    [Fact]
    public void A_missing_file_is_a_clear_error()
    {
        // The fresh GUID keeps the path from matching an existing file. Load has to turn the
        // failed read into a ScriptParseException, so a caller can handle missing and malformed
        // scripts the same way.
        string path = Path.Combine(Path.GetTempPath(), $"no-such-{Guid.NewGuid():N}.script");
        var e = Assert.Throws<ScriptParseException>(() => Script.Load(path));
        Assert.Contains(path, e.Message);
        Assert.Contains("cannot read the script", e.Message);
    }
}
