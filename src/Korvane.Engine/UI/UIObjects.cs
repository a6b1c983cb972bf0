using System.Numerics;

namespace Korvane.Engine.UI;

/// <summary>Helpers that build UI objects in code (tests, the debug overlay, generated lists).</summary>
public static class UIObjects
{
    /// <summary>A new object with a rect transform, as the last child of <paramref name="parent"/> (or a scene root).</summary>
    public static SceneObject Create(string name, Transform? parent = null)
    {
        var o = new SceneObject(name, new RectTransform());
        if (parent is not null)
        {
            o.Transform.SetParent(parent, false);
        }
        return o;
    }

    /// <summary>A new object placed by anchors, pivot, position and size.</summary>
    public static SceneObject Create(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 anchoredPosition, Vector2 sizeDelta, Vector2? pivot = null)
    {
        var o = Create(name, parent);
        ((RectTransform)o.Transform).Set(anchorMin, anchorMax, pivot ?? new Vector2(0.5f, 0.5f), anchoredPosition, sizeDelta);
        return o;
    }

    /// <summary>A root canvas object at the 1080 x 1920 reference.</summary>
    public static Canvas CreateCanvas(string name = "Canvas")
    {
        var o = Create(name);
        return o.AddComponent<Canvas>();
    }

    public static RectTransform Rect(this SceneObject o) => (RectTransform)o.Transform;
}
