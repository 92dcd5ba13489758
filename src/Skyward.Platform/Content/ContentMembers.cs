using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;
using Skyward.Platform.Core;

namespace Skyward.Platform.Content;

/// <summary>A field or settable property a content file may fill.</summary>
internal sealed class ContentMember(string name, Type type, Action<object, object?> set, ContentLimitAttribute? limit)
{
    public string Name { get; } = name;
    public Type Type { get; } = type;
    public Action<object, object?> Set { get; } = set;

    /// <summary>The largest magnitude content may give it, when it has one.</summary>
    public ContentLimitAttribute? Limit { get; } = limit;
}

/// <summary>
/// The members content can set on a type: every instance field that is not read-only, compiler-made or a
/// delegate (public or not, so a component's private tuning fields can be written too), and every property
/// with a setter, declared on the type or its bases below <see cref="Component"/>. A name matches exactly,
/// else case-insensitively when only one member matches ("speed" fills a <c>Speed</c> property).
/// </summary>
internal static class ContentMembers
{
    private static readonly ConcurrentDictionary<Type, Dictionary<string, ContentMember>> s_cache = new();

    public static ContentMember? Find(Type type, string name)
    {
        var members = s_cache.GetOrAdd(type, Collect);
        if (members.TryGetValue(name, out var exact)) return exact;
        ContentMember? found = null;
        foreach (var (key, member) in members)
        {
            if (!string.Equals(key, name, StringComparison.OrdinalIgnoreCase)) continue;
            if (found != null) return null;
            found = member;
        }
        return found;
    }

    private static Dictionary<string, ContentMember> Collect(Type type)
    {
        var result = new Dictionary<string, ContentMember>(StringComparer.Ordinal);
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t != null && t != typeof(Component) && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
        {
            foreach (var f in t.GetFields(flags))
            {
                if (f.IsInitOnly || f.IsDefined(typeof(CompilerGeneratedAttribute)) || f.Name.Contains('<') ||
                    typeof(Delegate).IsAssignableFrom(f.FieldType) || f.IsDefined(typeof(NonSerializedAttribute)))
                    continue;
                result.TryAdd(f.Name, new ContentMember(f.Name, f.FieldType, f.SetValue, f.GetCustomAttribute<ContentLimitAttribute>()));
            }
            foreach (var p in t.GetProperties(flags))
            {
                if (p.GetIndexParameters().Length > 0 || p.SetMethod == null || !p.SetMethod.IsPublic) continue;
                if (typeof(Delegate).IsAssignableFrom(p.PropertyType)) continue;
                result.TryAdd(p.Name, new ContentMember(p.Name, p.PropertyType, p.SetValue, p.GetCustomAttribute<ContentLimitAttribute>()));
            }
        }
        return result;
    }
}
