/*
 * Marks the assets that scene objects lead to, for the cache cleanup in
 * ContentSystem.UnloadUnused. The caller runs VisitTree on the scene roots first, then passes each
 * queued asset to VisitAsset until the queue is empty. Both feed Keep, which fills the set and the
 * queue shared with the caller.
 */
using System.Collections;
using System.Reflection;

namespace Korvane.Engine;

/// <summary>Walks designer fields of live components and of assets to find which cached assets are still in use.</summary>
internal sealed class AssetReachability(HashSet<EngineObject> keep, Queue<EngineObject> queue)
{
    /// <summary>
    /// Stops cycles among plain objects; compares by reference, so equal but separate objects are
    /// both walked.
    /// </summary>
    private readonly HashSet<object> _visited = new(ReferenceEqualityComparer.Instance);

    public void VisitTree(SceneObject root)
    {
        if (!root.IsAlive)
        {
            return;
        }
        foreach (var c in root.Components)
        {
            VisitFields(c);
        }
        foreach (var child in root.Transform.Children)
        {
            VisitTree(child.SceneObject);
        }
    }

    public void VisitAsset(EngineObject asset)
    {
        // A template lists its own references, so its fields are not walked.
        if (asset is Template t)
        {
            var refs = new List<EngineObject>();
            t.CollectReferencedAssets(refs);
            foreach (var r in refs)
            {
                Keep(r);
            }
            return;
        }
        VisitFields(asset);
    }

    private void VisitFields(object owner)
    {
        foreach (var f in DesignerFields.Of(owner.GetType()))
        {
            Visit(f.GetValue(owner), 0);
        }
    }

    private void Keep(EngineObject o)
    {
        if (o is SceneObject or Component)
        {
            return;
        }
        // Add is true only the first time, so an asset is queued once and assets that refer to
        // each other cannot loop.
        if (keep.Add(o))
        {
            queue.Enqueue(o);
        }
    }

    private void Visit(object? value, int depth)
    {
        if (value is null || value is string || depth > 16 || value.GetType().IsPrimitive || value.GetType().IsEnum)
        {
            return;
        }
        if (value is EngineObject eo)
        {
            Keep(eo);
            return;
        }
        if (value is Transform || value is Delegate)
        {
            return;
        }
        // A boxed struct is a new object on each read, so tracking it by reference would be
        // useless; the depth limit bounds those.
        if (!value.GetType().IsValueType && !_visited.Add(value))
        {
            return;
        }
        if (value is IEnumerable list)
        {
            foreach (var item in list)
            {
                Visit(item, depth + 1);
            }
            return;
        }
        if (value.GetType().Namespace?.StartsWith("System", StringComparison.Ordinal) ?? false)
        {
            return;
        }
        foreach (var f in value.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            Visit(f.GetValue(value), depth + 1);
        }
    }
}
