using Tiptoe.Engine.Controls;

namespace Tiptoe.Desktop;

/// <summary>
/// The recording side of a launch: --record writes the scene the run starts in and the options that
/// start it again, and --replay refuses a recording made in another scene, which would otherwise drive
/// the wrong scene and report success.
/// </summary>
internal static class RunRecording
{
    private const string SceneSuffix = ".scene.json";

    /// <summary>The recorder of --record, its folder made when missing; null without the option.</summary>
    /// <exception cref="GameSessionStartException">The file cannot be written.</exception>
    public static InputRecorder? Open(LaunchOptions options, GameSession session)
    {
        if (options.Record == null)
        {
            return null;
        }

        try
        {
            return new InputRecorder(options.Record, HeaderOf(options, session));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new GameSessionStartException($"--record {options.Record}: the file cannot be written ({e.Message})");
        }
    }

    /// <summary>The recording of --replay, read whole before the run starts so a bad file stops nothing half-way; null without the option.</summary>
    /// <exception cref="GameSessionStartException">The file cannot be read or is not a recording.</exception>
    public static InputReplayer? OpenReplay(LaunchOptions options)
    {
        if (options.Replay == null)
        {
            return null;
        }

        try
        {
            return new InputReplayer(options.Replay);
        }
        catch (FormatException e)
        {
            throw new GameSessionStartException($"--replay {options.Replay}: {e.Message}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new GameSessionStartException($"--replay {options.Replay}: the file cannot be read ({e.Message})");
        }
    }

    /// <summary>Refuses a replay recorded in another scene than the one this run started in; a recording that names no scene is taken as it is.</summary>
    /// <exception cref="GameSessionStartException">The scenes differ; the message gives the options to replay it with.</exception>
    public static void CheckScene(InputReplayer replay, string path, GameSession session)
    {
        var recorded = replay.Header.Scene;
        var started = SceneOf(session);
        if (recorded == null || SameScene(recorded, started))
        {
            return;
        }

        var again = replay.Header.Options.Count > 0 ? string.Join(' ', replay.Header.Options) : $"--scene-file {recorded}";
        throw new GameSessionStartException($"--replay {path}: it was recorded in scene {recorded}, but this run starts in {started}; replay it with {again}");
    }

    /// <summary>The scene the run started in and the options that start a run there again.</summary>
    public static InputRecordingHeader HeaderOf(LaunchOptions options, GameSession session)
    {
        var scene = SceneOf(session);
        var start = new List<string>();
        if (options.ContentDir != null)
        {
            start.AddRange(["--content", options.ContentDir]);
        }

        if (options.SceneFile != null)
        {
            start.AddRange(["--scene-file", scene]);
        }
        else
        {
            start.AddRange(["--scene", options.Scene.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        }

        return new InputRecordingHeader(scene, start);
    }

    private static string SceneOf(GameSession session) => Plain(session.ActiveScene?.Path ?? session.StoppedAt ?? string.Empty);

    private static bool SameScene(string a, string b) => string.Equals(Plain(a), Plain(b), StringComparison.Ordinal);

    private static string Plain(string path)
    {
        var slashed = path.Replace('\\', '/');
        return slashed.EndsWith(SceneSuffix, StringComparison.Ordinal) ? slashed[..^SceneSuffix.Length] : slashed;
    }
}
