using Tiptoe.Engine.Storage;
using Tiptoe.Engine.Tests.Content;

namespace Tiptoe.Content.Tests.Window;

/// <summary>
/// The built game in its window on a (virtual) display: the demo scene's screenshot, and the errors a
/// player can meet before anything is drawn. Regions below are pixels of the 1280×720 demo, y from the top.
/// </summary>
public sealed class WindowRunTests : IDisposable
{
    private readonly ContentFixture _data = new();

    public void Dispose() => _data.Dispose();

    [WindowFact]
    public void DemoScreenshot_HasTheWindowSize_AndShowsTheRoomThePanelTheTextsTheHoleAndTheStick()
    {
        var shot = Path.Combine(_data.Root, "shots", "demo.png");
        var run = RunWindow("--scene-file", "scenes/demo", "--screenshot", shot, "--frames", "30");

        Assert.True(run.ExitCode == 0, run.ToString());
        var picture = PngPicture.Read(shot);
        Assert.Equal((1280, 720), (picture.Width, picture.Height));

        // The room: lit faces of many colours, not a cleared screen.
        Assert.True(DistinctColours(picture, 300, 220, 1000, 560) >= 12, "the room region has too few colours");

        // The panel is light, with dark strokes of text in both labels.
        Assert.True(Share(picture, 30, 30, 440, 210, l => l > 200) > 0.5, "the panel is not drawn");
        foreach (var (name, x0, x1) in new[] { ("Views", 50, 125), ("Просмотры", 194, 342) })
        {
            Assert.True(Share(picture, x0, 50, x1, 78, l => l < 110) > 0.05, $"no text strokes in the \"{name}\" label");
            Assert.True(Share(picture, x0, 50, x1, 78, l => l > 200) > 0.3, $"the \"{name}\" label has no light background");
        }

        // The bar is filled to 37%: green at its start, dark past the fill.
        var (r, g, b) = picture[100, 126];
        Assert.True(g > r + 40 && g > b + 40, $"the bar's fill is not green: {r},{g},{b}");
        Assert.True(Luminance(picture[350, 126]) < 80, "the bar past 37% is not dark");

        // The shade darkens around its round hole: the same rug is brighter just inside the rim than just outside.
        var inside = MeanLuminance(picture, 775, 405, 785, 425);
        var outside = MeanLuminance(picture, 745, 405, 755, 425);
        Assert.True(inside > outside * 1.8, $"no hole in the shade: {inside:0} inside, {outside:0} outside");

        // The stick's knob.
        Assert.True(Luminance(picture[150, 570]) > 220, "the stick's knob is not drawn");

        var log = File.ReadAllText(Path.Combine(_data.Root, "tiptoe.log"));
        Assert.Contains("Started in scene demo", log);
    }

    [WindowFact]
    public void ASessionThatCannotStart_WhileTheWindowOpens_SaysWhy_AndExitsWithTwo()
    {
        // The session starts on a worker thread beside the window; its failure is still the launch's.
        var run = RunWindow("--scene", "99", "--frames", "2");

        Assert.True(run.ExitCode == 2, run.ToString());
        Assert.Contains("--scene 99: the build has", run.Stderr);
        Assert.DoesNotContain("Unhandled exception", run.Stderr);
        Assert.DoesNotContain("AggregateException", run.Stderr);
    }

    [WindowFact]
    public void FromTheStartUpScene_TheWindowShowsItsFirstFrame_AndGoesOnPastTheFadeWithoutErrors()
    {
        var prefs = Preferences.InFolder(_data.Root);
        prefs.SetString("key", "{\"level\":\"1\",\"id\":\"1\"}");
        prefs.Save();

        // Two seconds: past the fade, into the menu; a scene that failed to load would end the run with 1.
        var run = RunWindow("--frames", "120", "--frame-seconds", "1/60", "--frame-stats", "60", "--no-analytics");

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("first frame shown", run.Stdout);
        Assert.Contains("scene startup (build index 0)", run.Stderr);
        Assert.DoesNotContain("the content has errors", run.Stderr);
    }

