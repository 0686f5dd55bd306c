namespace Tiptoe.Engine.Storage;

/// <summary>
/// The folder that holds what the player keeps between runs: the preferences file, the log file and
/// the analytics log.
/// </summary>
public static class DataFolder
{
    /// <summary>The environment variable that names the data folder when no option does.</summary>
    public const string EnvironmentVariable = "TIPTOE_DATA_DIR";

    /// <summary>
    /// The data folder, created when missing: <paramref name="dataDirOption"/> (--data-dir) when given,
    /// else $TIPTOE_DATA_DIR, else $XDG_DATA_HOME/tiptoe, else ~/.local/share/tiptoe.
    /// </summary>
    /// <returns>The folder's full path.</returns>
    /// <exception cref="IOException">The folder cannot be created.</exception>
    public static string Resolve(string? dataDirOption) => Resolve(dataDirOption, Environment.GetEnvironmentVariable);

    /// <summary><see cref="Resolve(string?)"/> with the environment read through <paramref name="environment"/>.</summary>
    public static string Resolve(string? dataDirOption, Func<string, string?> environment)
    {
        var folder = Path.GetFullPath(Choose(dataDirOption, environment));
        Directory.CreateDirectory(folder);
        return folder;
    }

    private static string Choose(string? option, Func<string, string?> environment)
    {
        if (!string.IsNullOrWhiteSpace(option))
        {
            return option;
        }

        var named = environment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(named))
        {
            return named;
        }

        // The XDG rules say a relative XDG_DATA_HOME is invalid and must be ignored.
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, "tiptoe");
        }

        var home = environment("HOME");
        if (string.IsNullOrWhiteSpace(home))
        {
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        }

        return Path.Combine(home, ".local", "share", "tiptoe");
    }
}
