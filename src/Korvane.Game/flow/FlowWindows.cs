using System.Reflection;
using Korvane.UI;

namespace Korvane.Flow;

/// <summary>
/// Windows the scene flow opens and closes whose classes come with later work (the gameplay screen of the battle
/// HUD), found by class name. Until such a class exists, its step is skipped, so the flow runs, and is tested,
/// before it lands. Once it exists the flow can call the generic window operations directly.
/// </summary>
internal static class FlowWindows
{
    public const string GameplayScreen = "GameplayScreen";

    private static readonly Dictionary<string, Type?> Types = new(StringComparer.Ordinal);

    public static void Show(string windowClass) => Invoke(nameof(UIController.ShowScreen), windowClass, [null, null]);

    public static void Hide(string windowClass) => Invoke(nameof(UIController.HideScreen), windowClass, [null]);

    public static bool Exists(string windowClass) => Find(windowClass) is not null;

    private static object? Invoke(string method, string windowClass, object?[] arguments)
    {
        var ui = Global.UIController;
        var type = Find(windowClass);
        if (ui is null || type is null)
        {
            return null;
        }
        foreach (var m in typeof(UIController).GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name == method && m.IsGenericMethodDefinition && m.GetParameters().Length == arguments.Length)
            {
                return m.MakeGenericMethod(type).Invoke(ui, arguments);
            }
        }
        return null;
    }

    private static Type? Find(string windowClass)
    {
        if (!Types.TryGetValue(windowClass, out var type))
        {
            type = Array.Find(typeof(FlowWindows).Assembly.GetTypes(),
                t => t.Name == windowClass && !t.IsAbstract && typeof(UIScreenBase).IsAssignableFrom(t));
            Types[windowClass] = type;
        }
        return type;
    }
}
