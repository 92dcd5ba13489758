/*
 * Duplicates a node tree in two passes that share one map from source object to copy. CloneTree
 * first builds the node and component copies and records each pair; RemapFields then goes through
 * the fields of the component copies. It hands their values to CopyValue, which looks nodes and
 * components up in the map and calls RemapFields again for serializable objects. The second pass
 * must wait for the first, because a field may refer to a node that comes later in the tree.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Skyward.Platform.Core;

/// <summary>
/// Deep copies of node trees. Component fields are copied; references to nodes or components inside the
/// copied tree are re-pointed into the copy, references outside stay as they are; lists, arrays, dictionaries,
/// sets and [Serializable] plain objects are copied too (no two copies share one), and delegates (runtime
/// subscriptions) are cleared.
/// </summary>
internal static class NodeCloner
{
    private static readonly MethodInfo s_memberwiseClone =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_fields = new();

    public static Node Clone(Node original, Func<Component, bool>? keep = null)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CloneTree(original, map, keep);
        // RemapFields adds serializable objects to the map while this loop runs, so the loop uses
        // an array taken beforehand; adding to a dictionary during its enumeration would throw.
        foreach (var (src, dst) in map.ToArray())
            if (src is Component && dst is Component c) RemapFields(c, map);
        return copy;
    }

    private static Node CloneTree(Node source, Dictionary<object, object> map, Func<Component, bool>? keep)
    {
        var copy = new Node(source.Name);
        copy.InitFromClone(source);
        map[source] = copy;
        foreach (var c in source.Components)
        {
            // A skipped component doesn't enter the map, so a copied field that refers to it keeps
            // pointing to the source component.
            if (c.IsDestroyed || (keep != null && !keep(c))) continue;
            var cc = (Component)s_memberwiseClone.Invoke(c, null)!;
            // The memberwise copy brought the source's lifecycle state and owner along; both are
            // reset before AttachTo so that the copy starts as a component that hasn't run yet.
            cc.Awoken = false;
            cc.Started = false;
            cc.EnabledCalled = false;
            cc.IsDestroyed = false;
            cc.Owner = null;
            cc.AttachTo(copy);
            copy.ComponentList.Add(cc);
            map[c] = cc;
        }
        foreach (var child in source.Children)
            copy.AddChildForClone(CloneTree(child, map, keep));
        return copy;
    }

    private static FieldInfo[] FieldsOf(Type type) => s_fields.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        // GetFields leaves out the private fields of base classes, so each level is read on its
        // own with DeclaredOnly. Stopping at Component keeps the fields it declares out of
        // remapping.
        for (var x = t; x != null && x != typeof(Component) && x != typeof(object); x = x.BaseType)
            list.AddRange(x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
        return list.ToArray();
    });

    private static void RemapFields(object target, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(target.GetType()))
        {
            var value = f.GetValue(target);
            if (value == null) continue;
            // The declared field type decides, so the backing field of an event is cleared too.
            if (typeof(Delegate).IsAssignableFrom(f.FieldType))
            {
                f.SetValue(target, null);
                continue;
            }
            var mapped = CopyValue(value, map, 0);
            if (!ReferenceEquals(mapped, value)) f.SetValue(target, mapped);
        }
    }

    private static object? CopyValue(object value, Dictionary<object, object> map, int depth)
    {
        // Depth counts nested collections and starts at 0 again for each field RemapFields reads.
        // At depth 17 the value itself is returned, which also ends the descent into a list that
        // contains itself.
        if (depth > 16) return value;
        switch (value)
        {
            case Node or Component:
                return map.TryGetValue(value, out var m) ? m : value;
            case string:
                return value;
        }
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum) return value;
        if (value is Array array)
        {
            var el = type.GetElementType()!;
            if (el.IsPrimitive || el.IsEnum || el == typeof(string) || (el.IsValueType && !HasReferences(el)))
                return array.Clone();
            var copy = Array.CreateInstance(el, array.Length);
            for (var i = 0; i < array.Length; i++)
            {
                var v = array.GetValue(i);
                copy.SetValue(v == null ? null : CopyValue(v, map, depth + 1), i);
            }
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var v in (IList)value) list.Add(v == null ? null : CopyValue(v, map, depth + 1));
            return list;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            // a fresh dictionary per copy, so copies never share one table
            var source = (IDictionary)value;
            var dictionary = (IDictionary)Activator.CreateInstance(type, type.GetProperty("Comparer")!.GetValue(value))!;
            foreach (DictionaryEntry e in source)
                dictionary[e.Key] = e.Value == null ? null : CopyValue(e.Value, map, depth + 1);
            return dictionary;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(HashSet<>))
            return Activator.CreateInstance(type, value, type.GetProperty("Comparer")!.GetValue(value))!;
        if (type.IsValueType) return value;
        if (type.IsDefined(typeof(SerializableAttribute), false) && !typeof(Delegate).IsAssignableFrom(type) &&
            type.Namespace?.StartsWith("System", StringComparison.Ordinal) != true)
        {
            if (map.TryGetValue(value, out var existing)) return existing;
            var clone = s_memberwiseClone.Invoke(value, null)!;
            // Recorded before its fields are visited, so an object that refers back to itself
            // resolves to this clone instead of recursing without end, and two fields that share
            // one object still share one copy.
            map[value] = clone;
            RemapFields(clone, map);
            return clone;
        }
        return value;
    }

    /// <summary>
    /// Primitive types hold a field of their own type (a float contains a float), so comparing with
    /// t ends the recursion. A struct of three floats gives false, one with a string field true.
    /// </summary>
    private static bool HasReferences(Type t) =>
        t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .Any(f => !f.FieldType.IsValueType || (f.FieldType != t && HasReferences(f.FieldType)));
}
