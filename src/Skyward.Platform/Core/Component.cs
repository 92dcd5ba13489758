using System.Collections;
using Skyward.Platform.Coroutines;

namespace Skyward.Platform.Core;

/// <summary>
/// Behaviour attached to a node. Lifecycle, per component: <see cref="Awake"/> once when its node is first
/// live and active (all components of a loaded scene wake before any starts), <see cref="OnEnable"/> on every
/// activation, <see cref="Start"/> once before its first update, then <see cref="FixedUpdate"/>,
/// <see cref="Update"/>, <see cref="LateUpdate"/> and <see cref="OnGUI"/>; <see cref="OnDisable"/> on
/// deactivation and <see cref="OnDestroy"/> when destroyed at the end of a frame.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public Node Node { get; private set; } = null!;
    public string Name => Node.Name;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Lifecycle.OnEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && Node != null && Node.ActiveInHierarchy && !IsDestroyed;
    public bool IsDestroyed { get; internal set; }

    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;
    internal long Sequence;
    internal Engine? Owner;

    internal void AttachTo(Node node) => Node = node;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnGUI() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    // physics callbacks: the other collider of a trigger overlap, or the record of a solid contact
    protected internal virtual void OnTriggerEnter(Physics.Collider other) { }
    protected internal virtual void OnTriggerStay(Physics.Collider other) { }
    protected internal virtual void OnTriggerExit(Physics.Collider other) { }
    protected internal virtual void OnCollisionEnter(Physics.Collision collision) { }
    protected internal virtual void OnCollisionStay(Physics.Collision collision) { }
    protected internal virtual void OnCollisionExit(Physics.Collision collision) { }

    // ------------------------------------------------------------ convenience

    public T? GetComponent<T>() where T : class => Node.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Node.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => Node.GetComponentInParent<T>();
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => Node.GetComponentsInChildren<T>(includeInactive);

    protected static Engine CurrentEngine => Engine.Current;

    // ------------------------------------------------------------ coroutines and invokes

    /// <summary>Starts a coroutine owned by this component; it runs to its first yield at once.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => EngineOrCurrent.Coroutines.Start(this, routine);

    public void StopCoroutine(Coroutine? coroutine)
    {
        if (coroutine != null) EngineOrCurrent.Coroutines.Stop(coroutine);
    }

    public void StopAllCoroutines() => EngineOrCurrent.Coroutines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> after a delay in scaled seconds.</summary>
    public void Invoke(Action action, float delaySeconds) => EngineOrCurrent.Coroutines.Invoke(this, action, delaySeconds, -1f);

    /// <summary>Calls a method of this component, found by name (any visibility), after a scaled delay.</summary>
    public void Invoke(string methodName, float delaySeconds) =>
        EngineOrCurrent.Coroutines.Invoke(this, MethodByName(methodName), delaySeconds, -1f);

    public void InvokeRepeating(Action action, float firstDelay, float repeatRate) =>
        EngineOrCurrent.Coroutines.Invoke(this, action, firstDelay, repeatRate);

    public void InvokeRepeating(string methodName, float firstDelay, float repeatRate) =>
        EngineOrCurrent.Coroutines.Invoke(this, MethodByName(methodName), firstDelay, repeatRate);

    public void CancelInvoke() => EngineOrCurrent.Coroutines.CancelInvokes(this);

    public bool IsInvoking() => EngineOrCurrent.Coroutines.HasInvokes(this);

    private Action MethodByName(string methodName)
    {
        var method = GetType().GetMethod(methodName,
            System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public |
            System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes)
            ?? throw new MissingMethodException(GetType().Name, methodName);
        return (Action)Delegate.CreateDelegate(typeof(Action), this, method);
    }

    private Engine EngineOrCurrent => Owner ?? Engine.Current;

    /// <summary>Destroys a component at the end of the frame.</summary>
    public static void Destroy(Component component) => Engine.Current.Destroy(component);

    public static void Destroy(Node node, float delaySeconds = 0f) => Engine.Current.Destroy(node, delaySeconds);

    /// <summary>First active component of a type in the loaded scenes (inactive ones too when asked).</summary>
    public static T? FindFirst<T>(bool includeInactive = false) where T : class =>
        Engine.Current.Scenes.FindComponent<T>(includeInactive);

    public static List<T> FindAll<T>(bool includeInactive = false) where T : class =>
        Engine.Current.Scenes.FindComponents<T>(includeInactive);

    public override string ToString() => $"{GetType().Name} on {Node?.Name ?? "(none)"}";
}
