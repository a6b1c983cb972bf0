using System.Collections.Concurrent;
using System.Reflection;

namespace Korvane.Engine;

/// <summary>Finds a type by its full C# name ("Korvane.GeneralParameters") across the loaded assemblies and what they reference.</summary>
public static class TypeResolver
{
    private static readonly ConcurrentDictionary<string, Type?> Cache = new(StringComparer.Ordinal);
    private static readonly object LoadLock = new();
    private static bool _referencesLoaded;
    private static bool _modulesInitialized;

    public static Type? Resolve(string fullName)
    {
        if (Cache.TryGetValue(fullName, out var cached) && cached is not null)
        {
            return cached;
        }
        var found = Search(fullName);
        if (found is null)
        {
            LoadReferencedAssemblies();
            found = Search(fullName);
        }
        Cache[fullName] = found;
        return found;
    }

    /// <summary>
    /// Loads this program's own assemblies (Korvane*.dll beside it) and runs their module initializers, where modules
    /// register loaders and transform kinds, so content never depends on which code happened to run first.
    /// </summary>
    public static void InitializeModules()
    {
        lock (LoadLock)
        {
            if (_modulesInitialized)
            {
                return;
            }
            _modulesInitialized = true;
        }
        foreach (var file in Directory.EnumerateFiles(AppContext.BaseDirectory, "Korvane*.dll"))
        {
            try
            {
                Assembly.Load(AssemblyName.GetAssemblyName(file));
            }
            catch (IOException)
            {
            }
            catch (BadImageFormatException)
            {
            }
        }
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (!asm.IsDynamic && (asm.GetName().Name?.StartsWith("Korvane", StringComparison.Ordinal) ?? false))
            {
                System.Runtime.CompilerServices.RuntimeHelpers.RunModuleConstructor(asm.ManifestModule.ModuleHandle);
            }
        }
    }

    private static Type? Search(string fullName)
    {
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (asm.IsDynamic)
            {
                continue;
            }
            var t = asm.GetType(fullName, false);
            if (t is not null)
            {
                return t;
            }
        }
        return null;
    }

    // Game assemblies may not be loaded yet when the first file naming one of their types is read.
    private static void LoadReferencedAssemblies()
    {
        lock (LoadLock)
        {
            if (_referencesLoaded)
            {
                return;
            }
            _referencesLoaded = true;
            var seen = new HashSet<string>(StringComparer.Ordinal);
            var queue = new Queue<Assembly>(AppDomain.CurrentDomain.GetAssemblies());
            // A program that names game types only in content has no compile-time reference to the game assembly.
            foreach (var file in Directory.EnumerateFiles(AppContext.BaseDirectory, "Korvane*.dll"))
            {
                try
                {
                    queue.Enqueue(Assembly.Load(AssemblyName.GetAssemblyName(file)));
                }
                catch (IOException)
                {
                }
                catch (BadImageFormatException)
                {
                }
            }
            while (queue.Count > 0)
            {
                var asm = queue.Dequeue();
                if (!seen.Add(asm.FullName ?? ""))
                {
                    continue;
                }
                foreach (var name in asm.GetReferencedAssemblies())
                {
                    if (seen.Contains(name.FullName) || IsFramework(name.Name))
                    {
                        continue;
                    }
                    try
                    {
                        queue.Enqueue(Assembly.Load(name));
                    }
                    catch (IOException)
                    {
                    }
                    catch (BadImageFormatException)
                    {
                    }
                }
            }
        }
    }

    private static bool IsFramework(string? name) =>
        name is null || name.StartsWith("System", StringComparison.Ordinal) || name.StartsWith("Microsoft", StringComparison.Ordinal)
        || name == "netstandard" || name == "mscorlib";
}
