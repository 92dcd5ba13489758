/*
 * Turns the parsed JSON of one content file into nodes, components and field values.
 * ReadRootInPieces or ReadNode makes a node, ApplyNode walks its JSON members, and component
 * fields go through ReadMember to ReadValue, which picks a conversion by the target type.
 * ReadValue hands its result to a callback instead of returning it, so Defer can keep the callback
 * of a reference for later. ResolveReferences then runs those callbacks, and must be called only
 * after every top node has been read into Roots. The node count, the roots and the pending
 * references build up over the whole file, so one instance serves one file.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Skyward.Platform.Core;
using Skyward.Platform.Mathematics;

namespace Skyward.Platform.Content;

/// <summary>
/// Reads the nodes and values of one content file. References (<c>{"ref": "/Airplane/Body"}</c>) are
/// collected while the tree is built and resolved once the whole file stands, so they may point forwards.
/// Every problem is a <see cref="ContentException"/> naming the file and the JSON path.
/// </summary>
public sealed class ContentReadContext
{
    private readonly ContentLoader _loader;
    /// <summary>
    /// Filled by Defer in reading order and emptied by ResolveReferences. Until then the fields,
    /// array slots and list entries concerned hold their defaults or placeholders.
    /// </summary>
    private readonly List<PendingReference> _references = new();

    /// <summary>
    /// JsonPath is where the reference stands in the file and is used for messages; Path is the
    /// node path it points to. Owner is the start of a relative path and may be null, in which case
    /// only an absolute path can resolve. Assign is the callback ReadValue was given, so limits and
    /// setter errors are still checked when it runs late.
    /// </summary>
    private sealed record PendingReference(
        string JsonPath, string Path, string? ComponentName, Type TargetType, Node? Owner, Action<object?> Assign);

    internal ContentReadContext(ContentLoader loader, string file)
    {
        _loader = loader;
        File = file;
    }

    /// <summary>The file being read, as shown in messages.</summary>
    public string File { get; }

    /// <summary>Nodes this file has made so far, its templates' copies counted in.</summary>
    internal int NodeCount { get; private set; }

    /// <summary>
    /// The count only grows, and a file may reach exactly the limit: the error comes with the first
    /// node beyond it. Path should be the place that asked for the nodes, since the message points
    /// there.
    /// </summary>
    private void CountNodes(int count, string path)
    {
        NodeCount += count;
        if (NodeCount > ContentLoader.MaxNodesPerFile)
            throw Error(path, $"the file makes more than {ContentLoader.MaxNodesPerFile:N0} nodes once its templates are copied");
    }

    /// <summary>The file's top nodes; absolute reference paths start at one of them.</summary>
    internal List<Node> Roots { get; } = new();

    /// <summary>
    /// Builds the exception but does not throw it. Callers write "throw Error(...)", which also
    /// works on the right of ?? and in conditional expressions.
    /// </summary>
    public ContentException Error(string jsonPath, string problem, Exception? inner = null) =>
        new(File, jsonPath, problem, inner);

    // ------------------------------------------------------------------ nodes

    internal Node ReadNode(JsonElement json, string path) => ReadNode(json, path, withChildren: true);

    /// <summary>
    /// Reads a top node in pieces — the node itself, then each of its children with its subtree — adding it
    /// to <see cref="Roots"/> first, and yields after each piece so a background load spreads over frames.
    /// </summary>
    internal IEnumerable<int> ReadRootInPieces(JsonElement json, string path)
    {
        // This is an iterator, so nothing here runs until the caller asks for the first piece. The
        // node's own members, components and overrides are all read in that piece; only the
        // children are held back.
        var node = ReadNode(json, path, withChildren: false);
        Roots.Add(node);
        yield return 1;
        // ReadNode has already refused a node that is not an object, and ApplyNode a "children"
        // that is not an array, so both can be used here without another check.
        if (!json.TryGetProperty("children", out var children)) yield break;
        var i = 0;
        foreach (var entry in children.EnumerateArray())
        {
            // One direct child with everything below it is one piece, however deep it goes. A root
            // with three children therefore yields four times, which matches PiecesOf.
            ReadNode(entry, $"{path}.children[{i++}]").SetParent(node, worldPositionStays: false);
            yield return 1;
        }
    }

    /// <summary>How many pieces <see cref="ReadRootInPieces"/> takes for this node.</summary>
    internal static int PiecesOf(JsonElement json) =>
        1 + (json.ValueKind == JsonValueKind.Object && json.TryGetProperty("children", out var c) && c.ValueKind == JsonValueKind.Array
            ? c.GetArrayLength()
            : 0);

    /// <summary>
    /// Makes the node, as a copy of a template or as an empty one, then lets ApplyNode lay the
    /// file's members over it. The node comes back without a parent; the caller attaches it. With
    /// withChildren false the caller must also read the "children" array itself.
    /// </summary>
    private Node ReadNode(JsonElement json, string path, bool withChildren)
    {
        if (json.ValueKind != JsonValueKind.Object) throw Error(path, $"a node is an object, found {Kind(json)}");
        Node node;
        // True only for a template copy. It lets ApplyNode accept "overrides", and makes component
        // entries fill the components the copy already has.
        var instance = false;
        if (json.TryGetProperty("template", out var template))
        {
            if (template.ValueKind != JsonValueKind.String) throw Error(path + ".template", "a template is a resource path text");
            var source = _loader.TemplateFor(template.GetString()!, this, path + ".template");
            // counted before the copy is made: a file of many copies of big templates stops here, not in memory
            CountNodes(_loader.NodeCountOf(source), path + ".template");
            // The copy is what the file's members are written to, so the source node stays as it
            // is for the next use of the same template.
            node = NodeCloner.Clone(source);
            instance = true;
        }
        else
        {
            CountNodes(1, path);
            node = new Node("Node");
        }
        ApplyNode(node, json, path, instance, allowTemplate: true, withChildren);
        return node;
    }

    /// <summary>
    /// Applies members in the order the file gives them, so a repeated member is applied again and
    /// the later value stands. It calls itself for the targets of "overrides" with allowTemplate
    /// false; "template" and "overrides" then miss their cases and end in the default branch, as
    /// unknown members unless an extension reads them.
    /// </summary>
    private void ApplyNode(Node node, JsonElement json, string path, bool instance, bool allowTemplate, bool withChildren = true)
    {
        foreach (var member in json.EnumerateObject())
        {
            var p = path + "." + member.Name;
            var value = member.Value;
            switch (member.Name)
            {
                // Already used by ReadNode to make the node; the case only keeps the name from
                // being reported as unknown.
                case "template" when allowTemplate:
                    break;
                case "name":
                    node.Name = ReadNow<string>(value, p) ?? throw Error(p, "a name cannot be null");
                    break;
                case "tag":
                    node.Tag = ReadNow<string>(value, p) ?? throw Error(p, "a tag cannot be null");
                    break;
                case "layer":
                    var layer = ReadNow<int>(value, p);
                    // Both ends are allowed: 0 and 31 pass, -1 and 32 are errors.
                    if (layer is < 0 or > 31) throw Error(p, $"layer {layer} is outside 0..31");
                    node.Layer = layer;
                    break;
                case "active":
                    node.SetActive(ReadNow<bool>(value, p));
                    break;
                case "position":
                    node.LocalPosition = Limited(ReadNow<Vector3>(value, p), p, ContentLimitAttribute.Position, "position");
                    break;
                case "rotation":
                    node.LocalRotation = ReadNow<Quaternion>(value, p);
                    break;
                case "scale":
                    // A single number scales all axes alike, so 2 becomes (2, 2, 2), while an
                    // array gives each axis its own number. Either form goes through the same size
                    // limit before it reaches the node.
                    node.LocalScale = Limited(value.ValueKind == JsonValueKind.Number
                        ? new Vector3(ReadNow<float>(value, p))
                        : ReadNow<Vector3>(value, p), p, ContentLimitAttribute.Size, "scale");
                    break;
                case "components":
                    ExpectArray(value, p);
                    var ci = 0;
                    foreach (var entry in value.EnumerateArray())
                    {
                        ReadComponentEntry(node, entry, $"{p}[{ci}]", instance);
                        ci++;
                    }
                    break;
                case "children":
                    // Only the shape is checked here. The children are read after this loop, or by
                    // ReadRootInPieces, and both enumerate the array relying on this check.
                    ExpectArray(value, p);
                    break;
                // Only a template copy takes overrides; on a plain node the name goes on to the
                // default branch.
                case "overrides" when instance && allowTemplate:
                    if (value.ValueKind != JsonValueKind.Object)
                        throw Error(p, "overrides map paths inside the template to node members");
                    foreach (var o in value.EnumerateObject())
                    {
                        var op = $"{p}['{o.Name}']";
                        // The name is looked up from the root of the copy. Children this node gets
                        // from its own "children" member are attached after the loop, so an
                        // override cannot name them.
                        var target = node.FindChild(o.Name) ?? throw Error(op, $"the template has no node '{o.Name}'");
                        if (o.Value.ValueKind != JsonValueKind.Object) throw Error(op, "an override is an object of node members");
                        // The target came with the copy, so instance stays true: a component entry
                        // here changes the component already on that node instead of adding a
                        // second one.
                        ApplyNode(target, o.Value, op, instance: true, allowTemplate: false);
                    }
                    break;
                default:
                    // Extensions are asked last, so they can add member names but cannot take over
                    // one that a case above has handled. The reader gets this context and can use
                    // its public read methods, which report errors with the same file and path.
                    if (_loader.Extensions.TryGetNodeMember(member.Name, out var reader))
                    {
                        reader(node, value, p, this);
                        break;
                    }
                    throw Error(p, $"unknown node member '{member.Name}'");
            }
        }
        // children last, after the node's own members (and a template copy's overrides) are in place
        if (withChildren && json.TryGetProperty("children", out var children))
        {
            var i = 0;
            foreach (var entry in children.EnumerateArray())
            {
                ReadNode(entry, $"{path}.children[{i++}]").SetParent(node, worldPositionStays: false);
            }
        }
    }

    /// <summary>
    /// Check returns a message when the value goes beyond the limit and null when it does not; the
    /// message becomes the error, otherwise the value passes through unchanged.
    /// </summary>
    private Vector3 Limited(Vector3 value, string path, double largest, string what) =>
        ContentLimitAttribute.Check(value, largest, what) is { } beyond ? throw Error(path, beyond) : value;

    private void ReadComponentEntry(Node node, JsonElement json, string path, bool instance)
    {
        if (json.ValueKind != JsonValueKind.Object) throw Error(path, $"a component is an object with a \"type\", found {Kind(json)}");
        // "$type" wins when both are present. Only the chosen key is skipped later, so {"$type":
        // "X", "type": 3} makes an X and then sets its own member "type" to 3. That is the way to
        // fill a component field with that name.
        var typeKey = json.TryGetProperty("$type", out _) ? "$type" : "type";
        if (!json.TryGetProperty(typeKey, out var typeName) || typeName.ValueKind != JsonValueKind.String)
            throw Error(path, "a component needs a \"type\" text");
        var type = ResolveComponentType(typeName.GetString()!, path + "." + typeKey);
        Component? target = null;
        // The match is on the exact type, not on a base, and takes the first component found. Two
        // entries of one type on a template copy therefore both fill the same component, while on
        // a plain node each entry makes a new one.
        if (instance)
        {
            // on a template copy, an entry of a type the node already has sets that component's fields
            foreach (var c in node.Components)
                if (c.GetType() == type)
                {
                    target = c;
                    break;
                }
        }
        target ??= CreateComponent(node, type, path);
        ReadComponentFields(target, json, path, node, typeKey);
    }

    /// <summary>
    /// Fills the component of the named type on <paramref name="node"/> from an object of fields: the one the
    /// node already has (a template copy's, say), or a new one.
    /// </summary>
    public Component ReadComponent(Node node, string typeName, JsonElement fields, string path)
    {
        // Unlike a "components" entry, this looks for an existing component on any node, template
        // copy or not, and through GetComponent rather than by exact type. No key is skipped, so a
        // "type" in the fields is treated as a member.
        if (fields.ValueKind != JsonValueKind.Object) throw Error(path, $"expected an object of fields, found {Kind(fields)}");
        var type = ResolveComponentType(typeName, path);
        var component = node.GetComponent(type) ?? CreateComponent(node, type, path);
        ReadComponentFields(component, fields, path, node, skip: null);
        return component;
    }

    private Type ResolveComponentType(string name, string path) =>
        _loader.Types.Resolve(name, out var problem) ?? throw Error(path, problem!);

    private Component CreateComponent(Node node, Type type, string path)
    {
        Component component;
        try
        {
            // nonPublic lets a component keep its parameterless constructor private. An exception
            // thrown by the constructor arrives wrapped in a TargetInvocationException, which is
            // why the message is taken from the inner exception when there is one.
            component = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (Exception ex) when (ex is MissingMethodException or TargetInvocationException or MemberAccessException)
        {
            throw Error(path, $"component {type.Name} cannot be created: {(ex.InnerException ?? ex).Message}", ex);
        }
        // The component joins the node before any field is read, so whatever AddComponent triggers
        // sees the values set by the constructor, not those of the file.
        node.AddComponent(component);
        return component;
    }

    private void ReadComponentFields(Component component, JsonElement json, string path, Node owner, string? skip)
    {
        foreach (var member in json.EnumerateObject())
        {
            if (member.Name == skip) continue;
            var p = path + "." + member.Name;
            // Enabled comes from Component, and ContentMembers stops its search there, so an
            // ordinary member lookup would not find it. The name is matched exactly, in lower
            // case.
            if (member.Name == "enabled")
            {
                component.Enabled = ReadNow<bool>(member.Value, p);
                continue;
            }
            ReadMember(component, member, p, owner, inStruct: false);
        }
    }

    /// <summary>Fills the members of <paramref name="target"/> from a JSON object; unknown names are errors.</summary>
    public void ReadMembers(object target, JsonElement json, string path, Node? owner)
    {
        if (json.ValueKind != JsonValueKind.Object) throw Error(path, $"expected an object, found {Kind(json)}");
        // For a struct, target is a boxed value: the members are written into the box, and the
        // caller must pass the box on afterwards. Value-type targets also turn on inStruct, which
        // rules out references directly in their members.
        foreach (var member in json.EnumerateObject())
            ReadMember(target, member, path + "." + member.Name, owner, target.GetType().IsValueType);
    }

    private void ReadMember(object target, JsonProperty member, string path, Node? owner, bool inStruct)
    {
        var type = target.GetType();
        // Null from Find means no such member, or several that differ only in case with none
        // matching exactly; both are reported as unknown.
        var field = ContentMembers.Find(type, member.Name) ??
                    throw Error(path, $"unknown field '{member.Name}' on {type.Name}");
        // The limit and the write sit inside the callback, so they work on the converted value and
        // also apply to a reference that is filled in after the file has been read.
        ReadValue(member.Value, field.Type, path, owner, inStruct, value =>
        {
            if (field.Limit?.Check(value) is { } beyond) throw Error(path, beyond);
            Assign(path, () => field.Set(target, value));
        });
    }

    /// <summary>
    /// Reflection wraps an exception from a property setter in a TargetInvocationException, and the
    /// inner message is the one worth showing. The listed types are turned into a content error
    /// with the path; others pass through untouched.
    /// </summary>
    private void Assign(string path, Action set)
    {
        try
        {
            set();
        }
        catch (Exception ex) when (ex is ArgumentException or TargetInvocationException or InvalidOperationException)
        {
            throw Error(path, $"the value was refused: {(ex.InnerException ?? ex).Message}", ex);
        }
    }

    // ------------------------------------------------------------------ values

    /// <summary>Reads a value that cannot hold references (a position, a name) at once.</summary>
    public T ReadNow<T>(JsonElement json, string path)
    {
        // The callback must have run before the return, so inStruct is true: a reference for T
        // itself then throws instead of being deferred and leaving the result null. JSON null
        // gives null for a class or nullable T and is an error for other value types, so the cast
        // below holds.
        object? result = null;
        ReadValue(json, typeof(T), path, null, inStruct: true, v => result = v);
        return (T)result!;
    }

    /// <summary>
    /// Converts <paramref name="json"/> to <paramref name="type"/> and hands it to <paramref name="assign"/>,
    /// at once or, for references, once the whole file has been read. <paramref name="owner"/> is the node
    /// relative reference paths start from.
    /// </summary>
    public void ReadValue(JsonElement json, Type type, string path, Node? owner, Action<object?> assign) =>
        ReadValue(json, type, path, owner, inStruct: false, assign);

    /// <summary>
    /// The order of the cases matters. Null and the simple types come first, then references, so
    /// that an object with a "ref" key is never read as a plain object, then nodes and components,
    /// collections, resources and last plain objects. Each branch calls assign once, defers it or
    /// throws.
    /// </summary>
    private void ReadValue(JsonElement json, Type type, string path, Node? owner, bool inStruct, Action<object?> assign)
    {
        var underlying = Nullable.GetUnderlyingType(type);
        // After this the nullable wrapper is gone, so an int? is read by the same rules as an int.
        // Null has to be handled first, because the check below refuses it for value types.
        if (underlying != null)
        {
            if (json.ValueKind == JsonValueKind.Null)
            {
                assign(null);
                return;
            }
            type = underlying;
        }
        if (json.ValueKind == JsonValueKind.Null)
        {
            // For classes, interfaces, arrays and lists null is a valid value and clears the
            // member; it does not leave the default in place.
            if (type.IsValueType) throw Error(path, $"null is not a {Describe(type)}");
            assign(null);
            return;
        }
        if (type == typeof(string))
        {
            Expect(json, JsonValueKind.String, path, "a text");
            assign(json.GetString());
            return;
        }
        if (type == typeof(bool))
        {
            if (json.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Error(path, $"expected true or false, found {Kind(json)}");
            assign(json.GetBoolean());
            return;
        }
        if (type.IsEnum)
        {
            assign(ReadEnum(json, type, path));
            return;
        }
        if (IsNumeric(type))
        {
            assign(ReadNumber(json, type, path));
            return;
        }
        if (type == typeof(Vector2))
        {
            var f = Floats(json, path, 2, 2);
            assign(new Vector2(f[0], f[1]));
            return;
        }
        if (type == typeof(Vector3))
        {
            var f = Floats(json, path, 3, 3);
            assign(new Vector3(f[0], f[1], f[2]));
            return;
        }
        if (type == typeof(Vector4))
        {
            var f = Floats(json, path, 4, 4);
            assign(new Vector4(f[0], f[1], f[2], f[3]));
            return;
        }
        if (type == typeof(Quaternion))
        {
            // Three numbers are Euler angles in degrees, four are a quaternion in the order x, y,
            // z, w.
            var f = Floats(json, path, 3, 4);
            if (f.Length == 3)
            {
                if (ContentLimitAttribute.Check(new Vector3(f[0], f[1], f[2]), 1e6, "angle in degrees") is { } beyond) throw Error(path, beyond);
                assign(Rotation.FromEuler(new Vector3(f[0], f[1], f[2])));
                return;
            }
            var q = new Quaternion(f[0], f[1], f[2], f[3]);
            // Squares are summed as doubles because they can overflow a float: 1e30 is a valid
            // float but its square is not. Dividing by the length gives a unit quaternion, so [0,
            // 0, 0, 2] is stored as (0, 0, 0, 1). The negated comparison below also catches NaN,
            // which a plain "length <= 1e-6" would let through.
            var length = Math.Sqrt((double)q.X * q.X + (double)q.Y * q.Y + (double)q.Z * q.Z + (double)q.W * q.W);
            if (!(length > 1e-6) || !double.IsFinite(length))
                throw Error(path, "a rotation of four numbers is a quaternion (x, y, z, w) and cannot be zero");
            assign(new Quaternion((float)(q.X / length), (float)(q.Y / length), (float)(q.Z / length), (float)(q.W / length)));
            return;
        }
        if (type == typeof(Color) || type == typeof(Color32))
        {
            var color = ReadColor(json, path);
            if (type == typeof(Color)) assign(color);
            else assign((Color32)color);
            return;
        }
        if (IsReference(json))
        {
            // Interfaces are let through because a component may implement them; whether the node
            // has a fitting one is only known in ResolveReferences.
            if (type != typeof(Node) && !typeof(Component).IsAssignableFrom(type) && !type.IsInterface)
                throw Error(path, $"a reference cannot fill a {Describe(type)}; only node and component fields take references");
            // A struct is filled in a box and then copied into its holder. A reference resolved
            // later would write to the old box, and the holder would never see it.
            if (inStruct) throw Error(path, "references cannot be held inside a struct value");
            Defer(json, type, path, owner, assign);
            return;
        }
        if (type == typeof(Node))
        {
            // A text in a node field names a template. The node from the loader is assigned as it
            // is: no copy is made here and nothing is added to the node count, unlike the
            // "template" member of a node.
            if (json.ValueKind != JsonValueKind.String)
                throw Error(path, $"expected {{\"ref\": \"/path\"}} or a template path, found {Kind(json)}");
            assign(_loader.TemplateFor(json.GetString()!, this, path));
            return;
        }
        if (typeof(Component).IsAssignableFrom(type))
            throw Error(path, $"expected {{\"ref\": \"/path\"}} for a {type.Name}, found {Kind(json)}");
        if (type.IsArray)
        {
            ReadArray(json, type, path, owner, assign);
            return;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            ReadList(json, type, path, owner, assign);
            return;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>) &&
            type.GetGenericArguments()[0] == typeof(string))
        {
            ReadDictionary(json, type, path, owner, assign);
            return;
        }
        // Text targets have returned above, so a text for any other class or interface is a
        // resource path. Abstract types and interfaces are fine here, since the loader supplies
        // the object; the object case below has to create one and excludes them.
        if (json.ValueKind == JsonValueKind.String && !type.IsValueType)
        {
            var resourcePath = json.GetString()!;
            assign(_loader.LoadResource(resourcePath, type) ??
                   throw Error(path, $"no {type.Name} resource at '{resourcePath}'"));
            return;
        }
        if (json.ValueKind == JsonValueKind.Object && !type.IsAbstract && !type.IsInterface && type != typeof(object) &&
            !typeof(Delegate).IsAssignableFrom(type))
        {
            object instance;
            try
            {
                instance = Activator.CreateInstance(type, nonPublic: true)!;
            }
            catch (MissingMethodException ex)
            {
                throw Error(path, $"{type.Name} cannot be created from content: it has no parameterless constructor", ex);
            }
            // The members are filled before the instance is handed over, which a struct needs
            // because assigning it copies the value. A class instance stays the same object, so
            // references inside it can still be filled in later.
            ReadMembers(instance, json, path, owner);
            assign(instance);
            return;
        }
        throw Error(path, $"expected {Describe(type)}, found {Kind(json)}");
    }

    private void ReadArray(JsonElement json, Type type, string path, Node? owner, Action<object?> assign)
    {
        ExpectArray(json, path);
        var elementType = type.GetElementType()!;
        var array = Array.CreateInstance(elementType, json.GetArrayLength());
        var i = 0;
        foreach (var item in json.EnumerateArray())
        {
            // Each callback needs its own copy of the index, as it may run after the loop has
            // ended. Capturing i instead would give every late callback the final count, 3 for an
            // array of three, which is out of range.
            var index = i++;
            // inStruct starts again at false even when the array belongs to a struct: the copied
            // struct still points to this same array, so late writes into it are seen.
            ReadValue(item, elementType, $"{path}[{index}]", owner, inStruct: false, v => array.SetValue(v, index));
        }
        // The array is handed over while its reference elements may still be null. They appear
        // later only if the member keeps this very array, so a setter that copies it would miss
        // them.
        assign(array);
    }

    private void ReadList(JsonElement json, Type type, string path, Node? owner, Action<object?> assign)
    {
        ExpectArray(json, path);
        var elementType = type.GetGenericArguments()[0];
        var list = (IList)Activator.CreateInstance(type)!;
        // A list has no slot to write to until something is added. Each element therefore gets a
        // default first and is replaced by index, which keeps the order of the file when some
        // elements are references filled in later. Value types need a boxed default, since a list
        // of int refuses null.
        var placeholder = elementType.IsValueType ? Activator.CreateInstance(elementType) : null;
        var i = 0;
        foreach (var item in json.EnumerateArray())
        {
            var index = i++;
            list.Add(placeholder);
            ReadValue(item, elementType, $"{path}[{index}]", owner, inStruct: false, v => list[index] = v);
        }
        assign(list);
    }

    private void ReadDictionary(JsonElement json, Type type, string path, Node? owner, Action<object?> assign)
    {
        Expect(json, JsonValueKind.Object, path, "an object");
        var valueType = type.GetGenericArguments()[1];
        var dictionary = (IDictionary)Activator.CreateInstance(type)!;
        foreach (var member in json.EnumerateObject())
        {
            var key = member.Name;
            // The key is entered with a default at once, so it is present even while its value is
            // a pending reference. Using the indexer rather than Add means a repeated key does not
            // throw.
            dictionary[key] = valueType.IsValueType ? Activator.CreateInstance(valueType) : null;
            ReadValue(member.Value, valueType, $"{path}['{key}']", owner, inStruct: false, v => dictionary[key] = v);
        }
        assign(dictionary);
    }

    private object ReadEnum(JsonElement json, Type type, string path)
    {
        if (json.ValueKind != JsonValueKind.String) throw Error(path, $"expected a {type.Name} name, found {Kind(json)}");
        var text = json.GetString()!;
        var names = Enum.GetNames(type);
        ulong bits = 0;
        // Empty parts are kept, so "A|" fails on the empty name instead of passing as "A". Spaces
        // around the names are trimmed.
        foreach (var raw in text.Split('|', StringSplitOptions.TrimEntries))
        {
            // Names must match exactly, case included. The check comes before Enum.Parse because
            // that would also accept digits, and "3" is not a name.
            if (Array.IndexOf(names, raw) < 0)
                throw Error(path, $"unknown {type.Name} value '{raw}' (one of: {string.Join(", ", names)})");
            bits |= Convert.ToUInt64(Enum.Parse(type, raw), CultureInfo.InvariantCulture) ;
        }
        // A single name is valid for any enum. Only a combination needs the Flags attribute: with
        // A = 1 and C = 4, "A|C" gives 5.
        if (!text.Contains('|')) return Enum.Parse(type, text.Trim());
        if (!type.IsDefined(typeof(FlagsAttribute))) throw Error(path, $"{type.Name} is not a set of flags; give one name");
        return Enum.ToObject(type, bits);
    }

    private static bool IsNumeric(Type t) =>
        t == typeof(float) || t == typeof(double) || t == typeof(decimal) || t == typeof(int) || t == typeof(long) ||
        t == typeof(short) || t == typeof(byte) || t == typeof(sbyte) || t == typeof(uint) || t == typeof(ulong) ||
        t == typeof(ushort);

    /// <summary>
    /// Returns a box of exactly the requested type, which the cast in Floats and the reflection
    /// setters depend on.
    /// </summary>
    private object ReadNumber(JsonElement json, Type type, string path)
    {
        if (json.ValueKind != JsonValueKind.Number) throw Error(path, $"expected a number, found {Kind(json)}");
        if (type == typeof(float) || type == typeof(double))
        {
            if (!json.TryGetDouble(out var d) || !double.IsFinite(d)) throw Error(path, $"{json.GetRawText()} is out of range");
            // A number can fit a double and still be too large for a float: 1e39 is finite above
            // but becomes infinity in the cast.
            if (type == typeof(float) && !float.IsFinite((float)d)) throw Error(path, $"{json.GetRawText()} is out of range");
            // The two returns stay separate because a conditional expression over float and double
            // widens to double, and unboxing that as a float in Floats would throw.
            if (type == typeof(float)) return (float)d;
            return d;
        }
        if (!json.TryGetDecimal(out var m)) throw Error(path, $"{json.GetRawText()} is out of range for {Describe(type)}");
        if (type == typeof(decimal)) return m;
        // Must come before the conversion, which rounds: 2.5 would quietly become 2. A fraction of
        // zero is accepted, so 3.0 is a whole number.
        if (decimal.Truncate(m) != m) throw Error(path, $"expected a whole number, found {json.GetRawText()}");
        try
        {
            // The range of the target type is enforced here: 300 for a byte overflows and is
            // reported as out of range.
            return Convert.ChangeType(m, type, CultureInfo.InvariantCulture);
        }
        catch (OverflowException)
        {
            throw Error(path, $"{json.GetRawText()} is out of range for {Describe(type)}");
        }
    }

    private float[] Floats(JsonElement json, string path, int min, int max)
    {
        // Anything but an array counts as -1, below every minimum the callers pass, so a wrong
        // kind and a wrong length share one error.
        var count = json.ValueKind == JsonValueKind.Array ? json.GetArrayLength() : -1;
        if (count < min || count > max)
            throw Error(path, min == max ? $"expected an array of {min} numbers" : $"expected an array of {min} to {max} numbers");
        var result = new float[count];
        var i = 0;
        foreach (var item in json.EnumerateArray())
        {
            result[i] = (float)ReadNumber(item, typeof(float), $"{path}[{i}]");
            i++;
        }
        return result;
    }

    private Color ReadColor(JsonElement json, string path)
    {
        if (json.ValueKind == JsonValueKind.String)
        {
            if (!Color.TryParseHex(json.GetString()!, out var parsed))
                throw Error(path, $"'{json.GetString()}' is not a colour; write \"#rrggbb\" or \"#rrggbbaa\"");
            return parsed;
        }
        var f = Floats(json, path, 3, 4);
        // Alpha defaults to 1 when only three numbers are given.
        return new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
    }

    // ------------------------------------------------------------------ references

    private static bool IsReference(JsonElement json) =>
        json.ValueKind == JsonValueKind.Object && json.TryGetProperty("ref", out _);

    /// <summary>
    /// Checks the form of the reference while reading, so a misspelt key or an empty path fails at
    /// once. Whether the node and component exist is left to ResolveReferences.
    /// </summary>
    private void Defer(JsonElement json, Type type, string path, Node? owner, Action<object?> assign)
    {
        string? target = null, component = null;
        foreach (var member in json.EnumerateObject())
        {
            switch (member.Name)
            {
                case "ref":
                    target = ReadNow<string>(member.Value, path + ".ref");
                    break;
                case "component":
                    component = ReadNow<string>(member.Value, path + ".component");
                    break;
                default:
                    throw Error(path + "." + member.Name, "a reference has only \"ref\" and \"component\"");
            }
        }
        // Also catches {"ref": null}, which ReadNow returns as null without an error.
        if (string.IsNullOrEmpty(target)) throw Error(path + ".ref", "a reference needs a node path");
        if (component != null && type == typeof(Node)) throw Error(path + ".component", "a node field takes no component type");
        _references.Add(new PendingReference(path, target, component, type, owner, assign));
    }

    /// <summary>Resolves every reference of the file, now that all of its nodes exist.</summary>
    internal void ResolveReferences()
    {
        foreach (var r in _references)
        {
            var node = FindNode(r.Path, r.Owner) ?? throw Error(r.JsonPath, $"unresolved reference '{r.Path}'");
            if (r.TargetType == typeof(Node))
            {
                r.Assign(node);
                continue;
            }
            // Without a component name the field's own type is searched for. A name narrows the
            // search, which helps when the field is an interface or a base class that several
            // components of the node fit; the named type must still be assignable to the field.
            var wanted = r.TargetType;
            if (r.ComponentName != null)
            {
                wanted = ResolveComponentType(r.ComponentName, r.JsonPath + ".component");
                if (!r.TargetType.IsAssignableFrom(wanted))
                    throw Error(r.JsonPath + ".component", $"a {wanted.Name} does not fit a {Describe(r.TargetType)} field");
            }
            var found = node.GetComponent(wanted) ??
                        throw Error(r.JsonPath, $"unresolved reference '{r.Path}': the node has no {wanted.Name}");
            r.Assign(found);
        }
        // Clearing the list keeps a second call from assigning the same references again.
        _references.Clear();
    }

    /// <summary>
    /// "/Root/Child" starts at a top node of this file; any other path starts at the node holding the
    /// reference, with "." for that node and ".." for its parent ("../Wheel", "Body/Wing").
    /// </summary>
    private Node? FindNode(string path, Node? owner)
    {
        // Empty parts are dropped, so "/Airplane//Body" and "/Airplane/Body/" both mean
        // "/Airplane/Body". A bare "/" leaves no parts and resolves to nothing.
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        Node? node;
        var start = 0;
        if (path.StartsWith('/'))
        {
            if (parts.Length == 0) return null;
            // When two top nodes share a name, the first one read is taken.
            node = Roots.FirstOrDefault(n => n.Name == parts[0]);
            start = 1;
        }
        else
        {
            node = owner;
        }
        // A null at any step ends the walk, and the caller reports the whole path as unresolved.
        // From Body under Airplane, "../Wheel" goes to Airplane and then to its child Wheel.
        for (var i = start; i < parts.Length && node != null; i++)
        {
            node = parts[i] switch
            {
                "." => node,
                ".." => node.Parent,
                _ => node.FindChild(parts[i]),
            };
        }
        return node;
    }

    // ------------------------------------------------------------------ helpers

    private void ExpectArray(JsonElement json, string path) => Expect(json, JsonValueKind.Array, path, "an array");

    private void Expect(JsonElement json, JsonValueKind kind, string path, string what)
    {
        if (json.ValueKind != kind) throw Error(path, $"expected {what}, found {Kind(json)}");
    }

    internal static string Kind(JsonElement json) => json.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => $"the text \"{json.GetString()}\"",
        JsonValueKind.Number => $"the number {json.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => json.GetRawText(),
        JsonValueKind.Null => "null",
        _ => json.ValueKind.ToString(),
    };

    /// <summary>
    /// Names types as the writer of a content file would see them. Arrays and lists read the same
    /// and nest, so both float[] and List&lt;float&gt; give "list of number"; types without a
    /// wording of their own show their .NET name.
    /// </summary>
    private static string Describe(Type t)
    {
        if (t.IsArray) return $"list of {Describe(t.GetElementType()!)}";
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return $"list of {Describe(t.GetGenericArguments()[0])}";
        return t == typeof(float) || t == typeof(double) ? "number" : t == typeof(int) ? "whole number" : t.Name;
    }
}