    [WindowFact]
    public void MissingFont_SaysWhichFile_AndExitsWithOne()
    {
        var content = Path.Combine(_data.Root, "content");
        GameProcess.CopyFolder(GameProcess.RepositoryContent, content, skip: "fonts");

        var run = RunWindow("--content", content, "--scene-file", "scenes/demo", "--frames", "2");

        Assert.True(run.ExitCode == 1, run.ToString());
        Assert.Contains("font", run.Stderr);
        Assert.Contains("DejaVuSans.ttf", run.Stderr);
        Assert.DoesNotContain("Unhandled exception", run.Stderr);
    }

    [WindowFact]
    public void AFontCutShort_IsNamedAsDamaged_AndExitsWithOne_InsteadOfCrashingInTheNativeLoader()
    {
        var content = Path.Combine(_data.Root, "content");
        GameProcess.CopyFolder(GameProcess.RepositoryContent, content);
        var font = Path.Combine(content, "fonts", "DejaVuSans.ttf");
        var bytes = File.ReadAllBytes(font);
        File.WriteAllBytes(font, bytes[..(bytes.Length / 2)]);

        var run = RunWindow("--content", content, "--scene-file", "scenes/demo", "--frames", "2");

        Assert.True(run.ExitCode == 1, run.ToString());
        Assert.Contains("DejaVuSans.ttf is damaged", run.Stderr);
        Assert.Contains("cut short", run.Stderr);
    }

    [WindowFact]
    public void DriverWithoutOpenGl33_SaysSo_AndExitsWithOne_InsteadOfCrashing()
    {
        // Mesa (the virtual display's driver) can be told to offer less than the game needs.
        var run = GameProcess.RunUnder(
            VirtualDisplay.Launcher,
            new Dictionary<string, string?> { ["MESA_GL_VERSION_OVERRIDE"] = "2.1", ["__GLX_VENDOR_LIBRARY_NAME"] = "mesa" },
            "--data-dir", _data.Root, "--scene-file", "scenes/demo", "--frames", "2");

        Assert.True(run.ExitCode == 1, run.ToString());
        Assert.Contains("OpenGL 3.3", run.Stderr);
    }

    [WindowFact]
    public void RecordedWindowRun_ReplaysHeadless()
    {
        var recording = Path.Combine(_data.Root, "input.rec");
        var record = RunWindow("--scene-file", "scenes/demo", "--record", recording, "--frames", "20");
        Assert.True(record.ExitCode == 0, record.ToString());
        Assert.True(new FileInfo(recording).Length > 0, "nothing was recorded");

        var replay = GameProcess.Run("--headless", "--data-dir", _data.Root, "--scene-file", "scenes/demo", "--replay", recording, "--frames", "20");
        Assert.True(replay.ExitCode == 0, replay.ToString());
    }

    [WindowFact]
    public void AScreenshotCutShortByAFullDisk_IsNotReportedAsSaved_AndExitsWithOne()
    {
        // A bound on file size cuts the PNG short as a full disk does, while the write still "succeeds"
        // (the runtime needs its write-xor-execute mapping off to start under such a bound).
        var shot = Path.Combine(_data.Root, "shot.png");
        string[] launcher = [.. VirtualDisplay.Launcher, "bash", "-c", "trap '' XFSZ; ulimit -f 40; exec \"$@\"", "full-disk"];
        var run = GameProcess.RunUnder(
            launcher,
            new Dictionary<string, string?> { ["DOTNET_EnableWriteXorExecute"] = "0" },
            "--data-dir", _data.Root, "--scene-file", "scenes/demo", "--frames", "5", "--screenshot", shot);

        Assert.True(run.ExitCode == 1, run.ToString());
        Assert.Contains($"the screenshot could not be written to {shot}", run.Stderr);
        Assert.InRange(new FileInfo(shot).Length, 0, 40 * 1024);
    }

