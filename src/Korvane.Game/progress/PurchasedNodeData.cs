namespace Korvane.Upgrades;

/// <summary>A bought node of the upgrade tree, stored by its index path (root, branch, index in branch).</summary>
public sealed class PurchasedNodeData
{
    public int[] NodeIndex = [];

    public PurchasedNodeData()
    {
    }

    public PurchasedNodeData(params int[] nodeIndex) => NodeIndex = nodeIndex ?? [];
}
