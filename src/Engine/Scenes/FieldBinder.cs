// Sets component fields and properties from scene-file values, converting JSON to the member's type.
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>
/// Fills a component's fields and properties from scene-file JSON by reflection. Bind looks each
/// name up in the map that MembersOf keeps per type, lets Values.Convert turn the JSON into the
/// member's type, then writes the result. Convert chooses by the node's shape (null, object, array,
/// plain value) and then by the target type, calling itself for array elements and for the members
/// of nested data, which Nested finds through the same maps. An unknown name or an unfit value
/// throws a SceneFileException carrying the file and object path, while an asset that is not found
/// is logged and left null.
/// </summary>
internal static class FieldBinder
{
    /// <summary>
    /// Shared by all callers and kept for the life of the process, so a map must not be changed
    /// once MembersOf has returned it.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Dictionary<string, MemberInfo>> Members = new();

    /// <summary>
    /// Values are applied in the entry's order, and a failure stops the loop with the earlier
    /// members already set.
    /// </summary>
    public static void Bind(Component component, ComponentEntry entry, BindScope scope)
    {
        var members = MembersOf(component.GetType());
        foreach (var (name, value) in entry.Fields)
        {
            // The name as written is tried first, then its lower-cased form, so "SPEED" in a scene
            // still finds a member called speed.
            var member = members.GetValueOrDefault(name) ?? members.GetValueOrDefault(name.ToLowerInvariant())
                ?? throw new SceneFileException(scope.File, scope.ObjectPath, $"{entry.Type} has no field '{name}'");
            var where = $"{entry.Type}.{name}";
            var target = member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;
            // Converting before the write means that a value which does not fit leaves this member
            // untouched.
            var converted = Values.Convert(value, target, scope, where);
            try
            {
                // Reflection wraps whatever a property setter throws in TargetInvocationException,
                // so the catch reports the inner message, which is the setter's own.
                if (member is FieldInfo fi) fi.SetValue(component, converted);
                else ((PropertyInfo)member).SetValue(component, converted);
            }
            catch (TargetInvocationException e)
            {
                throw new SceneFileException(scope.File, scope.ObjectPath, $"{where}: {e.InnerException?.Message}");
            }
        }
    }

    /// <summary>Settable members by name (exact, and lower-cased for case-insensitive matches).</summary>
    internal static Dictionary<string, MemberInfo> MembersOf(Type type) => Members.GetOrAdd(type, static t =>
    {
        var map = new Dictionary<string, MemberInfo>(StringComparer.Ordinal);
        // The walk goes from the derived type up to its bases because reflection on a derived type
        // does not return its bases' private fields. Add keeps the first entry, so a derived
        // member hides a base member of the same name.
        for (var cur = t; cur != null && cur != typeof(object); cur = cur.BaseType)
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            foreach (var f in cur.GetFields(flags))
            {
                if (f.IsInitOnly || f.IsDefined(typeof(NotSerializedAttribute))) continue;
                // A non-public field takes part when it is marked with SerializeFieldAttribute;
                // public ones need no mark.
                if (!f.IsPublic && !f.IsDefined(typeof(SerializeFieldAttribute))) continue;
                Add(map, f.Name, f);
            }
            foreach (var p in cur.GetProperties(flags))
            {
                // Indexers are skipped because they need arguments, and a property must have both
                // a public getter and a public setter.
                if (p.GetIndexParameters().Length > 0 || p.SetMethod is not { IsPublic: true } || p.GetMethod is not { IsPublic: true }) continue;
                // This goes by the property's name alone, so it holds for nested data types as
                // well as components.
                if (p.Name is nameof(Component.Name)) continue;
                Add(map, p.Name, p);
            }
        }
        return map;
    });

    /// <summary>
    /// Stores a member under two keys, with the first to claim a key keeping it. If one type has a
    /// field speed and a property Speed, the field is added first and owns "speed"; "Speed" reaches
    /// the property, and "SPEED" falls back to the field.
    /// </summary>
    private static void Add(Dictionary<string, MemberInfo> map, string name, MemberInfo m)
    {
        map.TryAdd(name, m);
        map.TryAdd(name.ToLowerInvariant(), m);
    }
}

/// <summary>JSON value conversions shared by the scene builder and the automation protocol.</summary>
internal static class Values
{
    public static object? Convert(JsonNode? node, Type target, BindScope scope, string where)
    {
        // Returns the exception rather than throwing it, so callers write "throw Fail(...)" and
        // the compiler knows that the path ends there.
        SceneFileException Fail(string message) => new(scope.File, scope.ObjectPath, $"{where}: {message}");

