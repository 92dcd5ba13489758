using System.Text.Json;
using Skyward.Platform.Core;

namespace Skyward.Platform.Content;

/// <summary>Reads one extra member of a node object (such as <c>mesh</c>) into the node being built.</summary>
public delegate void NodeMemberReader(Node node, JsonElement value, string jsonPath, ContentReadContext context);

/// <summary>Reads one extra top-level member of a scene file; it may add root nodes.</summary>
public delegate void SceneMemberReader(JsonElement value, string jsonPath, ContentReadContext context, List<Node> roots);

/// <summary>
/// Node and scene members beyond the built-in ones, by member name. Subsystems plug their own shorthand in
/// here (the renderer's <c>mesh</c>, say); a member nobody reads is a load error.
/// </summary>
public sealed class ContentExtensions
{
    /// <summary>The component type a node's <c>mesh</c> member fills when no other reader is registered.</summary>
    public const string MeshComponentName = "MeshRenderer";

    private readonly Dictionary<string, NodeMemberReader> _nodeMembers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SceneMemberReader> _sceneMembers = new(StringComparer.Ordinal);

    public ContentExtensions()
    {
        // "mesh": {...} is shorthand for the node's MeshRenderer component, its fields the object's members.
        _nodeMembers["mesh"] = static (node, value, path, context) =>
            context.ReadComponent(node, MeshComponentName, value, path);
    }

    public void SetNodeMember(string name, NodeMemberReader reader) => _nodeMembers[name] = reader;

    public void SetSceneMember(string name, SceneMemberReader reader) => _sceneMembers[name] = reader;

    internal bool TryGetNodeMember(string name, out NodeMemberReader reader) => _nodeMembers.TryGetValue(name, out reader!);

    internal bool TryGetSceneMember(string name, out SceneMemberReader reader) => _sceneMembers.TryGetValue(name, out reader!);
}
