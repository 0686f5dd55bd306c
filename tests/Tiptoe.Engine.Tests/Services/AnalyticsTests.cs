/*
 * Runs Analytics against a log file in a temporary folder and reads the file back as raw bytes.
 * When enabled, SendEvent appends one JSON object per event, ended by a newline; when disabled, it
 * neither records the event nor creates the file. ContentFixture owns the folder and is disposed
 * with the test class.
 */
using System.Globalization;
using System.Text.Json;
using Tiptoe.Engine.Services;
using Tiptoe.Engine.Tests.Content;

namespace Tiptoe.Engine.Tests.Services;

public sealed class AnalyticsTests : IDisposable
{
    private readonly ContentFixture _folder = new();

    private string LogPath => Path.Combine(_folder.Root, "analytics.jsonl");

    public void Dispose() => _folder.Dispose();

    [Fact]
    public async Task SentEvents_AreOneJsonObjectPerLine_FromTheFirstByteOfTheFile()
    {
        var analytics = new Analytics(LogPath);
        Assert.Equal(AnalyticsStatus.Available, await analytics.CheckAndFixDependenciesAsync());

        analytics.SendEvent("level_start");
        analytics.SendEvent("level_complete");

        // Bytes, not text: a text reader would swallow a byte order mark, and the first byte has
        // to be the brace itself.
        var bytes = File.ReadAllBytes(LogPath);
        Assert.Equal((byte)'{', bytes[0]);
        Assert.Equal((byte)'\n', bytes[^1]);
        var lines = SplitLines(bytes);
        Assert.Equal(2, lines.Count);
        var names = new List<string>();
        foreach (var line in lines)
        {
            using var doc = JsonDocument.Parse(line);
            names.Add(doc.RootElement.GetProperty("event").GetString()!);
            // RoundtripKind keeps the kind written in the text; without it a UTC time would be
            // converted to local and the check below would fail.
            var time = DateTime.Parse(doc.RootElement.GetProperty("time").GetString()!, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);
            Assert.Equal(DateTimeKind.Utc, time.Kind);
        }

        Assert.Equal(new[] { "level_start", "level_complete" }, names);
    }

    [Fact]
    public void SwitchedOff_SendsAndWritesNothing()
    {
        var analytics = new Analytics(LogPath, enabled: false);

        analytics.SendEvent("level_start");

        Assert.Empty(analytics.Sent);
        Assert.False(File.Exists(LogPath));
    }

    /// <summary>
    /// Cuts at newlines and leaves them out. Text after the last newline is dropped, so the caller
    /// first checks that the file ends with one.
    /// </summary>
    private static List<byte[]> SplitLines(byte[] bytes)
    {
        var lines = new List<byte[]>();
        var start = 0;
        for (var i = 0; i < bytes.Length; i++)
        {
            if (bytes[i] == (byte)'\n')
            {
                lines.Add(bytes[start..i]);
                start = i + 1;
            }
        }

        return lines;
    }
}