        var underlying = Nullable.GetUnderlyingType(target);
        if (node == null)
        {
            // Null fits reference types and nullable values; a plain int or a struct refuses it.
            if (!target.IsValueType || underlying != null) return null;
            throw Fail($"null is not a {target.Name}");
        }
        if (underlying != null) target = underlying;
        // A JsonNode can have one parent only, so the member gets its own copy. Being tested
        // before the shapes below, an object with a "ref" key is kept here as raw data.
        if (target == typeof(JsonNode)) return node.DeepClone();

        if (node is JsonObject obj)
        {
            // "ref" is looked at before "asset", and either counts only when it holds a string;
            // otherwise the object is read as nested data.
            if (obj["ref"] is JsonValue refValue && refValue.TryGetValue<string>(out var path))
                return ResolveRef(obj, path, target, scope, where);
            if (obj["asset"] is JsonValue assetValue && assetValue.TryGetValue<string>(out var assetPath))
            {
                if (!typeof(Asset).IsAssignableFrom(target)) throw Fail($"an asset reference cannot go into a {target.Name}");
                // The scene's own assets are tried first, and the runtime's resources only when
                // those give null.
                var asset = scope.Assets.Load(assetPath, target) ?? scope.Runtime.Resources.Load(assetPath, target);
                if (asset == null)
                    scope.Runtime.Log.Error($"[Error] {scope.File}: {scope.ObjectPath}: {where}: {target.Name} '{assetPath}' not found; left empty");
                return asset;
            }
            // Components and game objects are reached through "ref" and are not built from an
            // object's keys.
            if (target.IsPrimitive || target == typeof(string) || target.IsEnum || typeof(Component).IsAssignableFrom(target) || target == typeof(GameObject))
                throw Fail($"an object cannot go into a {target.Name}");
            return Nested(obj, target, scope, where);
        }

        if (node is JsonArray arr)
        {
            if (target == typeof(Vector2)) return Vec2(arr, scope.File, scope.ObjectPath);
            if (target == typeof(Vector3)) return Vec3(arr, scope.File, scope.ObjectPath);
            if (target == typeof(Vector4)) return new Vector4(Numbers(arr, 4, scope.File, scope.ObjectPath));
            if (target == typeof(Color))
            {
                var n = Numbers(arr, arr.Count is 3 or 4 ? arr.Count : -1, scope.File, scope.ObjectPath);
                // Three numbers give full alpha: [1, 0, 0] becomes (1, 0, 0, 1).
                return new Color(n[0], n[1], n[2], n.Length > 3 ? n[3] : 1f);
            }
            if (target == typeof(Rect))
            {
                var n = Numbers(arr, 4, scope.File, scope.ObjectPath);
                return new Rect(n[0], n[1], n[2], n[3]);
            }
            if (target.IsArray)
            {
                var element = target.GetElementType()!;
                var result = Array.CreateInstance(element, arr.Count);
                // The index is added to the path, so an error in the third element is reported at
                // "[2]".
                for (var i = 0; i < arr.Count; i++) result.SetValue(Convert(arr[i], element, scope, $"{where}[{i}]"), i);
                return result;
            }
            if (target.IsGenericType && target.GetGenericTypeDefinition() == typeof(List<>))
            {
                var element = target.GetGenericArguments()[0];
                var list = (IList)Activator.CreateInstance(target)!;
                for (var i = 0; i < arr.Count; i++) list.Add(Convert(arr[i], element, scope, $"{where}[{i}]"));
                return list;
            }
            throw Fail($"an array cannot go into a {target.Name}");
        }

        var value = (JsonValue)node;
        if (target == typeof(string))
            return value.TryGetValue<string>(out var s) ? s : throw Fail("expected a string");
        if (target == typeof(bool))
            return value.TryGetValue<bool>(out var b) ? b : throw Fail("expected true or false");
        if (target.IsEnum)
        {
            // Names match in any letter case, and a JSON number is tried only after the name
            // fails.
            if (value.TryGetValue<string>(out var name) && Enum.TryParse(target, name, ignoreCase: true, out var e)) return e;
            if (value.TryGetValue<int>(out var ordinal)) return Enum.ToObject(target, ordinal);
            throw Fail($"'{value.ToJsonString()}' is not a {target.Name}");
        }
        if (target == typeof(Color))
            return value.TryGetValue<string>(out var hex) && Color.TryParseHex(hex, out var c) ? c : throw Fail("expected a colour \"#RRGGBB\" or \"#RRGGBBAA\"");
        if (target.IsPrimitive || target == typeof(decimal))
        {
            if (!value.TryGetValue<double>(out var d)) throw Fail($"expected a number for {target.Name}");
            // ChangeType would round silently, turning 2.5 into 2 for an int, so fractions are
            // refused first; 2.0 passes.
            if (target != typeof(float) && target != typeof(double) && target != typeof(decimal) && d != Math.Floor(d))
                throw Fail($"expected a whole number for {target.Name}");
            // A whole number may still not fit: 300 for a byte overflows and is reported as a
            // scene error.
            try { return System.Convert.ChangeType(d, target, System.Globalization.CultureInfo.InvariantCulture); }
            catch (OverflowException) { throw Fail($"{d} is out of range for {target.Name}"); }
        }
        throw Fail($"'{value.ToJsonString()}' cannot go into a {target.Name}");
    }

