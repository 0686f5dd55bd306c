using System.Runtime.CompilerServices;
using Tiptoe.Desktop;
using Tiptoe.Engine.Services;
using Tiptoe.Engine.Tests.Content;

namespace Tiptoe.Content.Tests;

/// <summary>An error nothing handles is in the log file, with its stack, before the process ends.</summary>
public sealed class CrashLogTests
{
    [Fact]
    public void AnErrorNothingHandles_IsLoggedWithItsStack_WhileTheRunsLogFileIsStillOpen_AndGoesOnUnhandled()
    {
        using var data = new ContentFixture();
        var path = Path.Combine(data.Root, "tiptoe.log");

        Assert.Throws<InvalidOperationException>(() => Program.Guarded(() =>
        {
            // As a game session does: the log file is open for the run and closed when the session is
            // disposed, on the way out of the launch.
            Log.OpenFile(path);
            try
            {
                return TheCatOnTheKeyboard();
            }
            finally
            {
                Log.CloseFile();
            }
        }));

        var log = File.ReadAllText(path);
        Assert.Contains("[error] The game stopped on an error nothing handled: System.InvalidOperationException: the cat sat on the keyboard", log);
        Assert.Contains($"at {typeof(CrashLogTests).FullName}.{nameof(TheCatOnTheKeyboard)}()", log);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int TheCatOnTheKeyboard() => throw new InvalidOperationException("the cat sat on the keyboard");
}
