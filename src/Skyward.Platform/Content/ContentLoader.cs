using System.Text.Json;
using Skyward.Platform.Core;
using Skyward.Platform.Scenes;

namespace Skyward.Platform.Content;

/// <summary>
/// Reads the game's JSON content under one folder:
/// <c>scenes/NAME.json</c> (<c>{"roots": [node, …]}</c>), <c>scenes/build.json</c> (<c>{"scenes": [names by build
/// position]}</c>), and node files — templates under <c>resources/</c> ("UI/MainPanel" is
/// <c>resources/UI/MainPanel.json</c>) and trees such as <c>aircraft/…</c> — each holding one node object.
/// A node: <c>name</c>, <c>tag</c>, <c>layer</c>, <c>active</c>, <c>position</c>, <c>rotation</c> (Euler degrees),
/// <c>scale</c>, <c>mesh</c>, <c>components</c> (<c>[{"type": "Name", field: value, …}]</c>), <c>children</c>, or
/// <c>template</c> naming another node file, copied, with any other members applied to the copy
/// (<c>overrides</c> reach nodes inside it by path). Templates are read once and cached.
/// </summary>
public sealed class ContentLoader
{
    public const string ScenesFolder = "scenes";
    public const string ResourcesFolder = "resources";
    public const string BuildOrderName = "build";

