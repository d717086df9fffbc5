using Engine.Core;

namespace Tabrel;

/// <summary>
/// The first component of class T lives for the whole application and survives scene loads; any later one takes its
/// whole object away at once, so a scene loaded again does not duplicate it. Overrides of Awake must call this one.
/// </summary>
public abstract class DontDestroySingleton<T> : Component where T : DontDestroySingleton<T>
{
    public static T? Instance { get; private set; }

    protected override void Awake()
    {
        if (Object.IsAlive(Instance))
        {
            // Out of every pass now; the object itself goes at the end of the frame.
            GameObject.SetActive(false);
            Object.Destroy(GameObject);
            return;
        }
        Instance = (T)this;
        Object.DontDestroyOnLoad(GameObject);
    }
}
