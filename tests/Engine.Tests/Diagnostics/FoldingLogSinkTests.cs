/*
 * Checks that FoldingLogSink drops lines below a level and folds quick repeats of a line into a
 * count. Tests write entries to the sink, move a hand-set clock, and compare the text that reached
 * the capturing sink behind it.
 */
using Huntlands.Engine.Diagnostics;

namespace Huntlands.Engine.Tests.Diagnostics;

public class FoldingLogSinkTests
{
    /// <summary>
    /// The sink reads this field through a lambda, so assigning it moves the sink's time at once.
    /// </summary>
    private double _now;
    private readonly CapturingLogSink _shown = new();

    private FoldingLogSink Sink(LogLevel minimum) => new(_shown, minimum, () => _now);

    private string[] Shown => _shown.Entries.Select(e => e.ToString()).ToArray();

    [Fact]
    public void A_line_repeated_every_frame_shows_once_a_second_with_the_count_of_its_repeats()
    {
        var sink = Sink(LogLevel.Warning);
        // 2.5 seconds of a line logged every frame, with one real error in the middle.
        for (int frame = 0; frame < 150; frame++)
        {
            // At 60 frames a second, frames 60 and 120 fall on exactly 1 and 2 seconds. Each shows
            // the line again, after a count of the 59 repeats since the last showing.
            _now = frame / 60.0;
            sink.Write(new LogEntry(LogLevel.Error, "iss Triger active???"));
            if (frame == 70)
                sink.Write(new LogEntry(LogLevel.Error, "Progress can't be saved"));
        }
        // Frames 121 to 149 are 29 repeats whose second never ran out; disposing writes their
        // count.
        sink.Dispose();

        Assert.Equal(
        [
            "ERROR iss Triger active???",
            "ERROR (the line \"iss Triger active???\" came 59 more times within 1 s of being shown; folded)",
            "ERROR iss Triger active???",
            "ERROR Progress can't be saved",
            "ERROR (the line \"iss Triger active???\" came 59 more times within 1 s of being shown; folded)",
            "ERROR iss Triger active???",
            "ERROR (the line \"iss Triger active???\" came 29 more times within 1 s of being shown; folded)",
        ], Shown);
    }

    [Theory]
    [InlineData(LogLevel.Info, "INFO a|WARN b|ERROR c")]
    [InlineData(LogLevel.Warning, "WARN b|ERROR c")]
    [InlineData(LogLevel.Error, "ERROR c")]
    public void Lines_below_the_chosen_level_are_dropped(LogLevel minimum, string expected)
    {
        using var sink = Sink(minimum);
        sink.Write(new LogEntry(LogLevel.Info, "a"));
        sink.Write(new LogEntry(LogLevel.Warning, "b"));
        sink.Write(new LogEntry(LogLevel.Error, "c"));

        Assert.Equal(expected.Split('|'), Shown);
    }

    [Fact]
    public void The_same_text_at_two_levels_and_a_repeat_of_a_forgotten_line_are_shown()
    {
        var sink = Sink(LogLevel.Info);
        sink.Write(new LogEntry(LogLevel.Info, "x"));
        sink.Write(new LogEntry(LogLevel.Warning, "x"));
        // Well past the one-second window, so "x" is shown afresh. Nothing was folded in between,
        // so no count precedes it.
        _now = 5;
        sink.Write(new LogEntry(LogLevel.Info, "other"));
        sink.Write(new LogEntry(LogLevel.Info, "x"));
        sink.Dispose();
        // Written after disposal, so the expected list leaves it out.
        sink.Write(new LogEntry(LogLevel.Error, "after the end"));

        Assert.Equal(["INFO x", "WARN x", "INFO other", "INFO x"], Shown);
    }
}
