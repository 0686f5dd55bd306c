using System.Collections;
using Tiptoe.Engine.Animation;
using Tiptoe.Engine.Content;
using Tiptoe.Engine.Loop;
using Tiptoe.Engine.Scenes;

/// <summary>
/// Switches a level between play and its two end screens: the lose screen when the Pro has caught the
/// player (with a revive paid for by a rewarded advertisement) and the win screen when every prank
/// has played.
/// </summary>
[RequiresAnimatorParameters("FadeIn", Field = nameof(_fading))]
[RequiresAnimatorStates("YouTubeFinish", Field = nameof(_maket))]
[RequiresAnimatorParameters("Strangling", Field = nameof(_pro))]
public class GameOver : Behaviour
{
    [Editable]
    private PlayerBehaviour _player = null!;

    [Editable]
    private ProBehaviour _pro = null!;

    [Editable]
    private SceneObject _gameOverUI = null!;

    /// <summary>Its click calls <see cref="ShowRewarded"/> through an entry of the content.</summary>
    [Editable]
    private SceneObject _reviveButton = null!;

    [Editable]
    private SceneObject _winUI = null!;

    /// <summary>The in-game screen, hidden while an end screen shows.</summary>
    [Editable]
    private SceneObject _gameCanvas = null!;

    [Editable]
    private Animator _fading = null!;

    /// <summary>The win screen's video; its state "YouTubeFinish" presents it.</summary>
    [Editable]
    private Animator _maket = null!;

    /// <summary>Where a revived player comes back.</summary>
    [Editable]
    private Transform _hiddenPlace = null!;

    [Editable]
    private CameraFollow _camera = null!;

    [Editable]
    private EndGameTeleporter _teleporter = null!;

    private bool _listening;

    public void ShowRewarded() => AdManager.ShowRewardedAd(Revive, "Revive");

    protected override void OnStart()
    {
        _player.onGameOverEvent.Add(ShowGameOverUI);
        Messenger.AddListener(GameEvents.win, ShowWinUI);
        _listening = true;
    }

    protected override void OnDestroy()
    {
        if (_listening)
        {
            Messenger.RemoveListener(GameEvents.win, ShowWinUI);
        }
    }

    private void ShowWinUI()
    {
        _teleporter.Teleport();
        _gameCanvas.SetActive(false);
        _winUI.SetActive(true);
        _maket.Play("YouTubeFinish");
        LevelProgress.Instance!.SetPassedLevel(SceneManager.ActiveBuildIndex - 1);
        AudioManager.Instance!.PlaySound(AudioManager.Instance.clips.fanfare, 1, SoundChanel.First, false, 0.4f);
    }

    private void ShowGameOverUI()
    {
        _gameCanvas.SetActive(false);
        _reviveButton.SetActive(true);
        _gameOverUI.SetActive(true);
    }

    private void Revive()
    {
        _player.Unsuffocating();
        _pro.AnimationController.SetBool("Strangling", false);
        _gameOverUI.SetActive(false);
        _fading.SetTrigger("FadeIn");
        StartRoutine(TeleportWithDelay());
    }

    private IEnumerator TeleportWithDelay()
    {
        yield return new WaitForSeconds(1f);
        _camera.BackToInitialPosition();
        _pro.GoToCurrentTarget();
        _pro.FieldOfView.Enabled = true;
        _pro._canInteractive = true;
        _player.Transform.Position = _hiddenPlace.Position;
        _player.EnableMovement();
        _gameCanvas.SetActive(true);

        // Doors listen to close again; a level without doors has no listener, and that is no error.
        Messenger.Broadcast(GameEvents.continueGame, MessengerMode.DONT_REQUIRE_LISTENER);
    }
}
