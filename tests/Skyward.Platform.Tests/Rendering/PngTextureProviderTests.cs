/*
 * Checks how a provider rooted at a temporary folder turns resource paths into textures and
 * sprites. Each test gets an engine from EngineWithPictures, writes its files, then loads by a
 * path without extension. xUnit makes a new instance for each test case, so each has a folder of
 * its own, which Dispose removes.
 */
using Skyward.Platform.Core;
using Skyward.Platform.Mathematics;
using Skyward.Platform.Rendering;
using Skyward.Platform.UI;

namespace Skyward.Platform.Tests.Rendering;

/// <summary>Pictures read by resource path from PNG files under the resources folder.</summary>
public sealed class PngTextureProviderTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("skyward-pictures-").FullName;

    public void Dispose() => Directory.Delete(_root, true);

    /// <summary>
    /// The provider is added before any picture exists, so the tests rely on it finding files
    /// written later. The caller disposes the engine.
    /// </summary>
    private Engine EngineWithPictures()
    {
        var engine = new Engine();
        engine.Resources.AddProvider(new PngTextureProvider(_root));
        Directory.CreateDirectory(Path.Combine(_root, "UI", "Pictures"));
        return engine;
    }

    /// <summary>A 3 × 2 picture: red, green, blue over white, black, half-transparent grey.</summary>
    private static readonly byte[] Pixels =
    [
        255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255,
        255, 255, 255, 255, 0, 0, 0, 255, 128, 128, 128, 128,
    ];

    [Fact]
    public void A_png_in_the_resources_loads_as_a_texture_and_as_a_sprite_of_its_size_with_its_pixels()
    {
        using var engine = EngineWithPictures();
        PngEncoder.Write(Path.Combine(_root, "UI", "Pictures", "Small.png"), 3, 2, Pixels);
        var texture = engine.Resources.Load<Texture>("UI/Pictures/Small") as Texture2D;
        Assert.NotNull(texture);
        Assert.Equal((3, 2), (texture!.Width, texture.Height));
        var pixels = texture.GetPixels32();
        // every pixel of the file is in the texture (rows in whichever order the engine keeps them)
        var expected = Enumerable.Range(0, 6).Select(i => new Color32(Pixels[4 * i], Pixels[4 * i + 1], Pixels[4 * i + 2], Pixels[4 * i + 3])).ToHashSet();
        // The six colours all differ, so each set holds one entry per pixel and row order plays no
        // part.
        Assert.Equal(expected, pixels.ToHashSet());
        var sprite = engine.Resources.Load<Sprite>("UI/Pictures/Small");
        Assert.NotNull(sprite);
        // The sprite shares the texture loaded before it; a second decoding would give another
        // object.
        Assert.Same(texture, sprite!.Texture);
        Assert.Equal(new System.Numerics.Vector2(3, 2), sprite.Size);
    }

    [Theory]
    [InlineData("UI/Pictures/Missing")]
    [InlineData("../outside")]
    [InlineData("/etc/passwd")]
    [InlineData("UI//Pictures/Small")]
    [InlineData("")]
    public void A_path_with_no_file_or_leaving_the_folder_gives_nothing(string path)
    {
        using var engine = EngineWithPictures();
        // A valid picture lies just above the root, so "../outside" can only give null if the
        // provider refuses to climb out of its folder.
        File.WriteAllBytes(Path.Combine(_root, "..", "outside.png"), PngEncoder.Encode(3, 2, Pixels));
        try
        {
            Assert.Null(engine.Resources.Load<Texture>(path));
            // A path without a picture is silent, unlike a damaged file, which leaves a warning.
            Assert.Empty(engine.Log.Warnings);
        }
        finally
        {
            // Dispose deletes only the root, so this file beside it has to go here, even when an
            // assertion fails.
            File.Delete(Path.Combine(_root, "..", "outside.png"));
        }
    }

    [Fact]
    public void A_file_that_is_not_a_png_is_logged_and_gives_nothing()
    {
        using var engine = EngineWithPictures();
        var encoded = PngEncoder.Encode(3, 2, Pixels);
        // Length and signature stay as they were, so the refusal has to come from checking the
        // content.
        encoded[^20] ^= 0x5a; // a checksum no longer matches
        File.WriteAllBytes(Path.Combine(_root, "UI", "Pictures", "Broken.png"), encoded);
        Assert.Null(engine.Resources.Load<Sprite>("UI/Pictures/Broken"));
        Assert.Contains(engine.Log.Warnings, w => w.StartsWith("Picture 'UI/Pictures/Broken' could not be loaded"));
    }
}
