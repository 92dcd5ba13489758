/*
 * Supplies component types for content files to fill and a temporary content folder to load them
 * from. TempContent registers this assembly with its type resolver, so the components here can be
 * named in a test's JSON. A test writes its files with Write, reads them through Loader, and
 * disposes the folder at the end.
 */
using System.Numerics;
using Skyward.Platform.Content;
using Skyward.Platform.Core;
using Skyward.Platform.Mathematics;

namespace Skyward.Platform.Tests.Content;

public enum Mood
{
    calm,
    stormy,
}

[Flags]
public enum Parts
{
    None = 0,
    Wing = 1,
    Tail = 2,
}

[Serializable]
public sealed class Tuning
{
    public float gain;
    public List<int> steps = new();
    public Node? target;
}

public struct Limits
{
    public float min;
    public float max;
}

/// <summary>A component with one field of every kind content can fill.</summary>
public sealed class Everything : Component
{
    public int count;
    public long big;
    public byte small;
    public float speed;
    public double precise;
    public bool flag;
    public string? label;
    public Mood mood;
    public Parts parts;
    public Vector2 size;
    public Vector3 offset;
    public Vector4 weights;
    /// <summary>
    /// Unset, this is all zeros and not the identity rotation.
    /// </summary>
    public Quaternion turn;
    public Color tint;
    public Color32 paint;
    public float[] curve = [];
    public List<string> names = new();
    public Tuning tuning = new();
    public Limits limits;
    public Dictionary<string, float> table = new();
    public int? maybe;
    public Node? other;
    public Spinner? spinner;
    public List<Node> friends = new();
    public Node? template;
    /// <summary>
    /// Starts at -1, so Hidden shows whether anything has written to the private field.
    /// </summary>
    private float _hidden = -1f;
    public float Hidden => _hidden;
    public float Rate { get; set; }
}

public sealed class Spinner : Component
{
    public float degreesPerSecond = 90f;
    public Node? partner;

    /// <summary>
    /// Scaled by frame time: at 90 degrees per second a 0.02 s tick turns the node 1.8 degrees.
    /// </summary>
    protected internal override void Update() => Node.Rotate(Vector3.UnitY, degreesPerSecond * Time.Time.DeltaTime);
}

/// <summary>Holds a reference into its own template, to see copies re-pointed.</summary>
public sealed class Linker : Component
{
    public Node? wheel;
    public Spinner? motor;
    public Node? outside;
}

public sealed class HasTypeField : Component
{
    /// <summary>
    /// Shares its name with the JSON key that selects a component's type.
    /// </summary>
    public string type = "";
}

/// <summary>
/// First and Second both nest a Twin, so the short name alone does not say which one is meant.
/// </summary>
public static class First
{
    public sealed class Twin : Component
    {
    }
}

public static class Second
{
    public sealed class Twin : Component
    {
    }
}

/// <summary>A throw-away content folder; files are written by the test.</summary>
public sealed class TempContent : IDisposable
{
    public TempContent()
    {
        // The unique part is the parent folder, so Root itself still ends in "content", the prefix
        // seen in error messages.
        Root = Path.Combine(Path.GetTempPath(), "skyward-content-" + Guid.NewGuid().ToString("N"), "content");
        Directory.CreateDirectory(Path.Combine(Root, "scenes"));
        Loader = new ContentLoader(Root, new ComponentTypeResolver().Register(typeof(TempContent).Assembly));
    }

    public string Root { get; }
    public ContentLoader Loader { get; }

    public TempContent Write(string relativePath, string json)
    {
        var path = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
        return this;
    }

    public void Dispose()
    {
        try
        {
            // Deletes the unique parent, not just Root. An IOException, such as from a file still
            // open, is ignored so that cleanup cannot fail a test.
            Directory.Delete(Path.GetDirectoryName(Root)!, true);
        }
        catch (IOException)
        {
        }
    }
}
