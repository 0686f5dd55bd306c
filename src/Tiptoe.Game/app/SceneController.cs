using System.Collections;
using Tiptoe.Engine.Animation;
using Tiptoe.Engine.Content;
using Tiptoe.Engine.Loop;
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.Services;
using Tiptoe.Engine.Services.Ads;

/// <summary>
/// Changes scenes: the target scene loads in the background while the screen fades to black, and it
/// replaces this one after a second of real time. Knows the level order (next level, restart, menu).
/// </summary>
[RequiresAnimatorParameters("FadeIn", Field = nameof(_fading))]
public class SceneController : Behaviour
{
    private const int MENU_INDEX = 1;

    /// <summary>The full-screen fade; "FadeIn" takes it to black in one second.</summary>
    [Editable]
    private Animator _fading = null!;

    private SceneLoadOperation? _loadOperation;

    /// <summary>
    /// Changes to the scene with that build index, unless a change is already under way. Only the menu
    /// and the levels can be changed to: any other index is logged and nothing happens, since a fade
    /// to black with no scene behind it would never clear.
    /// </summary>
    public void LoadScene(int buldIndex)
    {
        if (_loadOperation != null)
        {
            return;
        }

        if (buldIndex < MENU_INDEX || buldIndex >= GetSceneCount())
        {
            Log.Warning($"Scene {buldIndex} is neither the menu nor a level of the build ({GetSceneCount()} scenes); staying in this scene");
            return;
        }

        Change(SceneManager.LoadSceneAsync(buldIndex, allowActivation: false));
    }

    public void LoadLevel(int level) => LoadScene(level + 1);

    /// <summary>
    /// After an interstitial, the level after this one; after the last level, the menu (there is no
    /// level beyond it to go to). A scene opened from its file goes on from its place in the build, or
    /// to the menu when it has none.
    /// </summary>
    public void NextLevel()
    {
        AdManager.ShowInterstitial();
        var position = SceneManager.ActiveBuildIndex;
        if (position < 0)
        {
            var path = SceneManager.ActiveScene.Path;
            position = SceneManager.BuildIndexOf(path);
            if (position < 0)
            {
                Log.Info($"Scene {path} was opened from its file and is not in the build, so there is no next level after it; going to the menu");
                LoadScene(MENU_INDEX);
                return;
            }
        }

        var next = position + 1;
        LoadScene(next < GetSceneCount() ? next : MENU_INDEX);
    }

    /// <summary>After an interstitial, this scene again: by its build index, or from its file when it was opened from one.</summary>
    public void Restart()
    {
        AdManager.ShowInterstitial();
        var active = SceneManager.ActiveScene;
        if (active.BuildIndex >= 0)
        {
            LoadScene(active.BuildIndex);
        }
        else if (_loadOperation == null)
        {
            Change(SceneManager.LoadSceneAsync(active.Path, allowActivation: false));
        }
    }

    public void GoToMenu() => LoadScene(MENU_INDEX);

    public int GetSceneCount() => SceneManager.SceneCount;

    /// <summary>Fades out over the load, unless it failed: its errors are in the log already, and the player stays where they are instead of behind a black screen.</summary>
    private void Change(SceneLoadOperation load)
    {
        if (load.Failed)
        {
            return;
        }

        _loadOperation = load;
        _fading.SetTrigger("FadeIn");
        StartRoutine(ChangeSceneWithDealy());
    }

    private IEnumerator ChangeSceneWithDealy()
    {
        // Real time, so the change also completes under a paused game.
        yield return new WaitForRealSeconds(1f);

        // An advertisement on screen keeps the old scene, behind the black fade, until it is dismissed.
        if (AdNetwork.Showing != null)
        {
            yield return new WaitUntil(static () => AdNetwork.Showing == null);
        }

        _loadOperation!.AllowActivation = true;
        _loadOperation = null;
    }
}
