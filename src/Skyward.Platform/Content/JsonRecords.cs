/*
 * Builds .NET objects from JSON text by reflection. FromJson and Overwrite both parse with
 * ParseObject, which demands an object at the root; FromJson goes on to Read, which creates a
 * value of the wanted type, while Overwrite goes straight to Fill, which sets members of an object
 * the caller already has. Read and Fill call each other for nested records, and each passes down a
 * longer path, such as $.items[2].name, for the error message.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using System.Text.Json;

namespace Skyward.Platform.Content;

/// <summary>A JSON text that does not fit the record it should fill; the message gives the JSON path.</summary>
public sealed class JsonRecordException(string path, string problem, Exception? inner = null)
    : Exception($"{path}: {problem}", inner)
{
    public string JsonPath { get; } = path;
    public string Problem { get; } = problem;
}

/// <summary>
/// Fills plain records from JSON by member name, as messages from outside (the host application) are read:
/// public fields and settable properties match members of the same name; members the record does not have
/// are ignored, members the JSON lacks keep the record's defaults. Texts, bools, numbers, enum names, nested
/// records, lists and arrays convert by the member's type. A value of the wrong type is a
/// <see cref="JsonRecordException"/> naming its path, never a silent zero.
/// </summary>
public static class JsonRecords
{
    /// <summary>
    /// Setters by member name for each record type. Two threads meeting a new type may both run
    /// Collect, but one result is kept, and it is only read from then on.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Dictionary<string, (Type Type, Action<object, object?> Set)>> s_members = new();

    public static T FromJson<T>(string json) where T : new() => (T)FromJson(json, typeof(T));

    public static object FromJson(string json, Type type)
    {
        using var doc = ParseObject(json);
        // The root is an object, for which Read returns a filled instance or throws, so null
        // cannot come back. The result keeps no JsonElement, so the document can be disposed on
        // return.
        return Read(doc.RootElement, type, "$")!;
    }

    /// <summary>Fills an existing record from a JSON text (members absent from the text are left alone).</summary>
    public static void Overwrite(string json, object record)
    {
        using var doc = ParseObject(json);
        // Members are set in the order of the text, so a failure leaves the earlier ones changed.
        // A nested record is replaced by a new instance, not merged into the present one.
        Fill(doc.RootElement, record, "$");
    }

    private static JsonDocument ParseObject(string json)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json);
        }
        catch (JsonException ex)
        {
            throw new JsonRecordException("$", $"invalid JSON: {ex.Message}", ex);
        }
        if (doc.RootElement.ValueKind == JsonValueKind.Object) return doc;
        // Callers dispose only a document they receive, so a rejected one is disposed here.
        doc.Dispose();
        throw new JsonRecordException("$", "expected an object");
    }

    private static object? Read(JsonElement json, Type type, string path)
    {
        var underlying = Nullable.GetUnderlyingType(type);
        if (json.ValueKind == JsonValueKind.Null)
        {
            // An int member rejects null, while int? and reference types take it.
            if (type.IsValueType && underlying == null) throw new JsonRecordException(path, $"null is not a {type.Name}");
            return null;
        }
        type = underlying ?? type;
        if (type == typeof(string))
            return json.ValueKind == JsonValueKind.String ? json.GetString() : throw Wrong(path, "a text", json);
        if (type == typeof(bool))
            return json.ValueKind is JsonValueKind.True or JsonValueKind.False ? json.GetBoolean() : throw Wrong(path, "true or false", json);
        if (type.IsEnum)
        {
            // The exact name is checked first because Enum.Parse alone would also accept numeric
            // text such as "3" or a comma-separated list.
            if (json.ValueKind == JsonValueKind.String && Enum.GetNames(type).Contains(json.GetString()))
                return Enum.Parse(type, json.GetString()!);
            throw Wrong(path, $"a {type.Name} name", json);
        }
        if (type.IsPrimitive || type == typeof(decimal))
        {
            if (json.ValueKind != JsonValueKind.Number) throw Wrong(path, "a number", json);
            try
            {
                if (type == typeof(float)) return (float)json.GetDouble();
                if (type == typeof(double)) return json.GetDouble();
                // For an int, 3.0 passes and 3.5 is refused; 300 for a byte passes here, then
                // overflows in ChangeType and is reported as out of range.
                if (!json.TryGetDecimal(out var d) || decimal.Truncate(d) != d)
                    throw Wrong(path, "a whole number", json);
                return Convert.ChangeType(d, type, CultureInfo.InvariantCulture);
            }
            catch (OverflowException ex)
            {
                throw new JsonRecordException(path, $"{json.GetRawText()} is out of range for {type.Name}", ex);
            }
        }
        if (type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)))
        {
            if (json.ValueKind != JsonValueKind.Array) throw Wrong(path, "an array", json);
            var elementType = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
            // Collected first because an array needs its length when created.
            var items = new List<object?>();
            var i = 0;
            foreach (var item in json.EnumerateArray()) items.Add(Read(item, elementType, $"{path}[{i++}]"));
            if (type.IsArray)
            {
                var array = Array.CreateInstance(elementType, items.Count);
                for (var k = 0; k < items.Count; k++) array.SetValue(items[k], k);
                return array;
            }
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in items) list.Add(item);
            return list;
        }
        if (json.ValueKind != JsonValueKind.Object) throw Wrong(path, $"an object for {type.Name}", json);
        object record;
        try
        {
            // A non-public constructor will do. A struct comes back boxed, and Fill sets members
            // in that same box, so its values survive.
            record = Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (MissingMethodException ex)
        {
            throw new JsonRecordException(path, $"{type.Name} has no parameterless constructor", ex);
        }
        Fill(json, record, path);
        return record;
    }

    private static void Fill(JsonElement json, object record, string path)
    {
        var members = s_members.GetOrAdd(record.GetType(), Collect);
        foreach (var property in json.EnumerateObject())
        {
            if (!members.TryGetValue(property.Name, out var member)) continue;
            var p = path + "." + property.Name;
            // A name repeated in the JSON is set each time, so its last value stays.
            member.Set(record, Read(property.Value, member.Type, p));
        }
    }

    private static Dictionary<string, (Type, Action<object, object?>)> Collect(Type type)
    {
        var result = new Dictionary<string, (Type, Action<object, object?>)>(StringComparer.Ordinal);
        foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public))
            if (!f.IsInitOnly) result.TryAdd(f.Name, (f.FieldType, f.SetValue));
        // TryAdd lets a field win over a property of the same name, where Add would throw.
        // Indexers are left out because their setters need an index.
        foreach (var p in type.GetProperties(BindingFlags.Instance | BindingFlags.Public))
            if (p.SetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0) result.TryAdd(p.Name, (p.PropertyType, p.SetValue));
        return result;
    }

    private static JsonRecordException Wrong(string path, string expected, JsonElement found) =>
        new(path, $"expected {expected}, found {ContentReadContext.Kind(found)}");
}
