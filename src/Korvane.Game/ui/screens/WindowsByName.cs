using System.Reflection;

namespace Korvane.UI;

/// <summary>
/// Opens and closes windows by class name, for windows whose classes come with later work (the gameplay screen,
/// the continue-level popup). Until such a class exists, the call does nothing and says so by its result, so the
/// callers run, and are tested, before it lands. Once it exists they can call the generic operations directly.
/// </summary>
internal static class WindowsByName
{
    private static readonly Dictionary<string, Type?> Types = new(StringComparer.Ordinal);

    public static bool Exists(string windowClass) => Find(windowClass) is not null;

    public static bool ShowScreen(string windowClass) => Invoke(nameof(UIController.ShowScreen), windowClass, [null, null]);

    public static bool ShowPopup(string windowClass) => Invoke(nameof(UIController.ShowPopup), windowClass, [null, null]);

    public static bool Hide(string windowClass) => Invoke(nameof(UIController.HideScreen), windowClass, [null]);

    private static bool Invoke(string method, string windowClass, object?[] arguments)
    {
        var ui = UIController.Instance;
        var type = Find(windowClass);
        if (ui is null || type is null)
        {
            return false;
        }
        foreach (var m in typeof(UIController).GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name == method && m.IsGenericMethodDefinition && m.GetParameters().Length == arguments.Length)
            {
                m.MakeGenericMethod(type).Invoke(ui, arguments);
                return true;
            }
        }
        return false;
    }

    private static Type? Find(string windowClass)
    {
        if (!Types.TryGetValue(windowClass, out var type))
        {
            type = Array.Find(typeof(WindowsByName).Assembly.GetTypes(),
                t => t.Name == windowClass && !t.IsAbstract && typeof(UIScreenBase).IsAssignableFrom(t));
            Types[windowClass] = type;
        }
        return type;
    }
}
