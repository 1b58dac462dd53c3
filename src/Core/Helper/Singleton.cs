using Shoal.Engine;

namespace Torvel.Core.Helper;

/// <summary>
/// A lazily found or created single instance of a script component. Once any T singleton has been destroyed,
/// or the application quits, <see cref="Instance"/> logs a warning and returns null.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Behaviour, new()
{
    private static bool m_ShuttingDown;
    private static readonly object m_Lock = new();
    private static T? m_Instance;

    static Singleton() => EngineStatics.Register(static () =>
    {
        m_ShuttingDown = false;
        m_Instance = null;
    });

    public static T? Instance
    {
        get
        {
            if (m_ShuttingDown)
            {
                Debug.LogWarning("[Singleton] Instance '" + typeof(T).FullName + "' already destroyed. Returning null.");
                return null;
            }
            lock (m_Lock)
            {
                if (m_Instance is null)
                {
                    m_Instance = FindObjectOfType<T>();
                    if (m_Instance is null)
                    {
                        var so = new SceneObject(typeof(T).FullName + " (Singleton)");
                        m_Instance = so.AddComponent<T>();
                        DontDestroyOnLoad(so);
                    }
                }
                return m_Instance;
            }
        }
    }

    protected override void OnApplicationQuit() => m_ShuttingDown = true;

    protected override void OnDestroy() => m_ShuttingDown = true;
}
