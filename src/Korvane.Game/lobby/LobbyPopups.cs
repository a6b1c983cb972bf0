using System.Reflection;
using Korvane.UI;

namespace Korvane.Meta.UI;

/// <summary>
/// Opens popups of the lobby that are built elsewhere in the game by their class name, so the lobby does not have to
/// wait for them: a class that does not exist yet opens nothing.
/// </summary>
internal static class LobbyPopups
{
    public const string ContinueLevelPopup = "ContinueLevelPopup";

    private static readonly Dictionary<string, Type?> Types = new(StringComparer.Ordinal);

    public static bool ShowContinueLevelPopup() => ShowPopup(ContinueLevelPopup);

    public static bool ShowPopup(string windowClass)
    {
        var ui = UIController.Instance;
        var type = Find(windowClass);
        if (ui is null || type is null)
        {
            return false;
        }
        var method = typeof(UIController).GetMethod(nameof(UIController.ShowPopup), BindingFlags.Instance | BindingFlags.Public);
        method?.MakeGenericMethod(type).Invoke(ui, [null, null]);
        return method is not null;
    }

    private static Type? Find(string windowClass)
    {
        if (!Types.TryGetValue(windowClass, out var type))
        {
            type = Array.Find(typeof(LobbyPopups).Assembly.GetTypes(),
                t => t.Name == windowClass && !t.IsAbstract && typeof(UIScreenBase).IsAssignableFrom(t));
            Types[windowClass] = type;
        }
        return type;
    }
}
