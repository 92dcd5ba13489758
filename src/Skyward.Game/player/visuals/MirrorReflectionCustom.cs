using System.Numerics;
using Skyward.Platform.Core;
using Skyward.Platform.Mathematics;
using Skyward.Platform.Rendering;

namespace Skyward.Game.Player.Visuals;

/// <summary>
/// A flat mirror on its node's renderer, the node's up vector being the mirror's normal. Just before a camera
/// draws the mirror, a reflection camera made for that camera draws the world seen through the mirror plane
/// (clipped at the plane, culling turned round, water left out) into a square texture, and every material of
/// the renderer with a "_ReflectionTex" slot gets that texture; "_ProjMatrix" maps a world point onto it (the
/// viewer's view and projection). The reflection clears to the viewing camera's background colour. One
/// texture serves the mirror and one reflection camera each viewing camera, until the mirror is disabled.
/// </summary>
public class MirrorReflectionCustom : Component, IWillRenderObject
{
    public const string ReflectionTextureName = "_ReflectionTex";
    public const string ProjectionMatrixName = "_ProjMatrix";
    public const int WaterLayer = 4;

    public bool m_DisablePixelLights = true;
    public int m_TextureSize = 256;
    public float m_ClipPlaneOffset = 0.07f;
    public int m_ReflectLayers = -1;
    public Dictionary<Camera, Camera> m_ReflectionCameras = new();
    public RenderTexture? m_ReflectionTexture;
    public int m_OldReflectionTextureSize;

    /// <summary>A mirror is being drawn: another mirror seen in it is skipped for that drawing.</summary>
    [ThreadStatic] private static bool s_InsideRendering;

    private MeshRenderer? _renderer;

    protected override void Awake() => _renderer = Node.GetComponent<MeshRenderer>();

    public void OnWillRenderObject(Camera camera)
    {
        if (!IsActiveAndEnabled || _renderer is not { IsActiveAndEnabled: true } || _renderer.MaterialCount == 0
            || camera == null || s_InsideRendering) return;
        s_InsideRendering = true;
        var viewerClear = camera.ClearFlags;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        try
        {
            var reflection = CreateMirrorObjects(camera);
            // our surfaces are lit by one directional light, so there are no per-pixel lights to turn off
            UpdateCameraModes(camera, reflection);

            var pos = Node.Position;
            var normal = Vectors.NormalizeOrZero(Node.Up);
            var d = -Vector3.Dot(normal, pos) - m_ClipPlaneOffset;
            var mirror = ReflectionMatrix(new Vector4(normal, d));
            reflection.SetViewMatrix(mirror * camera.ViewMatrix);
            reflection.SetProjectionMatrix(camera.CalculateObliqueMatrix(CameraSpacePlane(reflection, pos, normal)));
            reflection.CullingMask = m_ReflectLayers & ~(1 << WaterLayer);
            reflection.TargetTexture = m_ReflectionTexture;

            var eye = camera.Node.Position;
            reflection.Node.Position = Vector3.Transform(eye, mirror);
            var euler = camera.Node.EulerAngles;
            reflection.Node.EulerAngles = new Vector3(0f, euler.Y, euler.Z);
            reflection.Render(invertCulling: true);
            reflection.Node.Position = eye;

            var toTexture = camera.ViewMatrix * camera.ProjectionMatrix;
            for (var i = 0; i < _renderer.MaterialCount; i++)
            {
                var material = _renderer.GetSharedMaterial(i);
                if (material.Textures.ContainsKey(ReflectionTextureName)) material.SetTexture(ReflectionTextureName, m_ReflectionTexture);
                material.SetMatrix(ProjectionMatrixName, toTexture);
            }
        }
        finally
        {
            // the viewer keeps its own way of clearing
            camera.ClearFlags = viewerClear;
            s_InsideRendering = false;
        }
    }

    protected override void OnDisable()
    {
        if (m_ReflectionTexture != null)
        {
            m_ReflectionTexture.Release();
            m_ReflectionTexture = null;
        }
        foreach (var reflection in m_ReflectionCameras.Values)
            if (reflection is { IsDestroyed: false }) Destroy(reflection.Node);
        m_ReflectionCameras.Clear();
    }

    /// <summary>The reflection of the world in the plane (a, b, c, d) of unit normal (a, b, c), for row vectors.</summary>
    public static Matrix4x4 ReflectionMatrix(Vector4 plane)
    {
        float a = plane.X, b = plane.Y, c = plane.Z, d = plane.W;
        return new Matrix4x4(
            1f - 2f * a * a, -2f * a * b, -2f * a * c, 0f,
            -2f * a * b, 1f - 2f * b * b, -2f * b * c, 0f,
            -2f * a * c, -2f * b * c, 1f - 2f * c * c, 0f,
            -2f * a * d, -2f * b * d, -2f * c * d, 1f);
    }

    /// <summary>The mirror plane, moved by the clip offset along its normal, in the camera's space, facing along the normal.</summary>
    private Vector4 CameraSpacePlane(Camera camera, Vector3 pos, Vector3 normal)
    {
        var view = camera.ViewMatrix;
        var cpos = Vector3.Transform(pos + normal * m_ClipPlaneOffset, view);
        var cnormal = Vectors.NormalizeOrZero(Vector3.TransformNormal(normal, view));
        return new Vector4(cnormal, -Vector3.Dot(cpos, cnormal));
    }

    private static void UpdateCameraModes(Camera source, Camera reflection)
    {
        reflection.ClearFlags = source.ClearFlags;
        reflection.BackgroundColor = source.BackgroundColor;
        if (source.ClearFlags == CameraClearFlags.Skybox && reflection.Node.GetComponent<Skybox>() is { } sky)
            sky.Material = source.Node.GetComponent<Skybox>() is { IsActiveAndEnabled: true } own ? own.Material : null;
        reflection.NearClipPlane = source.NearClipPlane;
        reflection.FarClipPlane = source.FarClipPlane;
        reflection.Orthographic = source.Orthographic;
        reflection.FieldOfView = source.FieldOfView;
        reflection.Aspect = source.Aspect;
        reflection.OrthographicSize = source.OrthographicSize;
    }

    /// <summary>The mirror's texture (made anew when its size changed) and the reflection camera for <paramref name="viewer"/>.</summary>
    private Camera CreateMirrorObjects(Camera viewer)
    {
        if (m_ReflectionTexture == null || m_OldReflectionTextureSize != m_TextureSize)
        {
            m_ReflectionTexture?.Release();
            var size = Math.Max(1, m_TextureSize);
            m_ReflectionTexture = new RenderTexture(size, size, depthBits: 16) { Name = "__MirrorReflection" + Node.InstanceId };
            m_OldReflectionTextureSize = m_TextureSize;
        }
        if (m_ReflectionCameras.TryGetValue(viewer, out var reflection) && !reflection.IsDestroyed) return reflection;
        var node = new Node("Mirror Refl Camera id" + Node.InstanceId + " for " + viewer.Node.InstanceId)
        {
            LocalPosition = Node.Position,
            LocalRotation = Node.Rotation,
        };
        reflection = node.AddComponent<Camera>();
        reflection.Enabled = false;
        node.AddComponent<Skybox>();
        (Node.Scene ?? CurrentEngine.Scenes.ActiveScene).AddRoot(node);
        m_ReflectionCameras[viewer] = reflection;
        return reflection;
    }
}
