namespace Korvane.Cards;

/// <summary>Holds the card parameters and the card part of the save record once the game has started.</summary>
public sealed class CardsManager : Singleton<CardsManager>
{
    private CardsParameters? parameters;
    private CardsData? data;

    public CardsParameters? Parameters => parameters;
    public CardsData? Data => data;
    public bool IsInitialized { get; private set; }

    public void Initialize()
    {
        parameters = Global.CardsParameters;
        data = Global.PlayerProgress?.CardsData;
        IsInitialized = true;
    }
}
