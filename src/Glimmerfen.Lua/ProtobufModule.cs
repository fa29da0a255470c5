/*
 * Converts between string-keyed tables and protobuf wire bytes, guided by schemas learned at run
 * time from ".proto" text. Loading a text records its messages and enums by full name in two
 * dictionaries that later calls on the same instance share, so a type has to be loaded before it
 * is encoded or decoded. Encoding walks the schema's fields and picks values out of the table;
 * decoding walks the tags in the bytes and looks each field up by number. Nested messages go back
 * through the same path with their own byte block. Failures reach the script as ScriptException.
 */
extern alias ProtoText;
using System.Globalization;
using Google.Protobuf;
using ProtoText::Google.Protobuf.Reflection;
using FieldType = ProtoText::Google.Protobuf.Reflection.FieldDescriptorProto.Type;
using FieldLabel = ProtoText::Google.Protobuf.Reflection.FieldDescriptorProto.Label;

namespace Glimmerfen.Lua;

/// <summary>
/// The scripts' built-in module "pb": <c>pb.load(protoText)</c> learns the messages of a ".proto" text,
/// <c>pb.encode(type, table)</c> gives the wire bytes, <c>pb.decode(type, bytes)</c> the table back. Scalars,
/// strings, bytes, enums (by name or number), nested messages and repeated fields; no maps, groups or extensions.
/// </summary>
public sealed class ProtobufModule
{
    /// <summary>
    /// Keyed by full name without a leading dot, such as "game.Row"; loading the same name again
    /// replaces the entry.
    /// </summary>
    private readonly Dictionary<string, MessageInfo> messages = new(StringComparer.Ordinal);
    /// <summary>
    /// Enum full name to its value names and numbers, keyed the same way, so a field's TypeName
    /// finds its enum directly.
    /// </summary>
    private readonly Dictionary<string, Dictionary<string, int>> enums = new(StringComparer.Ordinal);
    /// <summary>
    /// Number of load calls so far; it gives each text a file name of its own.
    /// </summary>
    private int loaded;

    /// <summary>
    /// TypeName is the full name of the message or enum a field refers to, without the leading dot,
    /// and null when the schema names none.
    /// </summary>
    private sealed record FieldInfo(string Name, int Number, FieldType Type, bool Repeated, string? TypeName);

    /// <summary>
    /// Fields keep the schema's order, which is also the order encode writes them in.
    /// </summary>
    private sealed record MessageInfo(string Name, FieldInfo[] Fields)
    {
        /// <summary>
        /// Built once with the record, because the wire carries field numbers and not names.
        /// </summary>
        public Dictionary<int, FieldInfo> ByNumber { get; } = Fields.ToDictionary(f => f.Number);
    }

    /// <summary>Learns the message and enum types of one ".proto" text; a text that does not parse is an error naming its line.</summary>
    public bool load(string protoText)
    {
        ArgumentNullException.ThrowIfNull(protoText);
        var set = new FileDescriptorSet();
        string file = "loaded" + (++loaded).ToString(CultureInfo.InvariantCulture) + ".proto";
        // The descriptor set is new on each call, so parsing one text sees nothing of the texts
        // loaded before it.
        set.Add(file, true, new StringReader(protoText));
        set.Process();
        var errors = set.GetErrors().Where(e => e.IsError).ToArray();
        // Thrown before anything is recorded, so a text with errors leaves the known types as they
        // were. Only the first error is reported, and warnings do not stop the load.
        if (errors.Length > 0) throw new ScriptException($"pb.load: line {errors[0].LineNumber}: {errors[0].Message}");
        foreach (var proto in set.Files)
        {
            // With package "game" the message Row becomes "game.Row"; without a package it stays
            // "Row".
            string prefix = string.IsNullOrEmpty(proto.Package) ? "" : proto.Package + ".";
            foreach (var e in proto.EnumTypes) AddEnum(prefix, e);
            foreach (var m in proto.MessageTypes) AddMessage(prefix, m);
        }
        return true;
    }

    private void AddEnum(string prefix, EnumDescriptorProto e) =>
        enums[prefix + e.Name] = e.Values.ToDictionary(v => v.Name, v => v.Number, StringComparer.Ordinal);

    /// <summary>
    /// Records a message and then, recursively, the types declared inside it: a Kind enum within
    /// "game.Row" is stored as "game.Row.Kind", matching the name its fields refer to.
    /// </summary>
    private void AddMessage(string prefix, DescriptorProto m)
    {
        string name = prefix + m.Name;
        var fields = m.Fields.Select(f => new FieldInfo(f.Name, f.Number, f.type, f.label == FieldLabel.LabelRepeated,
            string.IsNullOrEmpty(f.TypeName) ? null : f.TypeName.TrimStart('.'))).ToArray();
        messages[name] = new MessageInfo(name, fields);
        foreach (var e in m.EnumTypes) AddEnum(name + ".", e);
        foreach (var nested in m.NestedTypes) AddMessage(name + ".", nested);
    }

