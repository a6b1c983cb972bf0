namespace Korvane.Engine.UI;

/// <summary>Draws the graphics of this object, and of its children when asked, in shades of grey (locked cards, unavailable slots).</summary>
public sealed class GrayscaleEffect : Component
{
    public bool includeChildren = true;

    /// <summary>True when an enabled effect on the object or (including children) on an ancestor applies.</summary>
    public static bool AppliesTo(Transform t)
    {
        var own = true;
        for (var p = t; p is not null; p = p.Parent)
        {
            var g = p.SceneObject.GetComponent<GrayscaleEffect>();
            if (g is not null && g.Enabled && (own || g.includeChildren))
            {
                return true;
            }
            own = false;
        }
        return false;
    }
}
