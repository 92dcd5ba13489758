using Skyward.Platform.Core;

namespace Skyward.Platform.Scenes;

/// <summary>Knows how to build scenes by name (content files, or code in tests).</summary>
public interface ISceneSource
{
    bool Has(string sceneName);

    /// <summary>
    /// Builds the scene's root nodes, detached, into <paramref name="roots"/>, yielding its progress (0..1)
    /// between pieces of work so a background load spreads over frames. Errors are thrown as exceptions.
    /// </summary>
    IEnumerable<float> Build(string sceneName, List<Node> roots);
}

/// <summary>Scenes built by code, registered by name.</summary>
public sealed class CodeSceneSource : ISceneSource
{
    private readonly Dictionary<string, Action<List<Node>>> _builders = new(StringComparer.Ordinal);

    public CodeSceneSource Add(string name, Action<List<Node>> build)
    {
        _builders[name] = build;
        return this;
    }

    public bool Has(string sceneName) => _builders.ContainsKey(sceneName);

    public IEnumerable<float> Build(string sceneName, List<Node> roots)
    {
        _builders[sceneName](roots);
        yield return 1f;
    }
}