    /// <summary>
    /// Finds the object at the path, then returns it or one of its components, depending on the
    /// target type. An optional "component" key names the component type to look for in place of
    /// the member's own type.
    /// </summary>
    private static object ResolveRef(JsonObject obj, string path, Type target, BindScope scope, string where)
    {
        var go = scope.Lookup(path) ?? throw new SceneFileException(scope.File, scope.ObjectPath, $"{where}: reference '{path}' resolves to nothing");
        if (target == typeof(GameObject)) return go;
        if (!typeof(Component).IsAssignableFrom(target))
            throw new SceneFileException(scope.File, scope.ObjectPath, $"{where}: an object reference cannot go into a {target.Name}");
        var wanted = target;
        if (obj["component"] is JsonValue cv && cv.TryGetValue<string>(out var typeName))
            wanted = TypeResolver.FindComponent(typeName, out var problem) ?? throw new SceneFileException(scope.File, scope.ObjectPath, $"{where}: {problem}");
        if (typeof(Transform).IsAssignableFrom(wanted) && target.IsInstanceOfType(go.Transform)) return go.Transform;
        // The type named by "component" need not fit the member, so the component found is checked
        // against the target as well.
        return go.GetComponent(wanted) is { } c && target.IsInstanceOfType(c)
            ? c
            : throw new SceneFileException(scope.File, scope.ObjectPath, $"{where}: '{path}' has no {wanted.Name}");
    }

    /// <summary>
    /// Starts from a parameterless constructor, so members that the JSON leaves out keep the values
    /// it gave them.
    /// </summary>
    private static object Nested(JsonObject obj, Type target, BindScope scope, string where)
    {
        // Held as object so that a struct stays in one box; each SetValue then changes the same
        // instance that is returned.
        object instance;
        try { instance = Activator.CreateInstance(target)!; }
        catch (MissingMethodException) { throw new SceneFileException(scope.File, scope.ObjectPath, $"{where}: {target.Name} cannot be made from data"); }
        var members = FieldBinder.MembersOf(target);
        foreach (var (name, value) in obj)
        {
            var member = members.GetValueOrDefault(name) ?? members.GetValueOrDefault(name.ToLowerInvariant())
                ?? throw new SceneFileException(scope.File, scope.ObjectPath, $"{where}: {target.Name} has no field '{name}'");
            var type = member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;
            var v = Convert(value, type, scope, $"{where}.{name}");
            if (member is FieldInfo fi) fi.SetValue(instance, v);
            else ((PropertyInfo)member).SetValue(instance, v);
        }
        return instance;
    }

    public static float Float(JsonNode? node, string file, string where) =>
        node is JsonValue v && v.TryGetValue<double>(out var d) ? (float)d : throw new SceneFileException(file, where, $"expected a number, got {node?.ToJsonString() ?? "null"}");

    public static Vector2 Vec2(JsonNode? node, string file, string where)
    {
        var n = Numbers(node, 2, file, where);
        return new Vector2(n[0], n[1]);
    }

    /// <summary>
    /// Two numbers are enough, with defaultZ filling the third: [1, 2] with a defaultZ of 5 gives
    /// (1, 2, 5).
    /// </summary>
    public static Vector3 Vec3(JsonNode? node, string file, string where, float defaultZ = 0f)
    {
        if (node is JsonArray { Count: 2 }) { var v = Vec2(node, file, where); return new Vector3(v, defaultZ); }
        var n = Numbers(node, 3, file, where);
        return new Vector3(n[0], n[1], n[2]);
    }

    /// <summary>
    /// A null node or one that is not an array fails here, and a null or non-numeric element fails
    /// in Float.
    /// </summary>
    private static float[] Numbers(JsonNode? node, int count, string file, string where)
    {
        if (node is not JsonArray arr || (count >= 0 && arr.Count != count))
            throw new SceneFileException(file, where, $"expected an array of {count} numbers, got {node?.ToJsonString() ?? "null"}");
        return arr.Select(x => Float(x, file, where)).ToArray();
    }
}
