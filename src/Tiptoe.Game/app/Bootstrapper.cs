using Tiptoe.Engine.Events;
using Tiptoe.Engine.Loop;
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.Services;

/// <summary>
/// The start-up sequence, run once per launch after the start-up scene has loaded: analytics check,
/// advertisements, the service registry with the save store and the coin bank, then the first real
/// scene (level 1 on a first game, the menu otherwise).
/// </summary>
public static class Bootstrapper
{
    /// <summary>Real seconds after which an unanswered analytics check counts as failed.</summary>
    public const float ANALYTICS_CHECK_TIMEOUT = 5f;

    private static int _serviceCounter;
    private static int _scene;
    private static bool _sdkIsReady;
    private static readonly CallbackList _onSdkReady = new();

    // The check has answered (or timed out); a later answer is ignored.
    private static bool _sdkAnswered;

    // The check failed: start-up goes on without analytics instead of waiting forever.
    private static bool _sdkGaveUp;

    // Started in a scene of its own (a playground, a level opened directly): no first scene to load.
    private static bool _stayInScene;

    /// <summary>Runs the start-up sequence.</summary>
    public static void Initiailze()
    {
        _stayInScene = false;
        Start();
    }

    /// <summary>
    /// Starts the services as <see cref="Initiailze"/> does but stays in the scene the game was opened in
    /// (a level or a playground opened from the command line).
    /// </summary>
    public static void InitializeWithoutSceneChange()
    {
        _stayInScene = true;
        Start();
    }

    private static void Start()
    {
        StartAnalytics();
        AdManager.Initialize();
        ServiceLocator.Initialize();
        ServiceLocator.Current!.Register(new SaveLoadSystem());
        ServiceLocator.Current.Register(new MoneyBank());
        foreach (var service in ServiceLocator.Current.GetAllServices())
        {
            service.onInitialized.Add(OnServiceInitialized);
            service.Initialize();
        }
    }

    private static void StartAnalytics()
    {
        _sdkIsReady = false;
        _sdkAnswered = false;
        _sdkGaveUp = false;
        var loop = GameLoop.Current ?? throw new InvalidOperationException("start-up needs a running game loop");
        Task<AnalyticsStatus> check;
        try
        {
            check = Analytics.Current.CheckAndFixDependenciesAsync();
        }
        catch (Exception e)
        {
            Log.Error($"The analytics check could not start: {e.Message}");
            check = Task.FromResult(AnalyticsStatus.UnavailableOther);
        }

        if (check.IsCompleted)
        {
            // Already answered (a cached result): we are on the frame loop, so take it now.
            OnAnalyticsChecked(StatusOf(check));
            return;
        }

        // The answer comes on a worker thread; it is handed to the frame loop before it touches any state here.
        loop.Dispatch.PostWhenDone(check, t => OnAnalyticsChecked(StatusOf(t)));
        RealTimeTimers.After(ANALYTICS_CHECK_TIMEOUT, () => OnAnalyticsChecked(AnalyticsStatus.TimedOut));
    }

    /// <summary>The status a finished check answered; a check that threw or was cancelled counts as failed.</summary>
    private static AnalyticsStatus StatusOf(Task<AnalyticsStatus> check) =>
        check.IsCompletedSuccessfully ? check.Result : AnalyticsStatus.UnavailableOther;

    private static void OnAnalyticsChecked(AnalyticsStatus status)
    {
        if (_sdkAnswered)
        {
            return;
        }

        _sdkAnswered = true;
        if (status == AnalyticsStatus.Available)
        {
            _sdkIsReady = true;
            _onSdkReady.Invoke();
            return;
        }

        Log.Error($"Could not resolve all analytics dependencies: {status}");
        Analytics.Current.Enabled = false;
        _sdkGaveUp = true;
        _onSdkReady.Invoke();
    }

    private static void OnServiceInitialized()
    {
        _serviceCounter++;
        if (_serviceCounter != ServiceLocator.Current!.GetAllServices().Length)
        {
            return;
        }

        _scene = ServiceLocator.GetService<SaveLoadSystem>().IsFirstGame ? 2 : 1;
        if (_sdkIsReady || _sdkGaveUp)
        {
            LoadScene();
        }
        else
        {
            _onSdkReady.Add(OnResume);
        }
    }

    private static void OnResume()
    {
        _onSdkReady.Remove(OnResume);
        LoadScene();
    }

    private static void LoadScene()
    {
        if (_stayInScene)
        {
            return;
        }

        // Through the start-up scene's controller, so the start-up screen fades out like every change.
        var controller = SceneManager.FindObjectOfType<SceneController>();
        if (controller != null)
        {
            controller.LoadScene(_scene);
        }
        else
        {
            SceneManager.LoadSceneAsync(_scene);
        }
    }

    /// <summary>The parked callbacks waiting for analytics (empty once start-up has moved on).</summary>
    internal static int ParkedCallbacks => _onSdkReady.Count;

    /// <summary>Forgets everything, as at a fresh launch.</summary>
    internal static void ResetForTests()
    {
        _serviceCounter = 0;
        _scene = 0;
        _sdkIsReady = false;
        _sdkAnswered = false;
        _sdkGaveUp = false;
        _stayInScene = false;
        _onSdkReady.Clear();
    }
}
