/*
 * Registers the factory, reader and copier for rect transforms under the "rect" key when the
 * assembly's module is initialised, so no explicit call is needed. Apply fills a transform from a
 * content node and Copy duplicates one onto another.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Korvane.Engine.UI;

/// <summary>Lets templates and scenes give an object a rect transform through its "rect" member.</summary>
internal static class RectTransformContent
{
    /// <summary>
    /// Apply reads exactly these keys, so a new key has to be added in both places.
    /// </summary>
    private static readonly string[] Members = { "anchorMin", "anchorMax", "pivot", "anchoredPosition", "sizeDelta", "offsetMin", "offsetMax", "rotation", "scale" };

    [ModuleInitializer]
    internal static void Register() =>
        TransformFactories.Register("rect", typeof(RectTransform), static () => new RectTransform(), Apply, Copy);

    private static void Apply(Transform t, ContentNode node)
    {
        var rt = (RectTransform)t;
        node.CheckMembers(Members);
        rt.Set(
            node.Read("anchorMin", rt.AnchorMin),
            node.Read("anchorMax", rt.AnchorMax),
            node.Read("pivot", rt.Pivot),
            node.Read("anchoredPosition", rt.AnchoredPosition),
            node.Read("sizeDelta", rt.SizeDelta));
        // Offsets come after Set because they are converted with the new pivot, and they replace
        // both position and size. With pivot 0.5, offsets of 10 and -10 give a size delta of -20
        // and position 0.
        if (node.Has("offsetMin") || node.Has("offsetMax"))
        {
            rt.SetOffsets(node.Read("offsetMin", rt.OffsetMin), node.Read("offsetMax", rt.OffsetMax));
        }
        if (node.Has("rotation"))
        {
            // Content holds degrees as X, Y, Z; the quaternion call takes radians in the order Y,
            // X, Z.
            var e = node.Read("rotation", Vector3.Zero) * (MathF.PI / 180f);
            rt.LocalRotation = Quaternion.CreateFromYawPitchRoll(e.Y, e.X, e.Z);
        }
        if (node.Has("scale"))
        {
            rt.LocalScale = node.Read("scale", Vector3.One);
        }
    }

    private static void Copy(Transform from, Transform to)
    {
        var a = (RectTransform)from;
        var b = (RectTransform)to;
        b.LocalRotation = a.LocalRotation;
        b.LocalScale = a.LocalScale;
        b.Set(a.AnchorMin, a.AnchorMax, a.Pivot, a.AnchoredPosition, a.SizeDelta);
        // Set derives only X and Y from the anchors, so Z has to be carried over separately.
        b.LocalPosition = b.LocalPosition with { Z = a.LocalPosition.Z };
    }
}
