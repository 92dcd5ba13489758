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
