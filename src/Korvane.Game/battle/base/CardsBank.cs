namespace Korvane.Cards;

/// <summary>The bank of every card; its item order is the order in which build menus list the cards of a slot type.</summary>
public sealed class CardsBank : DataBank<CardsBank, CardConfig>
{
}
