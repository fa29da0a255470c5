using System.Text;
using Newtonsoft.Json;

namespace Glimmerfen.Protocol;

/// <summary>Names, paths and framing of game server messages, shared by the client and the server.</summary>
public static class MessageProtocol
{
    /// <summary>An answer body containing this marker is a refusal; it is never parsed as a record.</summary>
    public const string ResponseTip = "TIP:";

    public const string PackageHeader = "gamePackage";
    public const string DeviceHeader = "deviceudid";

    /// <summary>The package identifier the shipped game sends in its "gamePackage" header.</summary>
    public const string ShippedPackage = "com.glimmerfen.game";

    /// <summary>Every message body is the JSON text followed by this many NUL bytes.</summary>
    public const int TrailerLength = 4;

    private static readonly JsonSerializerSettings WriteSettings = new()
    {
        Formatting = Formatting.None,
        NullValueHandling = NullValueHandling.Include,
    };

    /// <summary>"CGData_Cash_Record_V2" → "GCData_Cash_Record_V2".</summary>
    public static string AnswerTypeFor(string requestType) => requestType.Replace("CGData", "GCData");

    /// <summary>"GCData_Cash_Record_V2" (or the request name) → "/cash/record/v2".</summary>
    public static string PathFor(string typeName)
    {
        var start = typeName.IndexOf('_');
        if (start < 0)
            throw new ArgumentException($"'{typeName}' is not a message type name", nameof(typeName));
        return typeName[start..].Replace('_', '/').ToLowerInvariant();
    }

    public static string PathFor<T>() => PathFor(typeof(T).Name);

    public static string ToJson(object record) => JsonConvert.SerializeObject(record, WriteSettings);

    /// <summary>
    /// Lenient read as the client does it: unknown keys are ignored, missing keys keep defaults; the text
    /// "null" reads as null.
    /// </summary>
    public static T? FromJson<T>(string json) => JsonConvert.DeserializeObject<T>(json);

    /// <summary>The body posted for a record: its UTF-8 JSON text and four NUL bytes.</summary>
    public static byte[] Frame(object record) => Frame(Encoding.UTF8.GetBytes(ToJson(record)));

    public static byte[] Frame(ReadOnlySpan<byte> payload)
    {
        var body = new byte[payload.Length + TrailerLength];
        payload.CopyTo(body);
        return body;
    }

    /// <summary>The payload of a posted body, or false when the body does not end in exactly the trailer.</summary>
    public static bool TryUnframe(ReadOnlySpan<byte> body, out ReadOnlySpan<byte> payload)
    {
        payload = default;
        if (body.Length < TrailerLength)
            return false;
        var trailer = body[^TrailerLength..];
        foreach (var b in trailer)
            if (b != 0)
                return false;
        payload = body[..^TrailerLength];
        return true;
    }
}
