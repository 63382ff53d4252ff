using System.Reflection;

namespace Furrow.Platform.Scenes.Serialization;

/// <summary>
/// Component types by the names scene files use: the short class name, or the full name where two
/// assemblies or namespaces share a short name. Built once from the loaded assemblies that reference the
/// engine, and rebuilt when a name is missing and more assemblies have loaded since.
/// </summary>
internal static class ComponentTypes
{
    private static readonly object Gate = new();
    private static readonly Assembly EngineAssembly = typeof(Component).Assembly;
    private static readonly HashSet<Assembly> Scanned = new();
    private static readonly Dictionary<string, List<Type>> ByShortName = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Type> ByFullName = new(StringComparer.Ordinal);
    private static bool _referencesLoaded;

    /// <summary>The type named <paramref name="name"/>, or null with <paramref name="error"/> saying why.</summary>
    public static Type? Resolve(string name, out string? error)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (Gate)
        {
            ScanLoadedAssemblies();
            var found = Lookup(name, out error);
            if (found is null && error is null)
            {
                // The game's assembly may not be loaded yet when the first scene is read.
                LoadEntryReferences();
                ScanLoadedAssemblies();
                found = Lookup(name, out error);
            }
            if (found is null && error is null)
            {
                error = $"unknown component type \"{name}\"";
            }
            return found;
        }
    }

    private static Type? Lookup(string name, out string? error)
    {
        error = null;
        if (ByFullName.TryGetValue(name, out var exact))
        {
            return exact;
        }
        if (!ByShortName.TryGetValue(name, out var candidates))
        {
            return null;
        }
        if (candidates.Count == 1)
        {
            return candidates[0];
        }
        error = $"component type \"{name}\" is ambiguous; write one of: {string.Join(", ", candidates.Select(t => t.FullName).Order(StringComparer.Ordinal))}";
        return null;
    }

    private static void ScanLoadedAssemblies()
    {
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly.IsDynamic || !Scanned.Add(assembly) || !ReferencesEngine(assembly))
            {
                continue;
            }
            foreach (var type in LoadableTypes(assembly))
            {
                if (type.IsAbstract || type.ContainsGenericParameters || !typeof(Component).IsAssignableFrom(type))
                {
                    continue;
                }
                if (!ByShortName.TryGetValue(type.Name, out var list))
                {
                    list = new List<Type>();
                    ByShortName[type.Name] = list;
                }
                list.Add(type);
                var full = type.FullName ?? type.Name;
                ByFullName[full] = type;
                // Nested types: "Outer+Inner" may also be written "Outer.Inner".
                ByFullName[full.Replace('+', '.')] = type;
            }
        }
    }

    private static void LoadEntryReferences()
    {
        if (_referencesLoaded)
        {
            return;
        }
        _referencesLoaded = true;
        var entry = Assembly.GetEntryAssembly();
        if (entry is null)
        {
            return;
        }
        foreach (var reference in entry.GetReferencedAssemblies())
        {
            try
            {
                Assembly.Load(reference);
            }
            catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException)
            {
                // An optional reference that is not deployed holds no components of ours.
            }
        }
    }

    private static bool ReferencesEngine(Assembly assembly)
    {
        if (assembly == EngineAssembly)
        {
            return true;
        }
        var engineName = EngineAssembly.GetName().Name;
        return assembly.GetReferencedAssemblies().Any(r => r.Name == engineName);
    }

    private static IEnumerable<Type> LoadableTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.Where(t => t is not null)!;
        }
    }
}
