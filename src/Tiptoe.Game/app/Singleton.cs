using Tiptoe.Engine.Scenes;

/// <summary>
/// The base of scene components of which one instance lives for the whole run and survives scene
/// loads. A second object of the same type destroys itself on creation, so the first keeps its state.
/// </summary>
public abstract class Singleton<T> : Behaviour
    where T : Singleton<T>
{
    private static T? _instance;
    private static bool _isApplicationQuitting;

    /// <summary>The instance: the recorded one, else the first active one in the loaded scenes, else a new object named after <typeparamref name="T"/>; absent once the application quits.</summary>
    public static T? Instance
    {
        get
        {
            if (_isApplicationQuitting)
            {
                return null;
            }

            if (_instance == null || _instance.IsDestroyed)
            {
                _instance = SceneManager.FindObjectOfType<T>();
            }

            if (_instance == null)
            {
                var obj = SceneObject.Create(typeof(T).Name);
                _instance = (T)obj.AddComponent(typeof(T));
            }

            return _instance;
        }
    }

    /// <summary>Records the first instance and keeps it across loads; destroys the object of any later one. Overrides call this first.</summary>
    protected override void OnCreate()
    {
        if (_instance == null || _instance.IsDestroyed)
        {
            _instance = (T)this;
            SceneObject.KeepAcrossLoads();
            return;
        }

        SceneObject.Destroy();
    }

    protected override void OnApplicationQuit() => _isApplicationQuitting = true;

    /// <summary>Forgets the instance and the quitting flag, as at a fresh launch.</summary>
    internal static void ResetForTests()
    {
        _instance = null;
        _isApplicationQuitting = false;
    }
}
