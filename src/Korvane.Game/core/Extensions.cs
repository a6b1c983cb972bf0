using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>Small operations shared by gameplay and UI code: pop-in/out animations, random picks, pointer-over-UI tests, haptics.</summary>
public static class Extensions
{
    private static readonly List<SceneObject> PointerHits = new();

    /// <summary>Pops an object in from zero to the scale it has now, on unscaled time (plays while paused).</summary>
    public static Tween ScaleAppear(this Transform target, float duration, Action? onComplete = null, Ease ease = Ease.OutBack, float delay = 0)
    {
        var scale = target.LocalScale;
        target.LocalScale = Vector3.Zero;
        return Tween.Scale(target, scale, duration)
            .SetEase(ease)
            .SetDelay(delay)
            .SetUpdate(true)
            .OnComplete(() =>
            {
                target.LocalScale = scale;
                onComplete?.Invoke();
            });
    }

    /// <summary>Pops an object out to zero on unscaled time; optionally puts its scale back afterwards.</summary>
    public static Tween ScaleDisappear(this Transform target, float duration, bool resetScaleOnComplete, Action? onComplete = null, float delay = 0, Ease ease = Ease.InBack)
    {
        var scale = target.LocalScale;
        return Tween.Scale(target, Vector3.Zero, duration)
            .SetEase(ease)
            .SetDelay(delay)
            .SetUpdate(true)
            .OnComplete(() =>
            {
                target.LocalScale = resetScaleOnComplete ? scale : Vector3.Zero;
                onComplete?.Invoke();
            });
    }

    public static void ForEach<T>(this IEnumerable<T> list, Action<T>? callback)
    {
        foreach (var item in list)
        {
            callback?.Invoke(item);
        }
    }

    /// <summary>A uniformly chosen element, or the default value for an empty list.</summary>
    public static T? GetRandom<T>(this IReadOnlyList<T> list)
    {
        if (list.Count == 0)
        {
            return default;
        }
        return list[RandomSource.Shared.Range(0, list.Count)];
    }

    /// <summary>True when <paramref name="chance"/> is at least a uniform draw from [0, 1].</summary>
    public static bool Roll(this float chance) => chance >= RandomSource.Shared.Value;

    /// <summary>The UI objects under the pointer, front-most first; true when there is at least one.</summary>
    public static bool IsPointerOverUIObjects(out List<SceneObject> objects)
    {
        var ui = UISystem.Get();
        objects = new List<SceneObject>();
        ui.RaycastAll(EngineCore.Current.Input.PointerPosition, objects);
        return objects.Count > 0;
    }

    /// <summary>True when any UI object under the pointer belongs to <paramref name="collection"/>.</summary>
    public static bool IsPointerOverSpecificUIObjects(ICollection<SceneObject> collection)
    {
        UISystem.Get().RaycastAll(EngineCore.Current.Input.PointerPosition, PointerHits);
        foreach (var o in PointerHits)
        {
            if (collection.Contains(o))
            {
                return true;
            }
        }
        return false;
    }

    public static void Play(this HapticPreset preset) => Haptics.Current.Play(preset);
}
