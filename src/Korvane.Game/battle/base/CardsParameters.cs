namespace Korvane.Cards;

/// <summary>Game-wide card parameters; the asset carries no values yet.</summary>
public sealed class CardsParameters : StaticDataAsset<CardsParameters>
{
}
