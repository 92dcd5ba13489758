using System.Numerics;
using Skyward.Platform.Mathematics;
using Skyward.Platform.Scenes;

namespace Skyward.Platform.Core;

public enum Space
{
    World,
    Self,
}

/// <summary>
/// An object of the scene and its transform at once. A node made with <c>new Node(name)</c> is detached
/// (a template or a tree under construction) and its components get no lifecycle calls; it becomes live when
/// it is parented under a live node or added to a scene. <see cref="Create"/> makes a live node at once.
/// </summary>
public sealed class Node
{
    private static int s_nextInstanceId = 1;

    private readonly List<Node> _children = new();
    internal readonly List<Component> ComponentList = new();
    private Node? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _worldDirty = true;
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private List<ITransformListener>? _transformListeners;

    // listeners on this node and every node below it: a move walks only into branches that have some
    private int _listenersInSubtree;

    public Node(string name = "Node")
    {
        Name = name;
        InstanceId = Interlocked.Increment(ref s_nextInstanceId);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public int InstanceId { get; }

    /// <summary>Objects flagged hidden are neither saved nor listed in tools; kept for components that ask.</summary>
    public bool HideFlags { get; set; }

    /// <summary>The scene this node's root belongs to, or null while detached.</summary>
    public Scene? Scene { get; internal set; }

    public bool IsLive => Scene != null && !IsDestroyed;
    public bool IsDestroyed { get; internal set; }
    internal bool DestroyPending { get; set; }

    /// <summary>Bumped whenever code writes this node's pose, so a rigid body on it knows to teleport.</summary>
    public long PoseVersion { get; private set; }

    // ---------------------------------------------------------------- hierarchy

    public Node? Parent => _parent;
    public int ChildCount => _children.Count;
    public Node GetChild(int index) => _children[index];
    public IReadOnlyList<Node> Children => _children;

    public Node Root
    {
        get
        {
            var n = this;
            while (n._parent != null) n = n._parent;
            return n;
        }
    }

    public int SiblingIndex => _parent?._children.IndexOf(this) ?? Scene?.RootIndexOf(this) ?? 0;

    /// <summary>Moves this node to the end of its parent's children: drawn last, on top.</summary>
    public void SetAsLastSibling()
    {
        if (_parent != null)
        {
            _parent._children.Remove(this);
            _parent._children.Add(this);
        }
        else
        {
            Scene?.MoveRootToEnd(this);
        }
    }

    public void SetAsFirstSibling()
    {
        if (_parent == null) return;
        _parent._children.Remove(this);
        _parent._children.Insert(0, this);
    }

    /// <summary>Direct child by name, or a slash path of child names ("Rotator/Compass").</summary>
    public Node? FindChild(string nameOrPath)
    {
        var node = this;
        foreach (var part in nameOrPath.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Node? next = null;
            foreach (var c in node._children)
            {
                if (c.Name == part)
                {
                    next = c;
                    break;
                }
            }
            if (next == null) return null;
            node = next;
        }
        return node;
    }

    public bool IsChildOf(Node ancestor)
    {
        for (var n = this; n != null; n = n._parent)
            if (n == ancestor) return true;
        return false;
    }

    /// <summary>Reparents, keeping the world pose by default. A detached node under a live parent becomes live.</summary>
    public void SetParent(Node? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        if (parent != null && parent.IsChildOf(this))
            throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant '{parent.Name}'.");

        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        var wasActive = _activeInHierarchy;

        if (_parent != null) _parent._children.Remove(this);
        else Scene?.RemoveRoot(this);
        CountListenersAbove(-_listenersInSubtree);

        _parent = parent;
        CountListenersAbove(_listenersInSubtree);
        if (parent != null)
        {
            parent._children.Add(this);
            SetSceneRecursive(parent.Scene);
        }
        else if (Scene != null)
        {
            Scene.AddRootInternal(this);
        }

        if (worldPositionStays)
        {
            var parentRot = parent?.Rotation ?? Quaternion.Identity;
            var inv = Quaternion.Inverse(parentRot);
            _localRotation = Quaternion.Normalize(inv * worldRot);
            var ps = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
            _localPosition = parent != null ? parent.InverseTransformPoint(worldPos) : worldPos;
        }
        MarkDirty();
        PoseVersion++;
        NotifyTransformChanged();
        Lifecycle.OnHierarchyChanged(this, wasActive);
    }

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    internal void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        foreach (var c in _children) c.SetSceneRecursive(scene);
    }

