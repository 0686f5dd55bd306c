using System.Runtime.CompilerServices;
using Tiptoe.Engine.Audio;
using Tiptoe.Engine.Content;
using Tiptoe.Engine.Controls;
using Tiptoe.Engine.Rendering;
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.Services;
using Tiptoe.Engine.Services.Ads;
using Tiptoe.Engine.Storage;
using Tiptoe.Engine.Tweening;

namespace Tiptoe.Testing;

/// <summary>
/// Everything the engine and the game keep for the whole process, put back as at a fresh launch.
/// A test world calls <see cref="Reset"/> when it is made and when it is disposed, so no test sees
/// what an earlier one left. A new static in src/ gets its line here or in <see cref="GameState"/>
/// (and a reset hook next to it if it is private).
/// </summary>
public static class ProcessState
{
    /// <summary>Resets every piece of process-wide state of the engine and the game.</summary>
    public static void Reset()
    {
        // Until a test touches the game its assembly is not loaded and its state is as at launch; the
        // engine's tests never load it, so content they check is not held to the game's needs.
        if (AppDomain.CurrentDomain.GetAssemblies().Any(a => a.GetName().Name == GameState.AssemblyName))
        {
            ResetGame();
        }

        AdNetwork.ResetForTests();
        Preferences.Current = new Preferences();
        Analytics.Current = new Analytics(null);
        Localization.Instance = Localization.CreateDefault();
        GameSettings.Current = GameSettings.Empty;
        ContentDatabase.Current = null;
        LayerTable.Current = LayerTable.CreateDefault();
        Input.ResetForTests();
        Screen.Reset();
        Snapshots.ResetForTests();
        SoundClipCache.Reset();
        DebugDraw.Enabled = false;
        DebugDraw.Clear();
        Tweens.DefaultEase = Ease.OutQuad;
        Log.CloseFile();
        Log.WriteToConsole = false;
    }

    // Kept out of Reset so that compiling Reset does not load the game's assembly.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ResetGame() => GameState.Reset();
}
