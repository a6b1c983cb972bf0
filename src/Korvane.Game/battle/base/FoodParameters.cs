namespace Korvane.Levels.Food;

/// <summary>Designer values of food production; no asset is authored yet, so it reads as null.</summary>
public sealed class FoodParameters : StaticDataAsset<FoodParameters>
{
}