    /// <summary>
    /// Accepts a name with or without the leading dot and is case-sensitive. Nested types come
    /// through here too, so a missing one shows up only when a value of that type is written or
    /// read.
    /// </summary>
    private MessageInfo Message(string type) =>
        messages.TryGetValue(type.TrimStart('.'), out var info) ? info : throw new ScriptException($"pb: no message type '{type}' loaded");

    /// <summary>The wire bytes of <paramref name="value"/> as a message of <paramref name="type"/>.</summary>
    public byte[] encode(string type, IReadOnlyDictionary<string, object?> value)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(value);
        using var buffer = new MemoryStream();
        // The coded stream holds bytes back until it is flushed, so it has to be disposed before
        // the buffer is copied out.
        using (var output = new CodedOutputStream(buffer, leaveOpen: true)) Write(output, Message(type), value, 0);
        return buffer.ToArray();
    }

    private void Write(CodedOutputStream output, MessageInfo message, IReadOnlyDictionary<string, object?> value, int depth)
    {
        if (depth > 32) throw new ScriptException("pb.encode: messages nested deeper than 32");
        foreach (var field in message.Fields)
        {
            // A missing or null entry writes nothing, while zero, false and empty strings that are
            // present are written. Table keys the schema does not know are never looked at and
            // raise no error.
            if (!value.TryGetValue(field.Name, out var item) || item == null) continue;
            if (field.Repeated)
            {
                // An empty table does not tell a list from a dictionary, so an empty dictionary
                // counts as an empty list; one with entries is refused.
                var list = item as IReadOnlyList<object?> ?? (item is IReadOnlyDictionary<string, object?> { Count: 0 } ? [] : throw Wrong(message, field, item, "a list"));
                // Each element gets its own tag, never the packed form: [1, 2] in int32 field 4
                // becomes 20 01 20 02 in hex.
                foreach (var element in list) WriteOne(output, message, field, element, depth);
            }
            else WriteOne(output, message, field, item, depth);
        }
    }

    private void WriteOne(CodedOutputStream output, MessageInfo message, FieldInfo field, object? item, int depth)
    {
        // A null element inside a list is left out, so the decoded list is shorter.
        if (item == null) return;
        try
        {
            switch (field.Type)
            {
                case FieldType.TypeMessage:
                    if (item is not IReadOnlyDictionary<string, object?> nested) throw Wrong(message, field, item, "a table");
                    output.WriteTag(field.Number, WireFormat.WireType.LengthDelimited);
                    // The nested message is encoded to a separate array first, because its length
                    // has to precede its bytes.
                    output.WriteBytes(ByteString.CopyFrom(encode(field.TypeName!, nested)));
                    break;
                case FieldType.TypeString:
                    // The tag goes out before the value is checked. That does no harm to the
                    // result, since a wrong value throws and the partly filled buffer is never
                    // returned.
                    output.WriteTag(field.Number, WireFormat.WireType.LengthDelimited);
                    output.WriteString(item as string ?? throw Wrong(message, field, item, "a string"));
                    break;
                case FieldType.TypeBytes:
                    output.WriteTag(field.Number, WireFormat.WireType.LengthDelimited);
                    output.WriteBytes(item is string s ? ByteString.CopyFromUtf8(s) : throw Wrong(message, field, item, "a string"));
                    break;
                case FieldType.TypeBool:
                    output.WriteTag(field.Number, WireFormat.WireType.Varint);
                    output.WriteBool(item is bool b ? b : throw Wrong(message, field, item, "a boolean"));
                    break;
                case FieldType.TypeDouble:
                    output.WriteTag(field.Number, WireFormat.WireType.Fixed64);
                    output.WriteDouble(Number(message, field, item));
                    break;
                case FieldType.TypeFloat:
                    output.WriteTag(field.Number, WireFormat.WireType.Fixed32);
                    // Narrowing loses digits: 0.1 decodes as about 0.10000000149.
                    output.WriteFloat((float)Number(message, field, item));
                    break;
                case FieldType.TypeEnum:
                    output.WriteTag(field.Number, WireFormat.WireType.Varint);
                    output.WriteEnum(EnumValue(message, field, item));
                    break;
                default:
                    // The value is checked before the type, so a field of an unsupported type
                    // given a string complains about the integer first.
                    WriteInteger(output, field, Integer(message, field, item));
                    break;
            }
        }
        catch (InvalidCastException) { throw Wrong(message, field, item, "another kind of value"); }
    }

    /// <summary>
    /// The wire type in the tag has to match the method that follows, or a reader would misjudge
    /// the field's length. The sint forms use zigzag: -1 takes one byte there, but ten as int32 or
    /// int64.
    /// </summary>
    private static void WriteInteger(CodedOutputStream output, FieldInfo field, long v)
    {
        switch (field.Type)
        {
            case FieldType.TypeInt32: output.WriteTag(field.Number, WireFormat.WireType.Varint); output.WriteInt32((int)v); break;
            case FieldType.TypeInt64: output.WriteTag(field.Number, WireFormat.WireType.Varint); output.WriteInt64(v); break;
            case FieldType.TypeUint32: output.WriteTag(field.Number, WireFormat.WireType.Varint); output.WriteUInt32((uint)v); break;
            case FieldType.TypeUint64: output.WriteTag(field.Number, WireFormat.WireType.Varint); output.WriteUInt64((ulong)v); break;
            case FieldType.TypeSint32: output.WriteTag(field.Number, WireFormat.WireType.Varint); output.WriteSInt32((int)v); break;
            case FieldType.TypeSint64: output.WriteTag(field.Number, WireFormat.WireType.Varint); output.WriteSInt64(v); break;
            case FieldType.TypeFixed32: output.WriteTag(field.Number, WireFormat.WireType.Fixed32); output.WriteFixed32((uint)v); break;
            case FieldType.TypeFixed64: output.WriteTag(field.Number, WireFormat.WireType.Fixed64); output.WriteFixed64((ulong)v); break;
            case FieldType.TypeSfixed32: output.WriteTag(field.Number, WireFormat.WireType.Fixed32); output.WriteSFixed32((int)v); break;
            case FieldType.TypeSfixed64: output.WriteTag(field.Number, WireFormat.WireType.Fixed64); output.WriteSFixed64(v); break;
            default: throw new ScriptException($"pb: field '{field.Name}' has a type pb does not handle ({field.Type})");
        }
    }

    /// <summary>
    /// A string has to be a declared name of the field's enum. A number is passed on without being
    /// compared to the declared values, so numbers that decode could not name can be written again.
    /// </summary>
    private int EnumValue(MessageInfo message, FieldInfo field, object item)
    {
        if (item is string name)
            return field.TypeName != null && enums.TryGetValue(field.TypeName, out var values) && values.TryGetValue(name, out int n)
                ? n : throw Wrong(message, field, item, "a name of " + field.TypeName);
        return (int)Integer(message, field, item);
    }

    /// <summary>
    /// A double passes only when it has no fraction: 3.0 becomes 3, while 3.5 is refused rather
    /// than rounded.
    /// </summary>
    private static long Integer(MessageInfo message, FieldInfo field, object item) => item switch
    {
        long n => n,
        double d when Math.Floor(d) == d => (long)d,
        _ => throw Wrong(message, field, item, "an integer"),
    };

    private static double Number(MessageInfo message, FieldInfo field, object item) => item switch
    {
        long n => n,
        double d => d,
        _ => throw Wrong(message, field, item, "a number"),
    };

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can use it in throw expressions. A
    /// typical message is "pb.encode: game.Row.count needs an integer, got a string".
    /// </summary>
    private static ScriptException Wrong(MessageInfo message, FieldInfo field, object item, string wanted) =>
        new($"pb.encode: {message.Name}.{field.Name} needs {wanted}, got {Kind(item)}");

    /// <summary>
    /// Names the value in the script's terms: long and double are both "a number", lists and
    /// dictionaries both "a table".
    /// </summary>
    private static string Kind(object item) => item switch
    {
        string => "a string",
        bool => "a boolean",
        long or double => "a number",
        IReadOnlyDictionary<string, object?> or IReadOnlyList<object?> => "a table",
        _ => item.GetType().Name,
    };

    /// <summary>The message of <paramref name="type"/> in <paramref name="bytes"/>, as a table; scalar fields absent from the bytes read as their defaults.</summary>
    public IReadOnlyDictionary<string, object?> decode(string type, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(bytes);
        // Malformed bytes, at whatever nesting level, are reported under the outermost type asked
        // for. An unknown type already throws ScriptException, which passes this catch untouched.
        try { return Read(new CodedInputStream(bytes), Message(type)); }
        catch (InvalidProtocolBufferException ex) { throw new ScriptException($"pb.decode: {type}: {ex.Message}"); }
    }

    private Dictionary<string, object?> Read(CodedInputStream input, MessageInfo message)
    {
        var result = new Dictionary<string, object?>(StringComparer.Ordinal);
        uint tag;
        // ReadTag gives 0 at the end of the input, which is what ends a message here.
        while ((tag = input.ReadTag()) != 0)
        {
            int number = WireFormat.GetTagFieldNumber(tag);
            if (!message.ByNumber.TryGetValue(number, out var field))
            {
                // Fields the schema lacks are skipped by their wire type and dropped, so decoding
                // and encoding again loses them.
                input.SkipLastField();
                continue;
            }
            if (field.Repeated)
            {
                // Occurrences of a repeated field may be spread through the message; they all
                // append to one list.
                if (!result.TryGetValue(field.Name, out var existing) || existing is not List<object?> list) result[field.Name] = list = [];
                // Strings, bytes and messages are length-delimited by nature, so only for the
                // other types does that wire type mean a packed run. Hex 22 03 01 02 03 is field 4
                // with three bytes, giving 1, 2, 3; the unpacked 20 01 20 02 is read too.
                bool packed = WireFormat.GetTagWireType(tag) == WireFormat.WireType.LengthDelimited
                    && field.Type is not (FieldType.TypeString or FieldType.TypeBytes or FieldType.TypeMessage);
                if (packed)
                {
                    var inner = new CodedInputStream(input.ReadBytes().ToByteArray());
                    while (!inner.IsAtEnd) list.Add(ReadOne(inner, field));
                }
                else list.Add(ReadOne(input, field));
            }
            else result[field.Name] = ReadOne(input, field);
        }
        // Runs after the input is used up, so it fills gaps only. Every declared field then has a
        // key, even if its value is null.
        foreach (var field in message.Fields)
            if (!result.ContainsKey(field.Name)) result[field.Name] = field.Repeated ? new List<object?>() : Default(field);
        return result;
    }

    /// <summary>
    /// Reads one element and widens it to long or double, the kinds Integer and Number accept, so a
    /// decoded table can be encoded again. A nested message gets a stream over just its own bytes,
    /// so that Read stops at its end.
    /// </summary>
    private object? ReadOne(CodedInputStream input, FieldInfo field) => field.Type switch
    {
        FieldType.TypeMessage => Read(new CodedInputStream(input.ReadBytes().ToByteArray()), Message(field.TypeName!)),
        FieldType.TypeString => input.ReadString(),
        FieldType.TypeBytes => input.ReadBytes().ToStringUtf8(),
        FieldType.TypeBool => input.ReadBool(),
        FieldType.TypeDouble => input.ReadDouble(),
        FieldType.TypeFloat => (double)input.ReadFloat(),
        FieldType.TypeEnum => EnumName(field, input.ReadEnum()),
        FieldType.TypeInt32 => (long)input.ReadInt32(),
        FieldType.TypeInt64 => input.ReadInt64(),
        FieldType.TypeUint32 => (long)input.ReadUInt32(),
        FieldType.TypeUint64 => (long)input.ReadUInt64(),
        FieldType.TypeSint32 => (long)input.ReadSInt32(),
        FieldType.TypeSint64 => input.ReadSInt64(),
        FieldType.TypeFixed32 => (long)input.ReadFixed32(),
        FieldType.TypeFixed64 => (long)input.ReadFixed64(),
        FieldType.TypeSfixed32 => (long)input.ReadSFixed32(),
        FieldType.TypeSfixed64 => input.ReadSFixed64(),
        _ => throw new ScriptException($"pb: field '{field.Name}' has a type pb does not handle ({field.Type})"),
    };

    /// <summary>
    /// The first declared name with this number wins when several share it. If none matches,
    /// FirstOrDefault yields a pair with a null key, the pattern fails, and the number itself is
    /// returned.
    /// </summary>
    private object EnumName(FieldInfo field, int value) =>
        field.TypeName != null && enums.TryGetValue(field.TypeName, out var values) && values.FirstOrDefault(v => v.Value == value) is { Key: { } name }
            ? name : (long)value;

    /// <summary>
    /// Depends on the field's type alone. An absent message stays null, which sets it apart from an
    /// empty one; an absent enum gives the name for 0, or 0 itself if there is none.
    /// </summary>
    private object? Default(FieldInfo field) => field.Type switch
    {
        FieldType.TypeMessage => null,
        FieldType.TypeString or FieldType.TypeBytes => "",
        FieldType.TypeBool => false,
        FieldType.TypeDouble or FieldType.TypeFloat => 0.0,
        FieldType.TypeEnum => EnumName(field, 0),
        _ => 0L,
    };
}
