namespace Korvane.Tutorials;

/// <summary>Designer values of the tutorial flows; no asset is authored yet, so it reads as null.</summary>
public sealed class TutorialsParameters : StaticDataAsset<TutorialsParameters>
{
}
