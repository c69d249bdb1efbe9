/*
 * Writes the JSON settings of a template's component entry into an existing component through
 * reflection. Apply takes the keys one by one: FindMember looks the key up in a table of settable
 * members kept per component type, Convert builds a value of that member's type, and the member's
 * setter stores it. References to other objects go through the caller's resolve function while the
 * settings are applied, so the objects they name must exist by then. Unknown keys and the failures
 * Apply catches are logged with the caller's "where" text, and the remaining keys are still
 * applied.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json.Nodes;
using Cratewise.Engine.Diagnostics;
using Cratewise.Engine.Platform;
using Cratewise.Engine.Resources;
using Cratewise.Engine.Scenes;

namespace Cratewise.Engine.Components;

/// <summary>
/// Applies the settings of a template's component entry to a component: each key names a public field or
/// settable property (the exact name first, then letter case aside). Resources are given by path, colours as "#RRGGBB[AA]", pairs as
/// [x, y], and other objects of the same file as {"ref": "path"}.
/// </summary>
internal static class ComponentSettings
{
    /// <summary>
    /// Reflection runs once per component type and its result stays for the life of the process.
    /// Read and fill this only under its own lock.
    /// </summary>
    private static readonly Dictionary<Type, MemberTable> Tables = [];

    public static void Apply(Component component, JsonObject settings, Func<string, SceneObject?> resolve, string where)
    {
        var type = component.GetType();
        foreach (var (key, value) in settings)
        {
            // These two keys are not members to set, and without the skip they would be looked up
            // as settings. The match is exact, so "Type" still goes to the lookup.
            if (key is "type" or "landscape")
            {
                continue;
            }

            var member = FindMember(type, key);
            if (member is null)
            {
                Log.Error($"{where}: {type.Name} has no setting \"{key}\"");
                continue;
            }

            try
            {
                // Conversion finishes before the setter runs, so a value that cannot be converted
                // leaves the member as it was.
                var converted = Convert(value, member.Value.Type, resolve, where);
                member.Value.Set(component, converted);
            }
            catch (Exception e) when (e is FormatException or InvalidOperationException or InvalidDataException or InvalidCastException)
            {
                Log.Error($"{where}: {type.Name}.{key}: {e.Message}");
            }
        }
    }

    private static (Type Type, Action<object, object?> Set)? FindMember(
        [DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.PublicProperties)] Type type,
        string key)
    {
        MemberTable? table;
        lock (Tables)
        {
            if (!Tables.TryGetValue(type, out table))
            {
                // Built inside the lock, so two threads cannot both build a table for one type. A
                // table does not change after its constructor, which lets the lookups below run
                // outside the lock.
                table = new MemberTable(type);
                Tables[type] = table;
            }
        }

        // Templates write members in lower camel case ("sprite" for Sprite): the exact name first, then the one
        // that differs in letter case alone.
        return table.Exact.TryGetValue(key, out var exact) ? exact
            : table.AnyCase.TryGetValue(key, out var near) ? near
            : null;
    }

    /// <summary>The settable public properties and fields of a component type, a property before a field of the same name.</summary>
    private sealed class MemberTable
    {
        public MemberTable([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.PublicProperties)] Type type)
        {
            // Properties come before fields because Add keeps the first member of a name.
            foreach (var property in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
            {
                // Get-only properties such as Camera.PixelWidth and those with a non-public setter
                // are left out, so naming one logs "has no setting". Indexers are left out because
                // the setter is called without index arguments.
                if (property is { CanWrite: true, SetMethod.IsPublic: true } && property.GetIndexParameters().Length == 0)
                {
                    Add(property.Name, (property.PropertyType, property.SetValue));
                }
            }

            foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                if (!field.IsInitOnly)
                {
                    Add(field.Name, (field.FieldType, field.SetValue));
                }
            }
        }

        public Dictionary<string, (Type Type, Action<object, object?> Set)> Exact { get; } = new(StringComparer.Ordinal);

        /// <summary>
        /// Catches keys that miss Exact: "volume" finds AudioSource.Volume here. Of members that
        /// differ only in letter case, this table holds the first one added, while Exact still
        /// reaches each.
        /// </summary>
        public Dictionary<string, (Type Type, Action<object, object?> Set)> AnyCase { get; } = new(StringComparer.OrdinalIgnoreCase);

        private void Add(string name, (Type, Action<object, object?>) member)
        {
            Exact.TryAdd(name, member);
            AnyCase.TryAdd(name, member);
        }
    }

    private static object? Convert(JsonNode? value, Type target, Func<string, SceneObject?> resolve, string where)
    {
        if (value is null)
        {
            // Reflection stores null in a value-type member as its default, so a JSON null sets a
            // float to 0.
            return null;
        }

        // An int? member is converted as int; the boxed result fits both.
        var underlying = Nullable.GetUnderlyingType(target) ?? target;
        if (value is JsonObject obj && obj["ref"] is JsonValue refValue)
        {
            var path = refValue.GetValue<string>();
            var node = resolve(path) ?? throw new InvalidDataException($"no object at \"{path}\"");
            if (underlying == typeof(SceneObject))
            {
                return node;
            }

            if (underlying == typeof(Transform))
            {
                return node.Transform;
            }

            if (typeof(Component).IsAssignableFrom(underlying))
            {
                // The lookup uses the member's declared type, so a field of type Image needs an
                // Image on the referenced object.
                return node.GetComponent(underlying) ?? throw new InvalidDataException($"\"{path}\" has no {underlying.Name}");
            }

            throw new InvalidDataException($"a reference cannot fill a {underlying.Name}");
        }

        if (underlying == typeof(string))
        {
            return value.GetValue<string>();
        }

        if (underlying == typeof(bool))
        {
            return value.GetValue<bool>();
        }

        if (underlying == typeof(int))
        {
            return value.GetValue<int>();
        }

        if (underlying == typeof(long))
        {
            return value.GetValue<long>();
        }

        if (underlying == typeof(float))
        {
            return value.GetValue<float>();
        }

        if (underlying == typeof(double))
        {
            return value.GetValue<double>();
        }

        if (underlying.IsEnum)
        {
            var v = (JsonValue)value;
            // A number is taken as the enum's underlying value without checking that a name exists
            // for it. A name must match in letter case, unlike a member key.
            return v.TryGetValue<int>(out var number)
                ? Enum.ToObject(underlying, number)
                : Enum.Parse(underlying, v.GetValue<string>(), ignoreCase: false);
        }

        if (underlying == typeof(Color))
        {
            // The array form takes three or four numbers: [1, 0, 0] gets alpha 1.
            if (value is JsonArray rgba)
            {
                return new Color(rgba[0]!.GetValue<float>(), rgba[1]!.GetValue<float>(), rgba[2]!.GetValue<float>(), rgba.Count > 3 ? rgba[3]!.GetValue<float>() : 1f);
            }

            return Color.Parse(value.GetValue<string>());
        }

        if (underlying == typeof(Vector2))
        {
            return TemplateNode.ReadVector(value, Vector2.Zero, where);
        }

        // The member's type decides what is loaded from the path, and finding nothing is an error
        // rather than a null setting.
        if (typeof(Asset).IsAssignableFrom(underlying) || underlying == typeof(Template))
        {
            var path = value.GetValue<string>();
            return Resources.Resources.Load(underlying, path)
                ?? throw new InvalidDataException($"no {underlying.Name} at \"{path}\"");
        }

        // Comes after Color and Vector2, which read a JSON array as one value. Elements go through
        // Convert again, so a List<Vector2> takes [[1, 2], [3, 4]]; an element that throws
        // abandons the whole list.
        if (value is JsonArray array && TryElementType(underlying, out var elementType))
        {
            var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(elementType))!;
            foreach (var item in array)
            {
                list.Add(Convert(item, elementType, resolve, where));
            }

            // The elements are gathered in a list in both cases, and an array member gets a copy
            // of exactly that length.
            if (underlying.IsArray)
            {
                var result = Array.CreateInstance(elementType, list.Count);
                list.CopyTo(result, 0);
                return result;
            }

            return list;
        }

        throw new InvalidDataException(string.Create(CultureInfo.InvariantCulture, $"a {underlying.Name} cannot be set from {value.ToJsonString()}"));
    }

    /// <summary>
    /// Accepts arrays and List&lt;T&gt; itself; an interface such as IList&lt;T&gt; or a class
    /// derived from List&lt;T&gt; gives false and ends in the error above.
    /// </summary>
    private static bool TryElementType(Type type, out Type element)
    {
        if (type.IsArray)
        {
            element = type.GetElementType()!;
            return true;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            element = type.GetGenericArguments()[0];
            return true;
        }

        element = typeof(object);
        return false;
    }
}
