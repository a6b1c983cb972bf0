using Korvane.Engine;

namespace Korvane;

/// <summary>A designer-edited item that other data refers to by its integer ID (0 means no item).</summary>
[ObjectWithID]
public abstract class DataBankItem : DataAsset
{
    [IDProperty]
    public int id;

    public int ID => id;
}
