/*
 * Supplies cameras, meshes and a ready-made landscape to the drawing tests. The helpers add each
 * node to the active scene themselves and return the component, so a test can still adjust it
 * before drawing.
 */
using System.Numerics;
using Skyward.Platform.Core;
using Skyward.Platform.Mathematics;
using Skyward.Platform.Rendering;

namespace Skyward.Desktop.Tests.Backend;

/// <summary>Small scenes built in code for the drawing tests.</summary>
public static class TestScenes
{
    public static readonly Color Sky = new(0.4f, 0.6f, 0.9f);
    public static readonly Color Ground = new(0.2f, 0.6f, 0.1f);

    /// <summary>
    /// The node gets the main camera tag on each call, so a test that adds a second camera must
    /// retag one of them.
    /// </summary>
    public static Camera AddCamera(Engine engine, Vector3 position, Vector3 euler, Color background)
    {
        var node = new Node("Main Camera") { Tag = Camera.MainCameraTag };
        node.LocalPosition = position;
        node.LocalEulerAngles = euler;
        var camera = node.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = background;
        camera.FarClipPlane = 2000f;
        engine.Scenes.ActiveScene.AddRoot(node);
        return camera;
    }

    /// <summary>
    /// Creates a new material per call, so changing one mesh's SharedMaterial leaves the others
    /// alone. The default shader ignores light, which lets tests expect the given colour unchanged.
    /// </summary>
    public static MeshRenderer AddMesh(Engine engine, string name, PrimitiveType primitive, Vector3 position, Vector3 scale,
        Color color, string shader = "Unlit/Color", Vector3 euler = default)
    {
        var node = new Node(name) { LocalPosition = position, LocalScale = scale, LocalEulerAngles = euler };
        var renderer = node.AddComponent<MeshRenderer>();
        renderer.Primitive = primitive;
        renderer.SharedMaterial = new Material(Shader.Find(shader)) { Color = color };
        engine.Scenes.ActiveScene.AddRoot(node);
        return renderer;
    }

    /// <summary>Sky-coloured background over a big ground plane, seen from 2 m up looking at the horizon.</summary>
    public static void SkyAndGround(Engine engine)
    {
        // A level view puts the horizon at mid-height, with sky above it and ground below.
        AddCamera(engine, new Vector3(0, 2, 0), Vector3.Zero, Sky);
        AddMesh(engine, "Ground", PrimitiveType.Plane, Vector3.Zero, new Vector3(100, 1, 100), Ground);
    }
}
