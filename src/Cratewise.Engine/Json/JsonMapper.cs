using System.Buffers;
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Cratewise.Engine.Storage;

namespace Cratewise.Engine.Json;

/// <summary>
/// Maps plain records to JSON text and back: public fields in declaration order, from the base class down
/// (a class's public properties, if any, before its fields), names as declared, enumerations as integers,
/// pretty-printed with two spaces and LF line ends. Files are written atomically as UTF-8 with a byte-order
/// mark and read with or without one. A key written twice in one object takes its last value, as in
/// <see cref="JsonText"/>; keys the record does not have are skipped.
/// </summary>
/// <remarks>
/// The records are walked here over the reader and writer of <c>System.Text.Json</c>, not through its
/// serializer: the game's files need strings, numbers, booleans, enumerations, lists, arrays and nested
/// records, and the serializer's converters, its reflection-emitted accessors and the libraries they pull in
/// held about 1.7 MiB for the three record types the game maps. What the serializer would refuse is refused
/// the same way: a value of the wrong kind is a <see cref="JsonException"/> naming its path, a type that
/// cannot be mapped a <see cref="NotSupportedException"/>.
/// </remarks>
public static class JsonMapper
{
    /// <summary>The deepest nesting read or written, as the serializer's default.</summary>
    private const int MaxDepth = 64;

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        IndentSize = 2,
        NewLine = "\n",
        // The files are read by people and by this game, never embedded in a web page: only what JSON itself
        // requires is escaped, so quotes stay \" and Chinese text stays readable.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        MaxDepth = MaxDepth,
    };

    private static readonly JsonReaderOptions ReaderOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = MaxDepth,
    };

    private static readonly Dictionary<Type, RecordShape> Shapes = [];

    /// <summary>The pretty-printed JSON text of <paramref name="value"/>.</summary>
    /// <exception cref="JsonException">The record nests deeper than 64 levels (a cycle).</exception>
    /// <exception cref="NotSupportedException">The record holds a type that cannot be mapped.</exception>
    public static string ToJson<T>(T value)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            Write(writer, value, typeof(T), 0);
        }

        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>The record read from JSON text; a leading byte-order mark is ignored.</summary>
    /// <exception cref="JsonException">The text is not valid JSON for <typeparamref name="T"/>.</exception>
    /// <exception cref="NotSupportedException"><typeparamref name="T"/> holds a type that cannot be mapped.</exception>
    public static T? FromJson<T>(string text)
    {
        var utf8 = Encoding.UTF8.GetBytes(StripBom(text));
        var reader = new Utf8JsonReader(utf8, ReaderOptions);
        if (!reader.Read())
        {
            throw new JsonException("The input does not contain any JSON tokens.");
        }

        var value = Read(ref reader, typeof(T), "$");

        // Anything but comments after the value is refused by the reader itself.
        while (reader.Read())
        {
        }

        return (T?)value;
    }

    /// <summary>Writes <paramref name="value"/> to a file as JSON, replacing the file atomically.</summary>
    public static void WriteFile<T>(string path, T value) => AtomicFile.WriteAllText(path, ToJson(value), byteOrderMark: true);

    /// <summary>Reads a JSON file into a record.</summary>
    public static T? ReadFile<T>(string path) => FromJson<T>(File.ReadAllText(path));

    /// <summary>The text without its leading byte-order marks (a file saved twice through a careless editor has two).</summary>
    internal static string StripBom(string text) => text.TrimStart('\uFEFF');

    private static void Write(Utf8JsonWriter writer, object? value, Type declared, int depth)
    {
        if (value is null)
        {
            writer.WriteNullValue();
            return;
        }

        var type = declared == typeof(object) ? value.GetType() : Nullable.GetUnderlyingType(declared) ?? declared;
        if (type.IsEnum)
        {
            type = Enum.GetUnderlyingType(type);
            value = Convert.ChangeType(value, type, CultureInfo.InvariantCulture);
        }

        switch (value)
        {
            case string s:
                writer.WriteStringValue(s);
                return;
            case bool b:
                writer.WriteBooleanValue(b);
                return;
            case int i:
                writer.WriteNumberValue(i);
                return;
            case long l:
                writer.WriteNumberValue(l);
                return;
            case float f:
                writer.WriteNumberValue(f);
                return;
            case double d:
                writer.WriteNumberValue(d);
                return;
            case decimal m:
                writer.WriteNumberValue(m);
                return;
            case short or sbyte:
                writer.WriteNumberValue(Convert.ToInt32(value, CultureInfo.InvariantCulture));
                return;
            case byte or ushort or uint:
                writer.WriteNumberValue(Convert.ToUInt32(value, CultureInfo.InvariantCulture));
                return;
            case ulong u:
                writer.WriteNumberValue(u);
                return;
        }

        if (depth >= MaxDepth)
        {
            throw new JsonException("A possible object cycle was detected: the record nests deeper than " + MaxDepth + " levels.");
        }

        if (ElementType(type) is { } element)
        {
            writer.WriteStartArray();
            foreach (var item in (IEnumerable)value)
            {
                Write(writer, item, element, depth + 1);
            }

            writer.WriteEndArray();
            return;
        }

        var shape = Shape(type);
        writer.WriteStartObject();
        foreach (var member in shape.Written)
        {
            writer.WritePropertyName(member.Name);
            Write(writer, member.Get(value), member.Type, depth + 1);
        }

        writer.WriteEndObject();
    }

    private static object? Read(ref Utf8JsonReader reader, Type type, string path)
    {
        var underlying = Nullable.GetUnderlyingType(type);
        if (reader.TokenType == JsonTokenType.Null)
        {
            return !type.IsValueType || underlying is not null ? null : throw Mismatch(type, path);
        }

        type = underlying ?? type;
        if (type == typeof(string))
        {
            return reader.TokenType == JsonTokenType.String ? reader.GetString() : throw Mismatch(type, path);
        }

        if (type == typeof(bool))
        {
            return reader.TokenType switch
            {
                JsonTokenType.True => true,
                JsonTokenType.False => false,
                _ => throw Mismatch(type, path),
            };
        }

        if (type.IsEnum)
        {
            var raw = Read(ref reader, Enum.GetUnderlyingType(type), path);
            return Enum.ToObject(type, raw!);
        }

        if (type.IsPrimitive || type == typeof(decimal))
        {
            return reader.TokenType == JsonTokenType.Number ? Number(ref reader, type) ?? throw Mismatch(type, path) : throw Mismatch(type, path);
        }

        if (ElementType(type) is { } element)
        {
            return ReadList(ref reader, type, element, path);
        }

        if (reader.TokenType != JsonTokenType.StartObject)
        {
            throw Mismatch(type, path);
        }

        var shape = Shape(type);
        var record = shape.Create();
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var name = reader.GetString()!;
            reader.Read();
            if (shape.Read.TryGetValue(name, out var member))
            {
                member.Set!(record, Read(ref reader, member.Type, path + "." + name));
            }
            else
            {
                reader.Skip();
            }
        }

        return record;
    }

    private static object ReadList(ref Utf8JsonReader reader, Type type, Type element, string path)
    {
        if (reader.TokenType != JsonTokenType.StartArray)
        {
            throw Mismatch(type, path);
        }

        var items = type.IsArray ? new List<object?>() : (IList)Create(type);
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            var item = Read(ref reader, element, path + "[" + items.Count.ToString(CultureInfo.InvariantCulture) + "]");
            items.Add(item);
        }

        if (!type.IsArray)
        {
            return items;
        }

        var array = Array.CreateInstance(element, items.Count);
        for (var i = 0; i < items.Count; i++)
        {
            array.SetValue(items[i], i);
        }

        return array;
    }

    private static object? Number(ref Utf8JsonReader reader, Type type) => Type.GetTypeCode(type) switch
    {
        TypeCode.Int32 => reader.TryGetInt32(out var v) ? v : null,
        TypeCode.Int64 => reader.TryGetInt64(out var v) ? v : null,
        TypeCode.Single => reader.TryGetSingle(out var v) ? v : null,
        TypeCode.Double => reader.TryGetDouble(out var v) ? v : null,
        TypeCode.Decimal => reader.TryGetDecimal(out var v) ? v : null,
        TypeCode.Int16 => reader.TryGetInt16(out var v) ? v : null,
        TypeCode.SByte => reader.TryGetSByte(out var v) ? v : null,
        TypeCode.Byte => reader.TryGetByte(out var v) ? v : null,
        TypeCode.UInt16 => reader.TryGetUInt16(out var v) ? v : null,
        TypeCode.UInt32 => reader.TryGetUInt32(out var v) ? v : null,
        TypeCode.UInt64 => reader.TryGetUInt64(out var v) ? v : null,
        _ => throw new NotSupportedException("the type " + type + " cannot be mapped to JSON"),
    };

    private static JsonException Mismatch(Type type, string path) =>
        new("The JSON value could not be converted to " + type + ". Path: " + path, path, null, null);

    /// <summary>The element type of an array or of a list the mapper can fill; null for anything else.</summary>
    private static Type? ElementType(Type type)
    {
        if (type.IsArray)
        {
            return type.GetArrayRank() == 1 ? type.GetElementType() : throw new NotSupportedException("the type " + type + " cannot be mapped to JSON");
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return type.GetGenericArguments()[0];
        }

        if (typeof(IEnumerable).IsAssignableFrom(type))
        {
            throw new NotSupportedException("the collection type " + type + " cannot be mapped to JSON");
        }

        return null;
    }

    private static object Create(Type type)
    {
        if (type.IsAbstract || type.IsInterface || (!type.IsValueType && type.GetConstructor(Type.EmptyTypes) is null))
        {
            throw new NotSupportedException("the type " + type + " has no public parameterless constructor to read it into");
        }

        return Activator.CreateInstance(type)!;
    }

    private static RecordShape Shape(Type type)
    {
        lock (Shapes)
        {
            if (!Shapes.TryGetValue(type, out var shape))
            {
                shape = new RecordShape(type);
                Shapes[type] = shape;
            }

            return shape;
        }
    }

    /// <summary>One public field or property of a record.</summary>
    private sealed class Member(string name, Type type, Func<object, object?> get, Action<object, object?>? set)
    {
        public string Name { get; } = name;

        public Type Type { get; } = type;

        public Func<object, object?> Get { get; } = get;

        public Action<object, object?>? Set { get; } = set;
    }

    /// <summary>A record type's members in the order they are written, and those that can be read by name.</summary>
    private sealed class RecordShape
    {
        private readonly Type type;

        public RecordShape(Type type)
        {
            if (type.IsPrimitive || type.IsPointer || typeof(Delegate).IsAssignableFrom(type))
            {
                throw new NotSupportedException("the type " + type + " cannot be mapped to JSON");
            }

            this.type = type;
            var chain = new Stack<Type>();
            for (var t = type; t is not null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
            {
                chain.Push(t);
            }

            var members = new List<Member>();
            const BindingFlags Own = BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly;
            foreach (var t in chain)
            {
                foreach (var p in t.GetProperties(Own))
                {
                    if (p.GetIndexParameters().Length == 0 && p.GetMethod is { IsPublic: true })
                    {
                        var set = p.SetMethod is { IsPublic: true } ? (Action<object, object?>)((o, v) => p.SetValue(o, v, BindingFlags.DoNotWrapExceptions, null, null, null)) : null;
                        Add(members, new Member(p.Name, p.PropertyType, o => p.GetValue(o, BindingFlags.DoNotWrapExceptions, null, null, null), set));
                    }
                }

                foreach (var f in t.GetFields(Own))
                {
                    var set = f.IsInitOnly ? null : (Action<object, object?>)f.SetValue;
                    Add(members, new Member(f.Name, f.FieldType, f.GetValue, set));
                }
            }

            Written = members;
            foreach (var m in members)
            {
                if (m.Set is not null)
                {
                    Read[m.Name] = m;
                }
            }

            // A member a derived record declares again takes the place of the one it hides.
            static void Add(List<Member> members, Member member)
            {
                var at = members.FindIndex(m => m.Name == member.Name);
                if (at >= 0)
                {
                    members[at] = member;
                }
                else
                {
                    members.Add(member);
                }
            }
        }

        public List<Member> Written { get; }

        public Dictionary<string, Member> Read { get; } = new(StringComparer.Ordinal);

        public object Create() => JsonMapper.Create(type);
    }
}