    private static readonly JsonDocumentOptions s_json = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        AllowDuplicateProperties = false,
    };

    /// <summary>Most templates one inside another (a file that uses a template that uses a template …).</summary>
    public const int MaxTemplateDepth = 32;

    /// <summary>Most nodes one file may make, its templates' copies counted in; the largest scene has a few thousand.</summary>
    public const int MaxNodesPerFile = 100_000;

    private readonly Dictionary<string, Node> _nodeFiles = new(StringComparer.Ordinal);
    private readonly Dictionary<Node, int> _templateNodeCounts = new(ReferenceEqualityComparer.Instance);
    private readonly List<string> _loading = new();
    private readonly List<(string Prefix, Action<ContentLoader, string> Check)> _fileChecks = new();

    public ContentLoader(string root, ComponentTypeResolver? types = null)
    {
        Root = Path.GetFullPath(root).TrimEnd(Path.DirectorySeparatorChar);
        Types = types ?? new ComponentTypeResolver();
    }

    public string Root { get; }
    public ComponentTypeResolver Types { get; }
    public ContentExtensions Extensions { get; } = new();

    /// <summary>Finds non-template resources named in content (clips, materials); by default the current engine's store.</summary>
    public Func<string, Type, object?>? ResourceLookup { get; set; }

    /// <summary>A content-relative path as messages show it: "content/scenes/Sandbox.json".</summary>
    public string DisplayName(string relativePath) => $"{Path.GetFileName(Root)}/{relativePath}";

    /// <summary>Registers this content with an engine: scenes, the build order, templates, WAV sounds and PNG pictures as resources.</summary>
    public void AttachTo(Engine engine)
    {
        engine.Scenes.AddSource(new ContentSceneSource(this));
        engine.Scenes.SetBuildOrder(ReadBuildOrder());
        engine.Resources.AddProvider(new ContentResourceProvider(this, engine.Log));
        engine.Resources.AddProvider(new Audio.WavClipProvider(Path.Combine(Root, ResourcesFolder)));
        engine.Resources.AddProvider(new Rendering.PngTextureProvider(Path.Combine(Root, ResourcesFolder)));
    }

    // ------------------------------------------------------------------ scenes

    /// <summary>Scene names are plain names (letters, digits, '_', '-', ' '), never paths.</summary>
    public static bool IsValidSceneName(string name) =>
        name.Length > 0 && name.Length <= 128 && name != BuildOrderName &&
        name.All(ch => char.IsLetterOrDigit(ch) || ch is '_' or '-' or ' ') && name.Trim() == name;

    public bool HasScene(string name) => IsValidSceneName(name) && File.Exists(Full(SceneFile(name)));

    public IReadOnlyList<string> SceneNames
    {
        get
        {
            var dir = Path.Combine(Root, ScenesFolder);
            if (!Directory.Exists(dir)) return [];
            return Directory.EnumerateFiles(dir, "*.json")
                .Select(f => Path.GetFileNameWithoutExtension(f))
                .Where(IsValidSceneName)
                .Order(StringComparer.Ordinal)
                .ToArray();
        }
    }

    private static string SceneFile(string name) => $"{ScenesFolder}/{name}.json";

    /// <summary>Scene names by build position, from <c>scenes/build.json</c> (empty when there is none).</summary>
    public IReadOnlyList<string> ReadBuildOrder()
    {
        var rel = SceneFile(BuildOrderName);
        if (!File.Exists(Full(rel))) return [];
        var ctx = new ContentReadContext(this, DisplayName(rel));
        using var doc = Parse(rel);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw ctx.Error("$", "the build order is an object with \"scenes\"");
        var names = new List<string>();
        foreach (var member in root.EnumerateObject())
        {
            if (member.Name != "scenes") throw ctx.Error("$." + member.Name, $"unknown member '{member.Name}'");
            var i = 0;
            foreach (var item in member.Value.ValueKind == JsonValueKind.Array
                         ? member.Value.EnumerateArray()
                         : throw ctx.Error("$.scenes", "expected an array of scene names"))
            {
                var path = $"$.scenes[{i++}]";
                var name = ctx.ReadNow<string>(item, path);
                if (name == null || !HasScene(name)) throw ctx.Error(path, $"no scene file for '{name}'");
                if (names.Contains(name)) throw ctx.Error(path, $"'{name}' is listed twice");
                names.Add(name);
            }
        }
        return names;
    }

    /// <summary>
    /// Builds a scene's top nodes (detached) into <paramref name="roots"/>, yielding progress after each
    /// piece of work: reading the file, each top node, resolving references.
    /// </summary>
    public IEnumerable<float> BuildScene(string name, List<Node> roots)
    {
        if (!IsValidSceneName(name)) throw new ContentException(DisplayName(ScenesFolder), "$", $"'{name}' is not a scene name");
        var rel = SceneFile(name);
        if (!File.Exists(Full(rel))) throw new ContentException(DisplayName(rel), "$", "the scene file does not exist");
        using var doc = Parse(rel);
        yield return 0.05f;
        var ctx = new ContentReadContext(this, DisplayName(rel));
        foreach (var progress in ReadSceneDocument(ctx, doc))
        {
            if (progress >= 1f) roots.AddRange(ctx.Roots);
            yield return progress >= 1f ? 1f : 0.05f + 0.95f * progress;
        }
    }

    /// <summary>Reads the top nodes and scene members of a scene document, yielding the share done.</summary>
    private IEnumerable<float> ReadSceneDocument(ContentReadContext ctx, JsonDocument doc)
    {
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            throw ctx.Error("$", $"a scene is an object with \"roots\", found {ContentReadContext.Kind(root)}");
        var total = 0;
        if (root.TryGetProperty("roots", out var list) && list.ValueKind == JsonValueKind.Array)
            foreach (var item in list.EnumerateArray()) total += ContentReadContext.PiecesOf(item);
        var done = 0;
        foreach (var member in root.EnumerateObject())
        {
            if (member.Name != "roots") continue;
            if (member.Value.ValueKind != JsonValueKind.Array) throw ctx.Error("$.roots", "expected an array of nodes");
            var index = 0;
            foreach (var item in member.Value.EnumerateArray())
            {
                foreach (var piece in ctx.ReadRootInPieces(item, $"$.roots[{index}]"))
                {
                    done += piece;
                    yield return 0.9f * done / Math.Max(1, total);
                }
                index++;
            }
        }
        foreach (var member in root.EnumerateObject())
        {
            if (member.Name == "roots") continue;
            if (!Extensions.TryGetSceneMember(member.Name, out var reader))
                throw ctx.Error("$." + member.Name, $"unknown scene member '{member.Name}'");
            reader(member.Value, "$." + member.Name, ctx, ctx.Roots);
        }
        ctx.ResolveReferences();
        yield return 1f;
    }

    /// <summary>Builds a whole scene at once.</summary>
    public List<Node> LoadScene(string name)
    {
        var roots = new List<Node>();
        foreach (var _ in BuildScene(name, roots))
        {
        }
        return roots;
    }

    /// <summary>Reads scene JSON given as text; <paramref name="file"/> names it in messages.</summary>
    public List<Node> ReadSceneText(string file, string json)
    {
        using var doc = ParseText(file, json);
        var ctx = new ContentReadContext(this, file);
        foreach (var _ in ReadSceneDocument(ctx, doc))
        {
        }
        return ctx.Roots;
    }

    /// <summary>Reads one node object given as text (a template's form).</summary>
    public Node ReadNodeText(string file, string json)
    {
        using var doc = ParseText(file, json);
        return ReadNodeDocument(new ContentReadContext(this, file), doc);
    }

    // ------------------------------------------------------------------ node files and templates

    /// <summary>
    /// The template at a resource path ("UI/MainPanel" → <c>resources/UI/MainPanel.json</c>; a path that is not
    /// under resources, such as "aircraft/Trainer", is read from the content folder itself), or null if there is
    /// no such file. A broken file throws <see cref="ContentException"/>.
    /// </summary>
    public Node? FindTemplate(string path)
    {
        var rel = TemplateFile(path);
        return rel == null ? null : LoadNodeFile(rel);
    }

    private string? TemplateFile(string path)
    {
        if (!IsSafeRelativePath(path)) return null;
        path = path.Trim('/');
        var underResources = $"{ResourcesFolder}/{path}.json";
        if (File.Exists(Full(underResources))) return underResources;
        var direct = $"{path}.json";
        return File.Exists(Full(direct)) ? direct : null;
    }

    /// <summary>Reads (once) a file holding one node object; the result is a detached template.</summary>
    public Node LoadNodeFile(string relativePath)
    {
        if (_nodeFiles.TryGetValue(relativePath, out var cached)) return cached;
        var display = DisplayName(relativePath);
        if (_loading.Contains(relativePath))
            throw new ContentException(display, "$", $"the template includes itself ({string.Join(" → ", _loading)} → {relativePath})");
        if (_loading.Count >= MaxTemplateDepth)
            throw new ContentException(display, "$",
                $"templates are nested more than {MaxTemplateDepth} deep ({string.Join(" → ", _loading.Take(3))} → … → {relativePath})");
        _loading.Add(relativePath);
        try
        {
            using var doc = Parse(relativePath);
            var ctx = new ContentReadContext(this, display);
            var node = ReadNodeDocument(ctx, doc);
            _nodeFiles[relativePath] = node;
            _templateNodeCounts[node] = ctx.NodeCount;
            return node;
        }
        finally
        {
            _loading.Remove(relativePath);
        }
    }

    private static Node ReadNodeDocument(ContentReadContext ctx, JsonDocument doc)
    {
        var node = ctx.ReadNode(doc.RootElement, "$");
        ctx.Roots.Add(node);
        ctx.ResolveReferences();
        return node;
    }

    /// <summary>How many nodes a copy of a template read by this loader makes.</summary>
    internal int NodeCountOf(Node template) => _templateNodeCounts.TryGetValue(template, out var n) ? n : 1;

    internal Node TemplateFor(string path, ContentReadContext user, string jsonPath)
    {
        var rel = TemplateFile(path) ?? throw user.Error(jsonPath, $"no template '{path}'");
        try
        {
            return LoadNodeFile(rel);
        }
        catch (ContentException ex)
        {
            // a template broken deep down is named with the file that is wrong, not every file between
            var cause = ex;
            while (cause.InnerException is ContentException inner) cause = inner;
            throw user.Error(jsonPath, $"template '{path}' is broken: {cause.Message}", cause);
        }
    }

    internal object? LoadResource(string path, Type type)
    {
        if (ResourceLookup != null) return ResourceLookup(path, type);
        return Engine.HasCurrent ? Engine.Current.Resources.Load(path, type) : null;
    }

    /// <summary>Forgets cached templates so edited files are read again.</summary>
    public void ClearCache()
    {
        _nodeFiles.Clear();
        _templateNodeCounts.Clear();
    }

    // ------------------------------------------------------------------ checking every file

    /// <summary>Adds the check for files under a folder ("resources/Sounds/") whose files are not node files.</summary>
    public void AddFileCheck(string folderPrefix, Action<ContentLoader, string> check) =>
        _fileChecks.Add((folderPrefix.Trim('/') + "/", check));

    /// <summary>Every JSON file under the content folder, content-relative with '/' separators, sorted.</summary>
    public IReadOnlyList<string> AllFiles() =>
        Directory.EnumerateFiles(Root, "*.json", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(Root, f).Replace('\\', '/'))
            .Order(StringComparer.Ordinal)
            .ToArray();

    /// <summary>Loads one file the way the game will, throwing on any problem.</summary>
    public void CheckFile(string relativePath)
    {
        var custom = _fileChecks.Where(c => relativePath.StartsWith(c.Prefix, StringComparison.Ordinal))
            .OrderByDescending(c => c.Prefix.Length).FirstOrDefault();
        if (custom.Check != null)
        {
            custom.Check(this, relativePath);
            return;
        }
        if (relativePath == SceneFile(BuildOrderName))
        {
            ReadBuildOrder();
            return;
        }
        if (relativePath.StartsWith(ScenesFolder + "/", StringComparison.Ordinal))
        {
            var name = Path.GetFileNameWithoutExtension(relativePath);
            if (relativePath.Count(c => c == '/') != 1 || !IsValidSceneName(name))
                throw new ContentException(DisplayName(relativePath), "$", "scene files are scenes/NAME.json with a plain name");
            LoadScene(name);
            return;
        }
        LoadNodeFile(relativePath);
    }

    // ------------------------------------------------------------------ files

    private static bool IsSafeRelativePath(string path)
    {
        if (string.IsNullOrWhiteSpace(path) || path.Contains('\\') || path.Contains(':') || path.Contains('\0')) return false;
        foreach (var part in path.Trim('/').Split('/'))
            if (part.Length == 0 || part == "." || part == ".." || part.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0) return false;
        return true;
    }

    private string Full(string relativePath) => Path.Combine(Root, relativePath);

    private JsonDocument Parse(string relativePath)
    {
        string text;
        try
        {
            text = File.ReadAllText(Full(relativePath));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(DisplayName(relativePath), "$", $"the file cannot be read: {ex.Message}", ex);
        }
        return ParseText(DisplayName(relativePath), text);
    }

    private static JsonDocument ParseText(string file, string text)
    {
        try
        {
            return JsonDocument.Parse(text, s_json);
        }
        catch (JsonException ex)
        {
            var where = ex.LineNumber is { } line ? $" at line {line + 1}, column {(ex.BytePositionInLine ?? 0) + 1}" : "";
            throw new ContentException(file, string.IsNullOrEmpty(ex.Path) ? "$" : ex.Path, $"invalid JSON{where}: {FirstSentence(ex.Message)}", ex);
        }
    }

    private static string FirstSentence(string message)
    {
        var cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }
}
