using Korvane.Engine;

namespace Korvane;

/// <summary>
/// A designer-edited parameter asset, loaded from "Parameters/" + the type's simple name on first access and cached.
/// A missing asset reads as null and the next access tries again.
/// </summary>
public abstract class StaticDataAsset<T> : DataAsset where T : StaticDataAsset<T>
{
    protected static T? instance;

    static StaticDataAsset() => GameStatics.Register(static () => instance = null);

    public static T? Instance
    {
        get
        {
            if (instance is not null && instance.IsAlive)
            {
                return instance;
            }
            instance = Resources.Load<DataAsset>("Parameters/" + typeof(T).Name) as T;
            return instance;
        }
    }
}
