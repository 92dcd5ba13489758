using Skyward.Platform.Coroutines;

namespace Skyward.Platform.Scenes;

/// <summary>
/// A scene loading in the background. Progress climbs to 0.9 as the scene is built and stays there while
/// activation is held; once <see cref="AllowSceneActivation"/> is set the scene replaces the current one at
/// the end of a frame, progress reads 1 and the operation is done.
/// </summary>
public sealed class SceneLoadOperation : AsyncOperation
{
    internal SceneLoadOperation(string sceneName, int buildIndex)
    {
        SceneName = sceneName;
        BuildIndex = buildIndex;
    }

    public string SceneName { get; }
    public int BuildIndex { get; }
    public bool AllowSceneActivation { get; set; } = true;
    public string? Error { get; internal set; }

    private bool _done;
    private float _progress;

    public override bool IsDone => _done;
    public override float Progress => _progress;

    public event Action<SceneLoadOperation>? Completed;

    internal IEnumerator<float>? Builder;
    internal readonly List<Core.Node> Roots = new();
    internal bool Built;

    internal void SetProgress(float value) => _progress = Math.Max(_progress, value);

    internal void Finish(string? error)
    {
        Error = error;
        _progress = 1f;
        _done = true;
        Completed?.Invoke(this);
    }
}
