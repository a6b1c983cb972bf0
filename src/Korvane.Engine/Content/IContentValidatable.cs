namespace Korvane.Engine;

/// <summary>
/// A data asset that can check its own consistency (unique bank IDs, ranges). The content check reports each
/// returned message as an error of the asset's file.
/// </summary>
public interface IContentValidatable
{
    IEnumerable<string> Validate();
}
