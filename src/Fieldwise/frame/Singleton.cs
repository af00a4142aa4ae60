using Fieldwise.Engine;
using Mutual;

/// <summary>
/// Base of the long-lived managers: the first request finds or creates the one object of T,
/// which then survives screen loads until the app ends.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>, new()
{
    private static T _instance;
    private static readonly object _lock = new object();
    // The run whose quit destroyed T. Tied to the run so that a fresh runtime (a test, a restart
    // inside one process) starts clean, and so that only quitting - never an ordinary destroy of
    // an object placed on a screen - stops Instance from answering.
    private static Runtime quitRuntime;

    protected static bool applicationIsQuitting => quitRuntime != null && ReferenceEquals(quitRuntime, Runtime.Current);

    public static T Instance
    {
        get
        {
            if (applicationIsQuitting)
            {
                MyFunctions.Log("[Singleton] Instance '" + typeof(T).Name + "' already destroyed on application quit. Won't create again - returning null.", 2);
                return null;
            }
            lock (_lock)
            {
                Runtime rt = Runtime.Current;
                if (IsLive(_instance, rt)) return _instance;

                List<T> found = rt.FindObjectsOfType<T>();
                _instance = found.Count > 0 ? found[0] : null;
                if (found.Count > 1)
                {
                    MyFunctions.Log("[Singleton] Something went really wrong - there should never be more than 1 singleton! Reopening the scene might fix it.", 3);
                    return _instance;
                }
                if (_instance == null)
                {
                    Node node = rt.CreateObject(typeof(T).Name);
                    rt.DontDestroyOnLoad(node);
                    _instance = node.Add(new T());
                    return _instance;
                }
                MyFunctions.Log("[Singleton] Using instance already created: " + _instance.Name, 1);
                return _instance;
            }
        }
    }

    /// <summary>The instance if one is live, without creating one (creating some managers starts work).</summary>
    public static T Existing
    {
        get
        {
            lock (_lock)
            {
                Runtime rt = Runtime.Current;
                if (rt == null || applicationIsQuitting) return null;
                if (!IsLive(_instance, rt)) _instance = rt.FindObjectOfType<T>();
                return _instance;
            }
        }
    }

    private static bool IsLive(T t, Runtime rt) => t != null && !t.IsDestroyed && t.Node != null && ReferenceEquals(t.Node.Runtime, rt);

    protected override void OnDestroy()
    {
        Runtime rt = Node?.Runtime ?? Runtime.Current;
        if (rt != null && rt.QuitRequested) quitRuntime = rt;
        if (ReferenceEquals(_instance, this)) _instance = null;
    }
}
