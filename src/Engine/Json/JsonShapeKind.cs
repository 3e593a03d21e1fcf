namespace Quillmoor.Engine.Json;

/// <summary>How a field's type is written and read.</summary>
internal enum JsonShapeKind
{
    Bool,
    Signed,
    Unsigned,
    Single,
    Double,
    Decimal,
    Char,
    String,
    Enum,
    Array,
    List,
    Object,
}
