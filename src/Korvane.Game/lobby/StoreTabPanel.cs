using Korvane.Meta.UI.Tabs;

namespace Korvane.UI.Store;

/// <summary>The store tab's content panel; its template holds the pack cards.</summary>
public class StoreTabPanel : LobbyTabPanel
{
}