    [DisplayThatTurnsAwayFact]
    public void ADisplayThatTurnsTheWindowAway_AfterAnsweringTheProbe_IsSaid_AndExitsWithOne_InsteadOfCrashing()
    {
        // A busy display refusing one more connection is made certain: a small library put in front
        // of the C library's connect refuses every X connection after the first (the probe's).
        var source = Path.Combine(_data.Root, "refuse.c");
        var library = Path.Combine(_data.Root, "refuse.so");
        File.WriteAllText(source, """
            #define _GNU_SOURCE
            #include <dlfcn.h>
            #include <errno.h>
            #include <string.h>
            #include <sys/socket.h>
            #include <sys/un.h>
            static int connections;
            int connect(int fd, const struct sockaddr *address, socklen_t length) {
                int (*real)(int, const struct sockaddr *, socklen_t) = dlsym(RTLD_NEXT, "connect");
                if (address->sa_family == AF_UNIX) {
                    const struct sockaddr_un *unix_address = (const void *)address;
                    const char *path = unix_address->sun_path[0] ? unix_address->sun_path : unix_address->sun_path + 1;
                    if (strstr(path, ".X11-unix") && connections++ >= 1) { errno = ECONNREFUSED; return -1; }
                }
                return real(fd, address, length);
            }
            """);
        using (var compile = System.Diagnostics.Process.Start(DisplayThatTurnsAwayFactAttribute.Compiler, ["-shared", "-fPIC", "-o", library, source, "-ldl"]))
        {
            compile.WaitForExit();
            Assert.Equal(0, compile.ExitCode);
        }

        string[] launcher = [.. VirtualDisplay.Launcher, "env", $"LD_PRELOAD={library}"];
        var run = GameProcess.RunUnderTakingARefusedWindow(launcher, new Dictionary<string, string?>(), "--data-dir", _data.Root, "--scene-file", "scenes/demo", "--frames", "2");

        Assert.True(run.ExitCode == 1, run.ToString());
        Assert.Contains(GameProcess.DisplayRefused, run.Stderr);
        Assert.Contains("--headless", run.Stderr);
    }

    [Fact]
    public void NoDisplay_SaysSo_AndExitsWithOne_InsteadOfCrashing()
    {
        var run = GameProcess.RunUnder(
            Array.Empty<string>(),
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null },
            "--data-dir", _data.Root, "--scene-file", "scenes/demo", "--frames", "2");

        Assert.True(run.ExitCode == 1, run.ToString());
        Assert.Contains("no display", run.Stderr);
        Assert.Contains("--headless", run.Stderr);
    }

    private GameProcess.Result RunWindow(params string[] args) =>
        GameProcess.RunUnder(VirtualDisplay.Launcher, new Dictionary<string, string?>(), ["--data-dir", _data.Root, .. args]);

    private static double Luminance((byte R, byte G, byte B) c) => (0.2126 * c.R) + (0.7152 * c.G) + (0.0722 * c.B);

    private static double MeanLuminance(PngPicture p, int x0, int y0, int x1, int y1)
    {
        double sum = 0;
        var n = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                sum += Luminance(p[x, y]);
                n++;
            }
        }

        return sum / n;
    }

    private static double Share(PngPicture p, int x0, int y0, int x1, int y1, Func<double, bool> test)
    {
        var hits = 0;
        var n = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                hits += test(Luminance(p[x, y])) ? 1 : 0;
                n++;
            }
        }

        return (double)hits / n;
    }

    /// <summary>Colours in the region, each channel cut to 8 levels so that shading noise does not count.</summary>
    private static int DistinctColours(PngPicture p, int x0, int y0, int x1, int y1)
    {
        var seen = new HashSet<int>();
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var (r, g, b) = p[x, y];
                seen.Add((r >> 5 << 6) | (g >> 5 << 3) | (b >> 5));
            }
        }

        return seen.Count;
    }

    /// <summary>A window test that also needs a C compiler, to build the library that makes the display refuse.</summary>
    private sealed class DisplayThatTurnsAwayFactAttribute : FactAttribute
    {
        public const string Compiler = "/usr/bin/cc";

        public DisplayThatTurnsAwayFactAttribute()
        {
            if (VirtualDisplay.Unavailable is { } reason)
            {
                Skip = reason;
            }
            else if (!OperatingSystem.IsLinux() || !File.Exists(Compiler))
            {
                Skip = "no C compiler (" + Compiler + ") to build the library that makes the display refuse";
            }
        }
    }
}
