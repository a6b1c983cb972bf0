namespace Korvane.Engine.UI;

/// <summary>
/// Fades and gates a whole subtree: alpha multiplies down the tree, and interactable / blocksRaycasts are
/// false below any group that says so (unless a group ignores its parents).
/// </summary>
public sealed class CanvasGroup : Component
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
    public bool ignoreParentGroups;

    public float Alpha { get => alpha; set => alpha = Math.Clamp(value, 0f, 1f); }

    /// <summary>Product of the alphas of every enabled group from <paramref name="t"/> up.</summary>
    public static float EffectiveAlpha(Transform t)
    {
        var a = 1f;
        for (var p = t; p is not null; p = p.Parent)
        {
            var g = p.SceneObject.GetComponent<CanvasGroup>();
            if (g is not null && g.Enabled)
            {
                a *= g.alpha;
                if (g.ignoreParentGroups)
                {
                    break;
                }
            }
        }
        return a;
    }

    public static bool EffectiveInteractable(Transform t)
    {
        for (var p = t; p is not null; p = p.Parent)
        {
            var g = p.SceneObject.GetComponent<CanvasGroup>();
            if (g is not null && g.Enabled)
            {
                if (!g.interactable)
                {
                    return false;
                }
                if (g.ignoreParentGroups)
                {
                    break;
                }
            }
        }
        return true;
    }

    public static bool EffectiveBlocksRaycasts(Transform t)
    {
        for (var p = t; p is not null; p = p.Parent)
        {
            var g = p.SceneObject.GetComponent<CanvasGroup>();
            if (g is not null && g.Enabled)
            {
                if (!g.blocksRaycasts)
                {
                    return false;
                }
                if (g.ignoreParentGroups)
                {
                    break;
                }
            }
        }
        return true;
    }
}
