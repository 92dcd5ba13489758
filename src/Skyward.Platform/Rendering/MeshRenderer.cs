using Skyward.Platform.Core;
using Skyward.Platform.Mathematics;

namespace Skyward.Platform.Rendering;

/// <summary>Asked by the renderer just before it draws a renderer on the same node for a camera (mirrors, water).</summary>
public interface IWillRenderObject
{
    void OnWillRenderObject(Camera camera);
}

/// <summary>A simpler mesh a <see cref="MeshRenderer"/> draws when the eye is at least <paramref name="FromDistance"/> metres away.</summary>
public readonly record struct MeshLod(Mesh Mesh, float FromDistance);

/// <summary>
/// Draws a mesh at its node's transform with a material. <see cref="SharedMaterial"/> may be shared by many
/// renderers; reading <see cref="Material"/> gives this renderer its own copy first. Further materials
/// (<see cref="SharedMaterials"/>) draw the whole mesh again, one pass each in order, over the first (a
/// reflection or a decal layer over the paint).
/// </summary>
public sealed class MeshRenderer : Component
{
    private Material? _shared;
    private bool _ownsMaterial;
    private List<Material>? _more;
    private List<IWillRenderObject>? _callbacks;
    private int _callbackComponentCount = -1;

    public Mesh? Mesh { get; set; }

    private MeshLod[] _lods = [];

    /// <summary>
    /// Simpler versions of <see cref="Mesh"/> for a distant eye, nearest first: each is drawn from its
    /// <see cref="MeshLod.FromDistance"/> (metres from the eye to the nearest point of the mesh's bounds) on.
    /// </summary>
    public IReadOnlyList<MeshLod> Lods
    {
        get => _lods;
        set => _lods = value.OrderBy(l => l.FromDistance).ToArray();
    }

    /// <summary>The mesh to draw for an eye this far from the bounds: <see cref="Mesh"/> up close, else the level reached.</summary>
    public Mesh? MeshAt(float distance)
    {
        var mesh = Mesh;
        foreach (var lod in _lods)
        {
            if (distance < lod.FromDistance) break;
            mesh = lod.Mesh;
        }
        return mesh;
    }

    /// <summary>Sets the mesh to a shared primitive (for content files).</summary>
    public PrimitiveType? Primitive
    {
        get
        {
            foreach (PrimitiveType p in Enum.GetValues<PrimitiveType>())
                if (Mesh == Mesh.Primitive(p)) return p;
            return null;
        }
        set => Mesh = value is { } p ? Mesh.Primitive(p) : null;
    }

    public Material? SharedMaterial
    {
        get => _shared;
        set
        {
            _shared = value;
            _ownsMaterial = false;
        }
    }

    /// <summary>This renderer's own material (copied from the shared one on first use).</summary>
    public Material Material
    {
        get
        {
            if (!_ownsMaterial)
            {
                _shared = _shared != null ? new Material(_shared) : new Material();
                _ownsMaterial = true;
            }
            return _shared!;
        }
        set
        {
            _shared = value;
            _ownsMaterial = true;
        }
    }

    /// <summary>
    /// Every material, the first being <see cref="SharedMaterial"/>. Reading gives a new list; writing replaces
    /// them all (null entries are dropped).
    /// </summary>
    public List<Material> SharedMaterials
    {
        get
        {
            var all = new List<Material>(MaterialCount);
            for (var i = 0; i < MaterialCount; i++) all.Add(GetSharedMaterial(i));
            return all;
        }
        set
        {
            _shared = null;
            _ownsMaterial = false;
            _more = null;
            if (value == null) return;
            foreach (var m in value)
            {
                if (m == null) continue;
                if (_shared == null) _shared = m;
                else (_more ??= new()).Add(m);
            }
        }
    }

    /// <summary>How many materials the mesh is drawn with (0 when none is set: it draws with a white default).</summary>
    public int MaterialCount => _shared == null ? 0 : 1 + (_more?.Count ?? 0);

    /// <summary>Material <paramref name="index"/> of <see cref="MaterialCount"/>.</summary>
    public Material GetSharedMaterial(int index)
    {
        if (index == 0 && _shared != null) return _shared;
        if (_more != null && index >= 1 && index <= _more.Count) return _more[index - 1];
        throw new ArgumentOutOfRangeException(nameof(index), $"{Node?.Name} has {MaterialCount} materials, no material {index}.");
    }

    /// <summary>Adds a material drawn after the others.</summary>
    public void AddMaterial(Material material)
    {
        ArgumentNullException.ThrowIfNull(material);
        if (_shared == null) _shared = material;
        else (_more ??= new()).Add(material);
    }

    /// <summary>Shortcut for the material colour (content files, quick tints).</summary>
    public Color Color
    {
        get => _shared?.Color ?? Color.White;
        set => Material.Color = value;
    }

    public bool CastShadows { get; set; } = true;

    /// <summary>The material the renderer draws with (a white default when none is set).</summary>
    public Material DrawMaterial => _shared ??= new Material();

    /// <summary>Components on this node that want to hear before it is drawn (the renderer calls <see cref="NotifyWillRender"/>).</summary>
    public void NotifyWillRender(Camera camera)
    {
        var components = Node.Components;
        if (_callbackComponentCount != components.Count)
        {
            _callbackComponentCount = components.Count;
            _callbacks = null;
            foreach (var c in components)
                if (c is IWillRenderObject w) (_callbacks ??= new()).Add(w);
        }
        if (_callbacks == null) return;
        foreach (var w in _callbacks)
        {
            if (w is Component { IsActiveAndEnabled: false }) continue;
            try
            {
                w.OnWillRenderObject(camera);
            }
            catch (Exception ex)
            {
                (Owner ?? Engine.Current).Log.Exception(ex, w as Component);
            }
        }
    }

    public bool HasWillRenderCallbacks
    {
        get
        {
            if (_callbackComponentCount == Node.Components.Count) return _callbacks != null;
            // indexed: a foreach over the read-only list boxes its enumerator every frame
            var components = Node.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is IWillRenderObject) return true;
            return false;
        }
    }

    protected internal override void OnEnable() => RenderingModule.For(this).Add(this);
    protected internal override void OnDisable() => RenderingModule.For(this).Remove(this);
}
