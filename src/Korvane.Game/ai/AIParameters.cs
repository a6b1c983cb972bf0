namespace Korvane.AI;

/// <summary>Designer values of the build-order AI; no asset is authored yet, so it reads as null.</summary>
public sealed class AIParameters : StaticDataAsset<AIParameters>
{
}
