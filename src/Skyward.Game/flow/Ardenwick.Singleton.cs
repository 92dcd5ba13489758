using Skyward.Platform.Core;
using Skyward.Platform.Scenes;

namespace Ardenwick;

/// <summary>
/// A component of which one instance lives for the whole run. The first use finds an existing instance in the
/// loaded scenes (destroying the objects of extra ones) or builds one from the template at resource path
/// "Singleton/" + the type's name, or on a new empty object named after the type. The instance's root object
/// is kept across scene loads unless <see cref="dontDestroyOnLoad"/> is cleared.
/// Subclasses put their own creation steps in <see cref="AwakeSingleton"/>; they run only on the instance.
/// </summary>
public abstract class Singleton<S> : Component where S : Singleton<S>
{
    protected static S? _instance;

    /// <summary>Whether the instance's root survives scene loads (per singleton type).</summary>
    public static bool dontDestroyOnLoad = true;

    private static readonly object instanceLock = new();

    public static S instance => GetInstance();

    /// <summary>The instance if one is alive in the current engine, without creating one.</summary>
    public static S? existingInstance => IsAlive(_instance) ? _instance : null;

    public static S GetInstance()
    {
        if (IsAlive(_instance)) return _instance!;
        lock (instanceLock)
        {
            if (IsAlive(_instance)) return _instance!;
            _instance = null;
            var found = FindAll<S>();
            if (found.Count > 0)
            {
                _instance = found[0];
                for (var i = 1; i < found.Count; i++)
                    if (found[i].Node != _instance.Node) Destroy(found[i].Node);
            }
            if (_instance == null)
            {
                var template = Resources.Load<Node>("Singleton/" + typeof(S).Name);
                if (template != null)
                {
                    var copy = Node.Instantiate(template);
                    _instance = copy.GetComponent<S>() ?? copy.GetComponentInChildren<S>(includeInactive: true);
                }
                _instance ??= Node.Create(typeof(S).Name).AddComponent(Activator.CreateInstance<S>()) as S;
            }
            return _instance!;
        }
    }

    /// <summary>
    /// True for an instance that belongs to the running engine's loaded scenes: an instance left over from an
    /// engine that was disposed (tests run many) or destroyed with its scene does not count.
    /// </summary>
    private static bool IsAlive(S? s)
    {
        if (s == null || s.IsDestroyed || s.Node == null || s.Node.IsDestroyed || s.Node.Scene == null) return false;
        return Engine.HasCurrent && Engine.Current.Scenes.IsLoaded(s.Node.Scene);
    }

    protected sealed override void Awake()
    {
        if (IsAlive(_instance) && _instance != this)
        {
            Destroy(Node);
            return;
        }
        _instance = (S)this;
        if (dontDestroyOnLoad) Node.DontDestroyOnLoad(Node.Root);
        AwakeSingleton();
    }

    /// <summary>The subclass's own creation steps, run once on the instance after the checks above.</summary>
    protected virtual void AwakeSingleton()
    {
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }
}
