using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Tiptoe.Engine.Services;
using Tiptoe.Engine.Storage;

namespace Tiptoe.Bench;

/// <summary>
/// The save store under sudden death: a child process saves the game, the mute flags and the language
/// in a loop and is killed at random moments; after every kill prefs.json must parse and hold one whole
/// state, the one before the last write or the one after it, never a mix and never an older one.
/// </summary>
internal static class KillBench
{
    private const string ChildMode = "save-loop";

    /// <summary><c>kill [N]</c>: N kills (default 100); 1 when any left the files damaged.</summary>
    public static int Run(string[] args)
    {
        if (args.Length >= 2 && args[0] == ChildMode)
        {
            return SaveLoop(args[1]);
        }

        var kills = args.Length > 0 && int.TryParse(args[0], CultureInfo.InvariantCulture, out var n) ? n : 100;
        var folder = Path.Combine(Path.GetTempPath(), "tiptoe-kill-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var random = new Random(17);
        var last = 0;
        var intact = 0;
        var damaged = new List<string>();
        try
        {
            for (var i = 0; i < kills; i++)
            {
                using var child = Process.Start(ChildStart(folder))!;
                Thread.Sleep(random.Next(150, 600));
                child.Kill();
                child.WaitForExit();
                var (level, problem) = Check(folder, last);
                if (problem != null)
                {
                    damaged.Add($"kill {i + 1}: {problem}");
                }
                else
                {
                    intact++;
                    last = level;
                }
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }

        Console.WriteLine($"kill: {kills} kills during saves, {intact} left prefs.json whole (last saved level {last})");
        foreach (var d in damaged)
        {
            Console.WriteLine("  " + d);
        }

        return damaged.Count == 0 ? 0 : 1;
    }

    /// <summary>The level the file holds and what is wrong with it, if anything.</summary>
    private static (int Level, string? Problem) Check(string folder, int before)
    {
        var path = Path.Combine(folder, Preferences.FileName);
        if (!File.Exists(path))
        {
            return (before, before == 0 ? null : "prefs.json is gone");
        }

        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            var root = doc.RootElement;
            using var save = JsonDocument.Parse(root.GetProperty(SaveLoadSystem.KEY).GetString()!);
            var level = int.Parse(save.RootElement.GetProperty("level").GetString()!, CultureInfo.InvariantCulture);
            var music = root.GetProperty("SM_MusicMute").GetInt32();
            var sound = root.GetProperty("SM_SoundMute").GetInt32();
            if (music != level % 2 || sound != (level / 3) % 2)
            {
                return (level, $"level {level} with mute flags {music}, {sound}: parts of two states");
            }

            if (level < before)
            {
                return (level, $"level {level}, older than the {before} already saved");
            }

            using (JsonDocument.Parse(File.ReadAllBytes(Path.Combine(folder, GameSession.LanguageFileName))))
            {
            }

            return (level, null);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException or IOException)
        {
            return (before, $"{e.GetType().Name}: {e.Message}");
        }
    }

    private static ProcessStartInfo ChildStart(string folder)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { UseShellExecute = false, RedirectStandardError = true };
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet")
        {
            start.ArgumentList.Add("exec");
            start.ArgumentList.Add(typeof(KillBench).Assembly.Location);
        }

        start.ArgumentList.Add("kill");
        start.ArgumentList.Add(ChildMode);
        start.ArgumentList.Add(folder);
        return start;
    }

    /// <summary>The child: the game's save store over the folder, saving one whole state after another until it is killed.</summary>
    private static int SaveLoop(string folder)
    {
        Log.WriteToConsole = false;
        Preferences.Current = Preferences.InFolder(folder);
        var store = new SaveLoadSystem();
        store.Initialize();
        var localization = new Localization(
            [new Language("English", "en", new Dictionary<string, string>()), new Language("Russian", "ru", new Dictionary<string, string>())],
            Path.Combine(folder, GameSession.LanguageFileName));
        var level = int.TryParse(store.GetData("level"), CultureInfo.InvariantCulture, out var l) ? l : 0;
        while (true)
        {
            level++;
            Preferences.Current.SetInt("SM_MusicMute", level % 2);
            Preferences.Current.SetInt("SM_SoundMute", (level / 3) % 2);
            localization.SetCurrentLanguage(level % 2 == 0 ? "English" : "Russian");
            store.SetData("level", level.ToString(CultureInfo.InvariantCulture));
        }
    }
}
