using Shoal.Engine;

namespace Torvel.Core.Helper;

/// <summary>
/// A lazily found or created single instance of a script component in each world. Once any T singleton of the world has been
/// destroyed, or the application quits, <see cref="Instance"/> logs a warning and returns null.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Behaviour, new()
{
    /// <summary>One world's T singleton.</summary>
    private sealed class Slot
    {
        public bool ShuttingDown;
        public T? Instance;
    }

    /// <summary>The current world's instance.</summary>
    public static T? Instance
    {
        get
        {
            var slot = World.Current.Services.GetOrAdd<Slot>();
            if (slot.ShuttingDown)
            {
                Debug.LogWarning("[Singleton] Instance '" + typeof(T).FullName + "' already destroyed. Returning null.");
                return null;
            }
            if (slot.Instance is null)
            {
                slot.Instance = FindObjectOfType<T>();
                if (slot.Instance is null)
                {
                    var so = new SceneObject(typeof(T).FullName + " (Singleton)");
                    slot.Instance = so.AddComponent<T>();
                    DontDestroyOnLoad(so);
                }
            }
            return slot.Instance;
        }
    }

    protected override void OnApplicationQuit() => ShutDown();

    protected override void OnDestroy() => ShutDown();

    private void ShutDown() => SceneObject.World.Services.GetOrAdd<Slot>().ShuttingDown = true;
}
