using System.Globalization;
using Tiptoe.Engine.Content;
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.UI;

/// <summary>
/// The menu's level list: one button per level of the build, in order, labelled with its number. Every
/// passed level and the one after the last passed are open; later ones are shown locked.
/// </summary>
/// <remarks>
/// A copy shows its template's child "Lock" only while locked and "Passed" only for a passed level,
/// when the template has them.
/// </remarks>
public class LevelButtonSpawner : Behaviour
{
    public const string LOCK_MARK = "Lock";
    public const string PASSED_MARK = "Passed";

    [Editable]
    private Button _buttonTemplate = null!;

    [Editable]
    private SceneController _sceneController = null!;

    protected override void OnStart()
    {
        var passed = LevelProgress.Instance!.PassedLevels;
        for (var i = 0; i < _sceneController.GetSceneCount() - 2; i++)
        {
            var copy = SceneObject.Instantiate(_buttonTemplate, Transform);
            var level = i + 1;
            copy.onClick.AddListener(() => _sceneController.LoadScene(level + 1));
            copy.SceneObject.GetComponentInChildren<Text>(includeInactive: true)!.text = level.ToString(CultureInfo.InvariantCulture);
            copy.interactable = passed >= i;
            copy.SceneObject.Find(LOCK_MARK)?.SetActive(passed < i);
            copy.SceneObject.Find(PASSED_MARK)?.SetActive(level <= passed);
            copy.SceneObject.SetActive(true);
        }
    }
}
