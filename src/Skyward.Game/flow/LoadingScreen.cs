using Skyward.Platform.Core;
using Skyward.Platform.Diagnostics;
using Skyward.Platform.Scenes;

namespace Ardenwick.LoadingScreen;

/// <summary>
/// The persistent loading screen: loads a scene by name or build position in the background with activation
/// held, and lets it replace the current scene as soon as the load has done its part (progress 0.9). A
/// request made while a load is pending is dropped; the first one wins. The optional <see cref="view"/>
/// (the visible part of the screen) is shown exactly while a load is pending.
/// </summary>
public class LoadingScreen : Singleton<LoadingScreen>
{
    /// <summary>Called with the name of the scene about to be loaded.</summary>
    public Action<string>? onSceneChanged;

    public bool PreloadAfterSceneLoad;

    /// <summary>Seconds the advertisement-close hooks wait before showing the loaded scene.</summary>
    public float SceneDelay = 0.5f;

    public bool isVirtuallyDone;
    public float FakeLoad;
    public bool isFakeLoading;

    /// <summary>The part of the screen drawn while loading (bar, text, backdrop); hidden while idle.</summary>
    public Node? view;

    private SceneLoadOperation? _async;

    /// <summary>The pending load's progress (0..1), 0 when none.</summary>
    public float Progress => _async?.Progress ?? 0f;

    /// <summary>Name of the scene being loaded, or null when idle.</summary>
    public string? PendingScene => _async?.SceneName;

    /// <summary>Whether a background load is pending.</summary>
    public bool IsLoading => _async != null;

    protected override void AwakeSingleton() => UpdateView();

    public void Load(string levelName)
    {
        onSceneChanged?.Invoke(levelName);
        if (_async is { IsDone: false }) return;
        Begin(CurrentEngine.Scenes.LoadSceneAsync(levelName));
    }

    public void Load(int index)
    {
        if (_async is { IsDone: false }) return;
        Begin(CurrentEngine.Scenes.LoadSceneAsync(index));
    }

    private void Begin(SceneLoadOperation? op)
    {
        isVirtuallyDone = false;
        _async = op;
        if (op != null) op.AllowSceneActivation = false;
        UpdateView();
    }

    public void ShowScene()
    {
        Log.Info("Showing Next Scene");
        if (_async != null) _async.AllowSceneActivation = true;
    }

    public void OnAdClosed()
    {
        Log.Info("Ad Closed by user");
        Invoke(ShowScene, SceneDelay);
    }

    public void OnAdFailClosed()
    {
        Log.Info("Ad failed");
        Invoke(ShowScene, SceneDelay);
    }

    public void LoadFake(Action? callback)
    {
        FakeLoad = 0f;
        isFakeLoading = true;
    }

    public void OnFakeLoadClose()
    {
        Invoke(SafetyClose, 1f);
        isFakeLoading = false;
    }

    public void SafetyClose()
    {
    }

    public void DisplayAd()
    {
    }

    public void ShowLoadingScreen()
    {
    }

    public void HideLoadingScreen()
    {
    }

    protected override void Update()
    {
        if (!isVirtuallyDone && _async != null && _async.Progress >= 0.9f)
        {
            ShowScene();
            isVirtuallyDone = true;
        }
        if (_async is { IsDone: true })
        {
            _async = null;
            UpdateView();
        }
    }

    private void UpdateView()
    {
        if (view != null && view.ActiveSelf != IsLoading) view.SetActive(IsLoading);
    }
}
