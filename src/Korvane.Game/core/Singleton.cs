namespace Korvane;

/// <summary>A plain service object created on first access and kept for the whole run.</summary>
public abstract class Singleton<T> where T : class, new()
{
    protected static T? instance;

    static Singleton() => GameStatics.Register(static () => instance = null);

    public static T Instance
    {
        get
        {
            instance ??= new T();
            return instance;
        }
    }

    public static void EnsureInstanceCreated() => _ = Instance;
}
