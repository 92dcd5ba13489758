using Skyward.Platform.Core;

namespace Skyward.Platform.Rendering;

/// <summary>
/// The engine's drawing state: the enabled cameras, renderers, lights, lines and particle systems (kept in
/// enable order, read by the front end each frame), the world's <see cref="RenderSettings"/>, and the
/// particle simulation, stepped once a frame with the scaled frame time.
/// </summary>
public sealed class RenderingModule : EngineModule
{
    private readonly List<Camera> _cameras = new();
    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<Light> _lights = new();
    private readonly List<LineRenderer> _lines = new();
    private readonly List<ParticleSystem> _particles = new();
    private readonly List<Camera> _sortedCameras = new();
    private bool _camerasDirty = true;

    public RenderSettings Settings { get; } = new();

    public IReadOnlyList<Camera> Cameras => _cameras;
    public IReadOnlyList<MeshRenderer> Renderers => _renderers;
    public IReadOnlyList<Light> Lights => _lights;
    public IReadOnlyList<LineRenderer> Lines => _lines;
    public IReadOnlyList<ParticleSystem> ParticleSystems => _particles;

    /// <summary>The camera being drawn while the front end draws it; null outside drawing.</summary>
    public Camera? CurrentCamera { get; set; }

    /// <summary>Draws one camera at once (installed by the front end; null when headless).</summary>
    public Action<Camera>? RenderCallback { get; set; }

    /// <summary>Draw front faces instead of back faces culled (mirror cameras set it around their draw).</summary>
    public bool InvertCulling { get; set; }

    /// <summary>The first enabled camera tagged "MainCamera", in enable order.</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var c in _cameras)
                if (c.Node.Tag == Camera.MainCameraTag) return c;
            return null;
        }
    }

    /// <summary>Enabled cameras in drawing order: ascending depth, ties in enable order.</summary>
    public IReadOnlyList<Camera> CamerasByDepth
    {
        get
        {
            if (_camerasDirty)
            {
                _sortedCameras.Clear();
                _sortedCameras.AddRange(_cameras);
                // insertion sort keeps equal depths in enable order
                for (var i = 1; i < _sortedCameras.Count; i++)
                {
                    var c = _sortedCameras[i];
                    var j = i - 1;
                    while (j >= 0 && _sortedCameras[j].Depth > c.Depth)
                    {
                        _sortedCameras[j + 1] = _sortedCameras[j];
                        j--;
                    }
                    _sortedCameras[j + 1] = c;
                }
                _camerasDirty = false;
            }
            return _sortedCameras;
        }
    }

    /// <summary>The light the renderer uses as the sun: <see cref="RenderSettings.Sun"/> when enabled, else the brightest directional light.</summary>
    public Light? Sun
    {
        get
        {
            if (Settings.Sun is { IsActiveAndEnabled: true } sun) return sun;
            Light? best = null;
            foreach (var l in _lights)
                if (l.Kind == LightType.Directional && (best == null || l.Intensity > best.Intensity)) best = l;
            return best;
        }
    }

    internal static RenderingModule For(Component c) => (c.Owner ?? Engine.Current).GetModule<RenderingModule>();

    internal void Add(Camera c)
    {
        if (!_cameras.Contains(c)) _cameras.Add(c);
        _camerasDirty = true;
    }

    internal void Remove(Camera c)
    {
        _cameras.Remove(c);
        _camerasDirty = true;
    }

    internal void DepthChanged() => _camerasDirty = true;

    internal void Add(MeshRenderer r) => AddOnce(_renderers, r);
    internal void Remove(MeshRenderer r) => _renderers.Remove(r);
    internal void Add(Light l) => AddOnce(_lights, l);
    internal void Remove(Light l) => _lights.Remove(l);
    internal void Add(LineRenderer l) => AddOnce(_lines, l);
    internal void Remove(LineRenderer l) => _lines.Remove(l);
    internal void Add(ParticleSystem p) => AddOnce(_particles, p);
    internal void Remove(ParticleSystem p) => _particles.Remove(p);

    private static void AddOnce<T>(List<T> list, T item)
    {
        if (!list.Contains(item)) list.Add(item);
    }

    /// <summary>Steps every enabled particle system by the frame's scaled time.</summary>
    public override void Update()
    {
        var dt = Engine.Time.DeltaTime;
        for (var i = 0; i < _particles.Count; i++) _particles[i].Simulate(dt);
    }
}
