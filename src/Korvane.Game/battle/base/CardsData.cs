namespace Korvane.Cards;

/// <summary>The card part of the save record. It stores nothing and is always written as an empty object.</summary>
public sealed class CardsData
{
}
