/*
 * Checks the length limit on log messages by logging through the static Log and reading back the
 * single entry that a CapturingLogSink caught.
 */
namespace Vellowick.Engine.Tests.Core;

public class LogTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(Log.MaxMessageLength)]
    public void A_message_up_to_the_limit_is_written_as_it_is(int length)
    {
        using var log = new CapturingLogSink();
        var message = new string('a', length);
        Log.Warning(message);
        Assert.Equal(message, Assert.Single(log.Entries).Message);
    }

    [Fact]
    public void A_longer_message_is_cut_saying_how_much_was_left_out()
    {
        using var log = new CapturingLogSink();
        Log.Error("Failed to parse toml:\n" + new string('x', 30_000_000));

        var written = Assert.Single(log.Entries).Message;
        Assert.StartsWith("Failed to parse toml:\nxxx", written, StringComparison.Ordinal);
        // The prefix is 22 characters long, newline included, and the count left out is the whole
        // length less the limit.
        Assert.EndsWith($"… ({30_000_000 + 22 - Log.MaxMessageLength} more characters left out)", written, StringComparison.Ordinal);
        Assert.True(written.Length < Log.MaxMessageLength + 100);
    }

    [Fact]
    public void A_cut_never_splits_a_character_in_two()
    {
        using var log = new CapturingLogSink();
        // Each coin takes two UTF-16 units and the first one starts at the last index within the
        // limit, so a plain cut would keep half of it. The cut must come one unit earlier, which
        // puts the ellipsis at that index.
        Log.Info(new string('a', Log.MaxMessageLength - 1) + string.Concat(Enumerable.Repeat("🪙", 10)));

        var written = Assert.Single(log.Entries).Message;
        Assert.False(char.IsHighSurrogate(written[Log.MaxMessageLength - 2]) && !char.IsLowSurrogate(written[Log.MaxMessageLength - 1]));
        Assert.Equal('…', written[Log.MaxMessageLength - 1]);
    }
}
