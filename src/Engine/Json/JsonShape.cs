using System.Reflection;
using System.Runtime.CompilerServices;

namespace Quillmoor.Engine.Json;

/// <summary>
/// What the JSON writer and reader know about one type, built once by reflection and cached. Objects list
/// their fields base class first, each class in declaration order: public instance fields and fields marked
/// <see cref="SerializeFieldAttribute"/>, not read-only, not <see cref="NonSerializedAttribute"/>, of a
/// supported type. Supported: primitives, decimal, char, string, enums, one-dimensional arrays and
/// <see cref="List{T}"/> of supported types, structs, and classes marked <see cref="SerializableAttribute"/>
/// (the root object of a call may be any class or struct). Other fields are skipped, as an engine's
/// serializer skips what it cannot store.
/// </summary>
internal sealed class JsonShape
{
    private static readonly Dictionary<Type, JsonShape> _cache = [];
    private static readonly Dictionary<Type, JsonShape?> _rootCache = [];

    // A monitor, because building one shape re-enters for the shapes of its fields.
    private static readonly object _cacheLock = new();

    private JsonShape(Type type, JsonShapeKind kind)
    {
        Type = type;
        Kind = kind;
    }

    public Type Type { get; }

    public JsonShapeKind Kind { get; }

    /// <summary>The element shape of an array or list.</summary>
    public JsonShape? Element { get; private set; }

    /// <summary>The fields of an object, in writing order.</summary>
    public JsonField[] Fields { get; private set; } = [];

    public Dictionary<string, JsonField> FieldsByName { get; } = new(StringComparer.Ordinal);

    /// <summary>For enums: whether the underlying type is unsigned.</summary>
    public bool UnsignedEnum { get; private set; }

    /// <summary>The shape of a root object: any class or struct that is not a value or a collection.</summary>
    public static JsonShape? ForRoot(Type type)
    {
        lock (_cacheLock)
        {
            if (_rootCache.TryGetValue(type, out var known))
                return known;
            var shape = ForField(type) ?? (IsObjectCandidate(type) ? GetOrBuild(type, JsonShapeKind.Object) : null);
            shape = shape is { Kind: JsonShapeKind.Object } ? shape : null;
            _rootCache[type] = shape;
            return shape;
        }
    }

    /// <summary>The shape of a field's type, or null when fields of that type are skipped.</summary>
    public static JsonShape? ForField(Type type)
    {
        var kind = KindOf(type);
        return kind is null ? null : GetOrBuild(type, kind.Value);
    }

    /// <summary>A fresh instance for reading into: the parameterless constructor when there is one.</summary>
    public object CreateInstance()
    {
        if (Type.IsValueType)
            return Activator.CreateInstance(Type)!;
        return Type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null
            ? Activator.CreateInstance(Type, nonPublic: true)!
            : RuntimeHelpers.GetUninitializedObject(Type);
    }

    /// <summary>Drops every cached shape.</summary>
    public static void ClearCache()
    {
        lock (_cacheLock)
        {
            _cache.Clear();
            _rootCache.Clear();
        }
    }

    private static JsonShape GetOrBuild(Type type, JsonShapeKind kind)
    {
        lock (_cacheLock)
        {
            if (_cache.TryGetValue(type, out var cached))
                return cached;

            var shape = new JsonShape(type, kind);
            // Registered before its fields are built, so a type that contains itself finds this shape.
            _cache[type] = shape;
            shape.Build();
            return shape;
        }
    }

    private void Build()
    {
        switch (Kind)
        {
            case JsonShapeKind.Enum:
                UnsignedEnum = KindOf(Enum.GetUnderlyingType(Type)) == JsonShapeKind.Unsigned;
                break;
            case JsonShapeKind.Array:
                Element = ForField(Type.GetElementType()!);
                break;
            case JsonShapeKind.List:
                Element = ForField(Type.GetGenericArguments()[0]);
                break;
            case JsonShapeKind.Object:
                BuildFields();
                break;
        }
    }

    private void BuildFields()
    {
        var chain = new List<Type>();
        for (var t = Type; t is not null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
            chain.Add(t);
        chain.Reverse();

        var fields = new List<JsonField>();
        foreach (var declaring in chain)
        {
            var declared = declaring.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            // Metadata order is declaration order within one class.
            Array.Sort(declared, static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
            foreach (var info in declared)
            {
                if (info.IsInitOnly || info.IsLiteral || info.IsDefined(typeof(NonSerializedAttribute), inherit: false))
                    continue;
                if (!info.IsPublic && !info.IsDefined(typeof(SerializeFieldAttribute), inherit: false))
                    continue;
                var shape = ForField(info.FieldType);
                if (shape is null || FieldsByName.ContainsKey(info.Name))
                    continue;
                var field = new JsonField(info, shape);
                fields.Add(field);
                FieldsByName.Add(field.Name, field);
            }
        }

        Fields = [.. fields];
    }

    private static JsonShapeKind? KindOf(Type type)
    {
        if (type.IsEnum)
            return JsonShapeKind.Enum;
        switch (Type.GetTypeCode(type))
        {
            case TypeCode.Boolean:
                return JsonShapeKind.Bool;
            case TypeCode.SByte or TypeCode.Int16 or TypeCode.Int32 or TypeCode.Int64:
                return JsonShapeKind.Signed;
            case TypeCode.Byte or TypeCode.UInt16 or TypeCode.UInt32 or TypeCode.UInt64:
                return JsonShapeKind.Unsigned;
            case TypeCode.Single:
                return JsonShapeKind.Single;
            case TypeCode.Double:
                return JsonShapeKind.Double;
            case TypeCode.Decimal:
                return JsonShapeKind.Decimal;
            case TypeCode.Char:
                return JsonShapeKind.Char;
            case TypeCode.String:
                return JsonShapeKind.String;
        }

        if (type.IsArray)
            return type.GetArrayRank() == 1 && ForField(type.GetElementType()!) is not null ? JsonShapeKind.Array : null;
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            return ForField(type.GetGenericArguments()[0]) is not null ? JsonShapeKind.List : null;
        if (!IsObjectCandidate(type) || IsFrameworkType(type) && !IsFrameworkStructWithFields(type))
            return null;
        return type.IsValueType || type.IsDefined(typeof(SerializableAttribute), inherit: false) ? JsonShapeKind.Object : null;
    }

    private static bool IsObjectCandidate(Type type) =>
        !type.IsPrimitive && !type.IsPointer && !type.IsByRef && !type.IsInterface && !type.IsAbstract
        && !type.ContainsGenericParameters && !typeof(Delegate).IsAssignableFrom(type)
        && Nullable.GetUnderlyingType(type) is null && type != typeof(string) && !type.IsArray;

    // Framework types keep private state that means nothing in a data file (dates, dictionaries, tasks) ...
    private static bool IsFrameworkType(Type type) =>
        type.Assembly == typeof(object).Assembly || (type.Namespace?.StartsWith("System", StringComparison.Ordinal) ?? false);

    // ... except the vector structs, whose public fields are the value.
    private static bool IsFrameworkStructWithFields(Type type) => type.IsValueType && type.Namespace == "System.Numerics";
}
