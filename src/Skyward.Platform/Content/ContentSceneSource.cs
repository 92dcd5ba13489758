using Skyward.Platform.Core;
using Skyward.Platform.Scenes;

namespace Skyward.Platform.Content;

/// <summary>Scenes read from <c>content/scenes/NAME.json</c>, built a piece of work at a time.</summary>
public sealed class ContentSceneSource(ContentLoader loader) : ISceneSource
{
    public ContentLoader Loader { get; } = loader;

    public bool Has(string sceneName) => Loader.HasScene(sceneName);

    public IEnumerable<float> Build(string sceneName, List<Node> roots) => Loader.BuildScene(sceneName, roots);
}
