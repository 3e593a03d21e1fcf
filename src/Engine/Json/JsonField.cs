using System.Reflection;
using System.Text.Json;

namespace Quillmoor.Engine.Json;

/// <summary>One serialized field: its name, its reflection handle and the shape of its type.</summary>
internal sealed class JsonField(FieldInfo info, JsonShape shape)
{
    public string Name { get; } = info.Name;

    public JsonEncodedText EncodedName { get; } = JsonEncodedText.Encode(info.Name, JsonObjectWriter.Encoder);

    public FieldInfo Info { get; } = info;

    public JsonShape Shape { get; } = shape;
}
