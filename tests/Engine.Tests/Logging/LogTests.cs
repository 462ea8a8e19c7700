/*
 * Tests the format of a log line by catching it in a sink and taking it apart at its spaces:
 * timestamp with offset, level, message.
 */
using System.Globalization;
using Timberstead.Engine.Diagnostics;

namespace Timberstead.Engine.Tests.Logging;

public class LogTests
{
    [Fact]
    public void ALineCarriesTheDateTheTimeAndItsOffsetThenTheLevelAndTheMessage()
    {
        // The log is static and other tests may write to it meanwhile, so a unique marker picks
        // out this test's line.
        var marker = $"dated line {Guid.NewGuid():N}";
        var lines = new List<string>();
        void Sink(string line)
        {
            lock (lines) lines.Add(line);
        }

        Log.AddSink(Sink);
        var before = DateTimeOffset.Now;
        try
        {
            Log.Warn(marker);
        }
        finally
        {
            Log.RemoveSink(Sink);
        }

        string line;
        lock (lines) line = Assert.Single(lines, l => l.EndsWith(marker, StringComparison.Ordinal));
        // At most three parts, because the message itself contains spaces.
        var parts = line.Split(' ', 3);
        var stamp = DateTimeOffset.ParseExact(parts[0], "yyyy-MM-dd'T'HH:mm:ss.fffzzz", CultureInfo.InvariantCulture);
        Assert.Equal(before.Offset, stamp.Offset);
        // The stamp is cut to milliseconds and may thus lie slightly before the time taken
        // earlier.
        Assert.InRange(stamp, before.AddSeconds(-1), DateTimeOffset.Now.AddSeconds(1));
        Assert.Equal("warn", parts[1]);
        Assert.Equal(marker, parts[2]);
    }
}
