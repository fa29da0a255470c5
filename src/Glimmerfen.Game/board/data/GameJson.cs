using Newtonsoft.Json;
using Newtonsoft.Json.Converters;
using Newtonsoft.Json.Serialization;

namespace Glimmerfen.Game.Common;

/// <summary>
/// The one JSON setup of level and configuration files, shared by the board, the game manager,
/// the level checker and the tests so that they all read a file the same way.
/// </summary>
public static class GameJson
{
    // One resolver for every serializer, so type contracts are built once per process (it is thread-safe).
    private static readonly IContractResolver Resolver = new DefaultContractResolver();

    public static JsonSerializerSettings CreateSettings() => new()
    {
        // "$type" picks the kind of polymorphic entries; the binder limits it to the data kinds.
        TypeNameHandling = TypeNameHandling.Auto,
        SerializationBinder = new LevelDataBinder(),
        // Honour "$type" wherever it stands in its object, not only as the first key.
        MetadataPropertyHandling = MetadataPropertyHandling.ReadAhead,
        // Enums by name ("A, B" OR-ed) or by number.
        Converters = { new StringEnumConverter { AllowIntegerValues = true } },
        ContractResolver = Resolver,
        // Left-out and null keys keep the record's defaults; maps given in a file merge into the default maps.
        NullValueHandling = NullValueHandling.Ignore,
        ObjectCreationHandling = ObjectCreationHandling.Auto,
        MissingMemberHandling = MissingMemberHandling.Ignore,
        // A second value after the object is a broken file, not something to ignore.
        CheckAdditionalContent = true,
        Formatting = Formatting.Indented,
    };

    public static JsonSerializer CreateSerializer() => JsonSerializer.Create(CreateSettings());
}
