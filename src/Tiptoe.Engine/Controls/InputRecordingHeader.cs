namespace Tiptoe.Engine.Controls;

/// <summary>
/// What a recording says about the run it was made in, so that a replay can start the same way.
/// </summary>
/// <param name="Scene">The content path of the scene the run started in ("scenes/sample"); null when not recorded.</param>
/// <param name="Options">The command-line arguments that start a run like it ("--scene-file", "scenes/sample").</param>
public sealed record InputRecordingHeader(string? Scene, IReadOnlyList<string> Options)
{
    /// <summary>The header of a recording that says nothing about its run (an older file).</summary>
    public static InputRecordingHeader Unknown { get; } = new(null, Array.Empty<string>());
}
