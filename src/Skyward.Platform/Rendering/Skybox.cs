using System.Numerics;
using Skyward.Platform.Core;

namespace Skyward.Platform.Rendering;

/// <summary>
/// A six-faced sky on a camera; overrides the world's sky box for that camera. The faces are the material's
/// textures "_FrontTex" (+Z), "_BackTex" (−Z), "_LeftTex" (+X), "_RightTex" (−X), "_UpTex" (+Y), "_DownTex" (−Y).
/// </summary>
public sealed class Skybox : Component
{
    public const string ShaderName = "RenderFX/Skybox";

    public static readonly string[] FaceNames = ["_FrontTex", "_BackTex", "_LeftTex", "_RightTex", "_UpTex", "_DownTex"];

    /// <summary>
    /// Corners of each face on the unit cube in <see cref="FaceNames"/> order: bottom-left, bottom-right,
    /// top-right, top-left as seen from inside, where texture (0, 0), (1, 0), (1, 1), (0, 1) go.
    /// </summary>
    public static readonly Vector3[][] FaceCorners =
    [
        [new(-1, -1, 1), new(1, -1, 1), new(1, 1, 1), new(-1, 1, 1)], // front +Z
        [new(1, -1, -1), new(-1, -1, -1), new(-1, 1, -1), new(1, 1, -1)], // back −Z
        [new(1, -1, 1), new(1, -1, -1), new(1, 1, -1), new(1, 1, 1)], // left slot: +X
        [new(-1, -1, -1), new(-1, -1, 1), new(-1, 1, 1), new(-1, 1, -1)], // right slot: −X
        [new(-1, 1, 1), new(1, 1, 1), new(1, 1, -1), new(-1, 1, -1)], // up +Y
        [new(-1, -1, -1), new(1, -1, -1), new(1, -1, 1), new(-1, -1, 1)], // down −Y
    ];

    /// <summary>Direction from the centre through texture point (u, v) of a face.</summary>
    public static Vector3 FaceDirection(int face, float u, float v)
    {
        var c = FaceCorners[face];
        return Vector3.Normalize(c[0] + (c[1] - c[0]) * u + (c[3] - c[0]) * v);
    }

    public Material? Material { get; set; }

    /// <summary>A sky material from six textures in <see cref="FaceNames"/> order.</summary>
    public static Material CreateMaterial(Texture front, Texture back, Texture left, Texture right, Texture up, Texture down)
    {
        var m = new Material(Shader.Find(ShaderName)) { Name = "Skybox" };
        Texture[] faces = [front, back, left, right, up, down];
        for (var i = 0; i < 6; i++) m.SetTexture(FaceNames[i], faces[i]);
        return m;
    }

    /// <summary>The sky material a camera draws: its own sky box, else the world's.</summary>
    public static Material? For(Camera camera)
    {
        var own = camera.Node.GetComponent<Skybox>();
        if (own is { IsActiveAndEnabled: true, Material: not null }) return own.Material;
        return RenderingModule.For(camera).Settings.Skybox;
    }
}
