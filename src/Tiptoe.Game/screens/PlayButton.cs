using Tiptoe.Engine.Content;
using Tiptoe.Engine.Scenes;

/// <summary>The menu's play button: it starts the first level not passed yet, or the last level when all are passed.</summary>
public class PlayButton : Behaviour
{
    [Editable]
    private SceneController _sceneController = null!;

    public void PlayCurrentLevel()
    {
        var c = _sceneController.GetSceneCount();
        var p = LevelProgress.Instance!.PassedLevels;
        if (p < c - 2)
        {
            _sceneController.LoadScene(p + 2);
        }
        else
        {
            // More levels passed than this build holds (a save from a longer build): the last level,
            // never a scene past the end of the build.
            _sceneController.LoadScene(Math.Min(p + 1, c - 1));
        }
    }
}
