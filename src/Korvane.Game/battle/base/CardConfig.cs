namespace Korvane.Cards;

/// <summary>
/// A card of the cards bank. Only its identity exists so far; its designer fields (type, price, durations,
/// templates, levels, conditions) arrive with the battle base.
/// </summary>
public class CardConfig : DataBankItem
{
}
