/*
 * Loads sequence assets from inline JSON through a TestWorld and checks how their markers are
 * looked up and validated. A marker needs a name and a time between 0 and the sequence's length.
 * That length is the written duration or, when there is none, is taken from the tracks.
 */
using Tiptoe.Engine.Content;
using Tiptoe.Engine.Sequences;

namespace Tiptoe.Engine.Tests.Sequences;

public class SequenceMarkerTests
{
    [Fact]
    public void FindMarker_AnswersTheFirstOfThatName_OrNull()
    {
        using var w = new TestWorld();
        var sequence = w.AddAsset<SequenceAsset>("test/marked", """
            { "type": "SequenceAsset", "duration": 4,
              "markers": [ { "time": 1.5, "name": "snapshot" }, { "time": 0, "name": "start" }, { "time": 3, "name": "snapshot" } ] }
            """);

        // Two markers share this name; 1.5 is both the first one listed and the earlier in time.
        Assert.Equal(1.5f, sequence.FindMarker("snapshot")!.time);
        Assert.Equal(0f, sequence.FindMarker("start")!.time);
        // Names are matched by case, so a capital S finds nothing.
        Assert.Null(sequence.FindMarker("Snapshot"));
        // An asset that was never loaded has no markers and must answer null, not throw.
        Assert.Null(new SequenceAsset().FindMarker("snapshot"));
    }

    [Theory]
    [InlineData("""{ "time": 5, "name": "late" }""", "marker 'late' at 5 s lies outside the sequence (0 to 4 s)")]
    [InlineData("""{ "time": -1, "name": "early" }""", "marker 'early' at -1 s lies outside the sequence (0 to 4 s)")]
    [InlineData("""{ "time": 2 }""", "a marker at 2 has no name")]
    public void AMarkerOutsideTheSequenceOrWithoutAName_IsAContentError(string marker, string message)
    {
        using var w = new TestWorld();
        var e = Assert.Throws<ContentLoadException>(() => w.AddAsset<SequenceAsset>("test/bad", $$"""
            { "type": "SequenceAsset", "duration": 4, "markers": [ {{marker}} ] }
            """));
        Assert.Contains(e.Errors, x => x.Message.EndsWith(message, StringComparison.Ordinal));
    }

    [Fact]
    public void ASequenceWithoutADuration_MeasuresItsMarkersAgainstItsTracks()
    {
        using var w = new TestWorld();
        var sequence = w.AddAsset<SequenceAsset>("test/measured", """
            { "type": "SequenceAsset",
              "tracks": [ { "type": "SignalTrack", "name": "Pro", "signals": [ { "time": 2.5, "method": "Tick" } ] } ],
              "markers": [ { "time": 2.5, "name": "end" } ] }
            """);
        // The one signal at 2.5 s sets the length, and a marker at exactly 2.5 passes, so the end
        // counts as inside.
        Assert.Equal(2.5, sequence.Duration);
        Assert.NotNull(sequence.FindMarker("end"));
    }
}
