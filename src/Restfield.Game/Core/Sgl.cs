using Restfield.Engine;

namespace Restfield.Game;

/// <summary>Base of a scene component that must outlive scene loads: the first one created lives for the process, later copies remove themselves.</summary>
public abstract class Sgl<T> : Component where T : Sgl<T>
{
    static T instance;
    public static T Instance => instance;
    public static bool IsInitialized => instance != null && instance.IsAlive;
    static Sgl() { Runtime.Resetting += Forget; }

    protected override void Awake()
    {
        if (instance != null && instance.IsAlive && instance != this)
        {
            GameObject.Destroy(gameObject);
            return;
        }
        instance = (T)this;
        GameObject.DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    // A reset (between tests) starts the next run with a fresh one.
    static void Forget() => instance = null;
}
