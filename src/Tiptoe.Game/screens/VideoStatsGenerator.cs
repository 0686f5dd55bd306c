using Tiptoe.Engine.Content;
using Tiptoe.Engine.Numerics;
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.Services;
using Tiptoe.Engine.Tweening;
using Tiptoe.Engine.UI;

/// <summary>
/// The win screen's video: a title with the level number and made-up views, subscribers and likes
/// that grow with the level and count up to double on "win". It listens from the level's start, so it
/// must sit on an object that is active then, not inside the win screen that "win" shows. Its texts
/// are written again in the new language when the player switches it (on the pause screen, mid-level).
/// </summary>
public class VideoStatsGenerator : Behaviour
{
    [Editable]
    private Text _title = null!;

    [Editable]
    private Text _viewsText = null!;

    [Editable]
    private Text _subscribersText = null!;

    [Editable]
    private Text _likesText = null!;

    [Editable]
    private SceneObject _likeImage = null!;

    [Editable]
    private SceneObject _arrow = null!;

    private int _views;
    private int _subscribers;
    private int _likes;
    private bool _listening;
    private int? _titleLevel;
    private Localization? _language;
    private Action? _showTexts;

    protected override void OnStart()
    {
        Messenger.AddListener(GameEvents.win, IncreaseNumbers);
        _listening = true;
        // A scene opened outside the build (a level author's --scene-file) has no level number: its video
        // goes untitled by number and counts as the first level's, not as level -2's.
        var inBuild = SceneManager.ActiveBuildIndex >= 0;
        var level = inBuild ? SceneManager.ActiveBuildIndex - 1 : 1;
        _titleLevel = inBuild ? level : null;
        ShowTitle();
        var b = MathF.Pow(1.7f, level);
        _views = Saturated(b * 500 * RandomSource.Shared.Range(0.9f, 1.1f));
        ShowViews(_views);
        _subscribers = Saturated(b * 50 * RandomSource.Shared.Range(0.9f, 1.1f));
        ShowSubscribers(_subscribers);
        _likes = Saturated(b * 100 * RandomSource.Shared.Range(0.9f, 1.1f));
        _likesText.text = _likes.ToString();
        _showTexts = ShowTexts;
        _language = Localization.Instance;
        _language.LanguageChanged.Add(_showTexts);
    }

    protected override void OnDestroy()
    {
        if (_listening)
        {
            Messenger.RemoveListener(GameEvents.win, IncreaseNumbers);
        }

        if (_showTexts != null)
        {
            _language?.LanguageChanged.Remove(_showTexts);
        }
    }

    private void IncreaseNumbers()
    {
        AudioManager.Instance!.PlaySound(AudioManager.Instance.clips.increaseDigital, 1, SoundChanel.Second, false, 0.07f);
        _likeImage.Transform.ShakeScale(5f, 1f, 10, 0f, true).SetLink(_likeImage);
        _arrow.SetActive(true);
        _arrow.Transform.ShakeScale(5f, 1f, 10, 0f, true).SetLink(_arrow).OnComplete(HideArrow);
        Tweens.Count(_views, Doubled(_views), 2f, v =>
        {
            _views = v;
            ShowViews(v);
        }).SetLink(_viewsText.SceneObject);
        Tweens.Count(_subscribers, Doubled(_subscribers), 2f, v =>
        {
            _subscribers = v;
            ShowSubscribers(v);
        }).SetLink(_subscribersText.SceneObject);
        Tweens.Count(_likes, Doubled(_likes), 2f, v =>
        {
            _likes = v;
            _likesText.text = v.ToString();
        }).SetLink(_likesText.SceneObject);
    }

    private void ShowTitle() =>
        _title.text = _titleLevel is { } level ? string.Format("{0} {1}", Localization.Instance.Translate("Title"), level) : Localization.Instance.Translate("Title");

    private void ShowTexts()
    {
        ShowTitle();
        ShowViews(_views);
        ShowSubscribers(_subscribers);
    }

    private void ShowViews(int views) => _viewsText.text = string.Format("{0} {1}", views, Localization.Instance.Translate("Views", views));

    private void ShowSubscribers(int subscribers) => _subscribersText.text = string.Format("{0} {1}", subscribers, Localization.Instance.Translate("Subscribers", subscribers));

    private void HideArrow()
    {
        if (!_arrow.IsDestroyed)
        {
            _arrow.SetActive(false);
        }
    }

    /// <summary>
    /// Twice the count, held at the largest 32-bit count: from about level 28 on twice the views no
    /// longer fits and would wrap to a negative number.
    /// </summary>
    private static int Doubled(int count) => (int)Math.Min(2L * count, int.MaxValue);

    /// <summary>The whole part of a made-up count, held at the largest 32-bit count for the same reason.</summary>
    private static int Saturated(float count) => count >= int.MaxValue ? int.MaxValue : (int)count;
}
