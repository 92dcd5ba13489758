using System.Reflection;
using Skyward.Platform.Core;

namespace Skyward.Platform.Content;

/// <summary>
/// Finds component types by the names content files use: the simple type name ("GAircraft") or the full
/// name, across the engine assembly, the game assembly when it is present, and any assembly registered.
/// A name two types share is an error unless written in full.
/// </summary>
public sealed class ComponentTypeResolver
{
    public const string GameAssemblyName = "Skyward.Game";

    private readonly List<Assembly> _assemblies = new();
    private Dictionary<string, List<Type>>? _byName;

    public ComponentTypeResolver()
    {
        Register(typeof(Component).Assembly);
        try
        {
            Register(Assembly.Load(new AssemblyName(GameAssemblyName)));
        }
        catch (FileNotFoundException)
        {
            // a program or test without the game: engine components only
        }
    }

    public IReadOnlyList<Assembly> Assemblies => _assemblies;

    public ComponentTypeResolver Register(Assembly assembly)
    {
        if (!_assemblies.Contains(assembly))
        {
            _assemblies.Add(assembly);
            _byName = null;
        }
        return this;
    }

    /// <summary>The component type of that name, or null with the reason in <paramref name="problem"/>.</summary>
    public Type? Resolve(string name, out string? problem)
    {
        problem = null;
        var index = _byName ??= BuildIndex();
        if (!index.TryGetValue(name, out var types))
        {
            problem = $"unknown component type '{name}'";
            return null;
        }
        if (types.Count > 1)
        {
            problem = $"component type '{name}' is ambiguous: {string.Join(", ", types.Select(t => t.FullName))}";
            return null;
        }
        return types[0];
    }

    private Dictionary<string, List<Type>> BuildIndex()
    {
        var index = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        foreach (var assembly in _assemblies)
        {
            Type[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException ex)
            {
                types = ex.Types.Where(t => t != null).ToArray()!;
            }
            foreach (var t in types)
            {
                if (t.IsAbstract || t.ContainsGenericParameters || !typeof(Component).IsAssignableFrom(t)) continue;
                AddName(index, t.Name, t);
                if (t.FullName != null && t.FullName != t.Name) AddName(index, t.FullName.Replace('+', '.'), t);
            }
        }
        return index;
    }

    private static void AddName(Dictionary<string, List<Type>> index, string name, Type type)
    {
        if (!index.TryGetValue(name, out var list)) index[name] = list = new List<Type>();
        if (!list.Contains(type)) list.Add(type);
    }
}
