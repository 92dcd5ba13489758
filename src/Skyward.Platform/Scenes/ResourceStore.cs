namespace Skyward.Platform.Scenes;

/// <summary>Supplies resources (templates, clips, pictures) by path, e.g. "UI/MainPanel".</summary>
public interface IResourceProvider
{
    /// <summary>The resource at <paramref name="path"/> of the wanted type, or null if this provider has none.</summary>
    object? Load(string path, Type type);
}

/// <summary>
/// Resources by path through the registered providers, cached per path and type. A missing resource is
/// null, never an exception.
/// </summary>
public sealed class ResourceStore
{
    private readonly List<IResourceProvider> _providers = new();
    private readonly Dictionary<(string, Type), object?> _cache = new();

    public void AddProvider(IResourceProvider provider)
    {
        _providers.Insert(0, provider);
        _cache.Clear();
    }

    /// <summary>Adds a provider asked only after every other one (built-in defaults).</summary>
    public void AddFallbackProvider(IResourceProvider provider)
    {
        _providers.Add(provider);
        _cache.Clear();
    }

    /// <summary>Registers an in-memory resource (tests, generated content).</summary>
    public void Add(string path, object resource) => _cache[(Normalize(path), resource.GetType())] = resource;

    public T? Load<T>(string path) where T : class => Load(path, typeof(T)) as T;

    public object? Load(string path, Type type)
    {
        path = Normalize(path);
        foreach (var ((p, t), value) in _cache)
            if (p == path && type.IsAssignableFrom(t) && value != null) return value;
        if (_cache.TryGetValue((path, type), out var cached)) return cached;
        object? found = null;
        foreach (var provider in _providers)
        {
            found = provider.Load(path, type);
            if (found != null) break;
        }
        _cache[(path, type)] = found;
        return found;
    }

    private static string Normalize(string path) => path.Replace('\\', '/').Trim('/');
}

/// <summary>Static view of the current engine's resources.</summary>
public static class Resources
{
    public static T? Load<T>(string path) where T : class => Core.Engine.Current.Resources.Load<T>(path);
}