    internal void DetachForDestroy()
    {
        if (_parent != null) _parent._children.Remove(this);
        else Scene?.RemoveRoot(this);
        CountListenersAbove(-_listenersInSubtree);
        _parent = null;
    }

    // ---------------------------------------------------------------- activation

    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this node and all its ancestors are active and the node is live.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        var was = _activeInHierarchy;
        _activeSelf = value;
        Lifecycle.OnHierarchyChanged(this, was);
    }

    internal bool ComputeActiveInHierarchy() =>
        _activeSelf && Scene != null && !IsDestroyed && (_parent == null || _parent._activeInHierarchy);

    internal void SetActiveInHierarchyFlag(bool value) => _activeInHierarchy = value;

    // ---------------------------------------------------------------- transform

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            if (!IsFinite(value)) { RefuseNonFinite("position"); return; }
            _localPosition = value;
            Touch();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            var q = Quaternion.Normalize(value);
            if (!IsFinite(q)) { RefuseNonFinite("rotation"); return; }
            _localRotation = q;
            Touch();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (!IsFinite(value)) { RefuseNonFinite("scale"); return; }
            _localScale = value;
            Touch();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => Mathematics.Rotation.ToEuler(_localRotation);
        set => LocalRotation = Mathematics.Rotation.FromEuler(value);
    }

    public Vector3 Position
    {
        get
        {
            UpdateWorld();
            return _localToWorld.Translation;
        }
        set
        {
            var local = _parent != null ? _parent.InverseTransformPoint(value) : value;
            if (!IsFinite(local)) { RefuseNonFinite("position"); return; }
            _localPosition = local;
            Touch();
        }
    }

    public Quaternion Rotation
    {
        get
        {
            UpdateWorld();
            return _worldRotation;
        }
        set
        {
            var q = Quaternion.Normalize(value);
            var local = _parent != null ? Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * q) : q;
            if (!IsFinite(local)) { RefuseNonFinite("rotation"); return; }
            _localRotation = local;
            Touch();
        }
    }

    public Vector3 EulerAngles
    {
        get => Mathematics.Rotation.ToEuler(Rotation);
        set => Rotation = Mathematics.Rotation.FromEuler(value);
    }

    /// <summary>Sets the world pose in one write.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        var q = Quaternion.Normalize(rotation);
        var localRotation = _parent != null ? Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * q) : q;
        var localPosition = _parent != null ? _parent.InverseTransformPoint(position) : position;
        if (!IsFinite(localRotation) || !IsFinite(localPosition)) { RefuseNonFinite("pose"); return; }
        _localRotation = localRotation;
        _localPosition = localPosition;
        Touch();
    }

    // ---------------------------------------------------------------- finite poses

    private bool _refusedNonFinite;

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    /// <summary>
    /// A pose that is not finite is never taken: one NaN would spread to every node below and every body it
    /// touches. The node keeps its last pose, and the first refusal of each node is logged.
    /// </summary>
    private void RefuseNonFinite(string what)
    {
        if (_refusedNonFinite) return;
        _refusedNonFinite = true;
        Diagnostics.Log.Error($"{Path}: a {what} that is not a finite number was refused; the node keeps its last one.");
    }

    /// <summary>World scale ignoring rotation's shear, the product of the scales up the chain.</summary>
    public Vector3 LossyScale => _parent == null ? _localScale : _parent.LossyScale * _localScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>Row-vector matrix mapping local points to world points (use with Vector3.Transform).</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            UpdateWorld();
            return _localToWorld;
        }
    }

    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        // position, rotation and scale undone in turn: exact for unsheared chains and cheap
        var p = Vector3.Transform(world - Position, Quaternion.Inverse(Rotation));
        var s = LossyScale;
        return new Vector3(SafeDiv(p.X, s.X), SafeDiv(p.Y, s.Y), SafeDiv(p.Z, s.Z));
    }

    /// <summary>Rotates a local direction into world axes (scale ignored).</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Transforms a local vector including scale but not position.</summary>
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorldMatrix);

    /// <summary>Rotates about an axis by degrees, the axis in this node's own axes or in world axes.</summary>
    public void Rotate(Vector3 axis, float degrees, Space space = Space.Self)
    {
        var q = Mathematics.Rotation.AngleAxis(degrees, axis);
        if (space == Space.Self) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    /// <summary>Rotates by an Euler delta (degrees), applied in this node's own axes or in world axes.</summary>
    public void Rotate(Vector3 eulerDelta, Space space = Space.Self)
    {
        var q = Mathematics.Rotation.FromEuler(eulerDelta);
        if (space == Space.Self) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    /// <summary>Rotates about a world axis through a world point.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Mathematics.Rotation.AngleAxis(degrees, axis);
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void Translate(Vector3 delta, Space space = Space.Self) =>
        Position += space == Space.Self ? TransformDirection(delta) : delta;

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        var dir = worldPoint - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = Mathematics.Rotation.LookRotation(dir, worldUp);
    }

    public void LookAt(Node target) => LookAt(target.Position, Vector3.UnitY);

    private void Touch()
    {
        PoseVersion++;
        MarkDirty();
        NotifyTransformChanged();
    }

    // ---------------------------------------------------------------- transform listeners

    /// <summary>Starts telling <paramref name="listener"/> whenever code moves this node or an ancestor.</summary>
    public void AddTransformListener(ITransformListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        (_transformListeners ??= new List<ITransformListener>()).Add(listener);
        for (var n = this; n != null; n = n._parent) n._listenersInSubtree++;
    }

    public void RemoveTransformListener(ITransformListener listener)
    {
        if (_transformListeners == null || !_transformListeners.Remove(listener)) return;
        for (var n = this; n != null; n = n._parent) n._listenersInSubtree--;
    }

    private void CountListenersAbove(int delta)
    {
        if (delta == 0) return;
        for (var n = _parent; n != null; n = n._parent) n._listenersInSubtree += delta;
    }

    private void NotifyTransformChanged()
    {
        if (_listenersInSubtree == 0) return;
        var own = _transformListeners;
        if (own != null)
            for (var i = 0; i < own.Count; i++) own[i].OnTransformChanged();
        for (var i = 0; i < _children.Count; i++) _children[i].NotifyTransformChanged();
    }

    /// <summary>Writes the world pose without bumping <see cref="PoseVersion"/>: used by physics to publish its result.</summary>
    internal void SetWorldPoseFromSimulation(Vector3 position, Quaternion rotation)
    {
        var q = Quaternion.Normalize(rotation);
        var localRotation = _parent != null ? Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * q) : q;
        var localPosition = _parent != null ? _parent.InverseTransformPoint(position) : position;
        if (!IsFinite(localRotation) || !IsFinite(localPosition)) { RefuseNonFinite("pose from the simulation"); return; }
        _localRotation = localRotation;
        _localPosition = localPosition;
        MarkDirty();
    }

    private void MarkDirty()
    {
        if (_worldDirty) return;
        _worldDirty = true;
        foreach (var c in _children) c.MarkDirty();
    }

    private void UpdateWorld()
    {
        if (!_worldDirty) return;
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
                    Matrix4x4.CreateTranslation(_localPosition);
        if (_parent != null)
        {
            _localToWorld = local * _parent.LocalToWorldMatrix;
            _worldRotation = Quaternion.Normalize(_parent.Rotation * _localRotation);
        }
        else
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        _worldDirty = false;
    }

    // ---------------------------------------------------------------- components

    public IReadOnlyList<Component> Components => ComponentList;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"'{type.Name}' is not a concrete component type.", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>Attaches a component instance; on a live, active node it wakes and enables at once.</summary>
    public Component AddComponent(Component component)
    {
        if (component.Node != null) throw new InvalidOperationException("The component already belongs to a node.");
        component.AttachTo(this);
        ComponentList.Add(component);
        if (_activeInHierarchy) Lifecycle.Activate(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in ComponentList)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in ComponentList)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    /// <summary>Component by type name (simple or full), matching subclasses of the named type too.</summary>
    public Component? GetComponent(string typeName)
    {
        foreach (var c in ComponentList)
        {
            if (c.IsDestroyed) continue;
            for (var t = c.GetType(); t != null && t != typeof(Component); t = t.BaseType)
                if (t.Name == typeName || t.FullName == typeName) return c;
        }
        return null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in ComponentList)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    /// <summary>First component of a type on this node or below, depth first; inactive nodes only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && IsLive) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var c in _children)
        {
            var found = c.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && IsLive) return;
        GetComponents(results);
        foreach (var c in _children) c.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>First component of a type on this node or its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var n = this; n != null; n = n._parent)
        {
            var c = n.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>This node and every descendant, depth first, in sibling order.</summary>
    public IEnumerable<Node> SelfAndDescendants()
    {
        yield return this;
        foreach (var c in _children)
            foreach (var d in c.SelfAndDescendants())
                yield return d;
    }

    internal void RemoveComponentInternal(Component c) => ComponentList.Remove(c);

    // ---------------------------------------------------------------- scene-wide statics

    /// <summary>Makes a live node in the active scene, or under <paramref name="parent"/>.</summary>
    public static Node Create(string name, Node? parent = null)
    {
        var node = new Node(name);
        if (parent != null) node.SetParent(parent, false);
        else Engine.Current.Scenes.ActiveScene.AddRoot(node);
        return node;
    }

    /// <summary>Active node by exact name anywhere in the loaded scenes, or a slash path from a root.</summary>
    public static Node? Find(string name) => Engine.Current.Scenes.FindNode(name);

    public static Node? FindWithTag(string tag) => Engine.Current.Scenes.FindNodeWithTag(tag);

    public static List<Node> FindAllWithTag(string tag) => Engine.Current.Scenes.FindNodesWithTag(tag);

    /// <summary>Deep copy of a node tree; references inside the copy point into the copy.</summary>
    public static Node Instantiate(Node original, Node? parent = null, bool worldPositionStays = false)
    {
        var copy = NodeCloner.Clone(original);
        if (parent != null) copy.SetParent(parent, worldPositionStays);
        else Engine.Current.Scenes.ActiveScene.AddRoot(copy);
        return copy;
    }

    /// <summary>
    /// Deep copy of a node tree that carries only the components <paramref name="keep"/> accepts (for instance a
    /// picture of a machine without its machinery); the copy goes under <paramref name="parent"/> at its local pose.
    /// </summary>
    public static Node Instantiate(Node original, Node parent, Func<Component, bool> keep)
    {
        var copy = NodeCloner.Clone(original, keep);
        copy.SetParent(parent, false);
        return copy;
    }

    public static Node Instantiate(Node original, Vector3 position, Quaternion rotation, Node? parent = null)
    {
        var copy = NodeCloner.Clone(original);
        copy._localPosition = position;
        copy._localRotation = Quaternion.Normalize(rotation);
        copy.MarkDirty();
        if (parent != null)
        {
            copy.SetParent(parent, false);
            copy.SetPositionAndRotation(position, rotation);
        }
        else
        {
            Engine.Current.Scenes.ActiveScene.AddRoot(copy);
        }
        return copy;
    }

    /// <summary>Destroys this node and its subtree at the end of the frame (or after a scaled delay).</summary>
    public static void Destroy(Node node, float delaySeconds = 0f) => Engine.Current.Destroy(node, delaySeconds);

    /// <summary>Destroys at once: callbacks run now and the node leaves the scene.</summary>
    public static void DestroyImmediate(Node node) => Engine.Current.DestroyNow(node);

    /// <summary>Keeps a root node across scene loads.</summary>
    public static void DontDestroyOnLoad(Node node) => Engine.Current.Scenes.KeepAcrossLoads(node.Root);

    public override string ToString() => Name;

    /// <summary>Slash path of names from the root, for messages.</summary>
    public string Path => _parent == null ? "/" + Name : _parent.Path + "/" + Name;

    internal void InitFromClone(Node source)
    {
        Name = source.Name;
        Tag = source.Tag;
        Layer = source.Layer;
        HideFlags = source.HideFlags;
        _activeSelf = source._activeSelf;
        _localPosition = source._localPosition;
        _localRotation = source._localRotation;
        _localScale = source._localScale;
        _worldDirty = true;
    }

    internal void AddChildForClone(Node child)
    {
        child._parent = this;
        _children.Add(child);
    }
}
