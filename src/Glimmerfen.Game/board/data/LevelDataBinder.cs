using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;

namespace Glimmerfen.Game.Common;

/// <summary>
/// Resolves "$type" names of level and configuration files. Only the data kinds below may be
/// instantiated: a file must never be able to name an arbitrary class.
/// </summary>
public sealed class LevelDataBinder : ISerializationBinder
{
    public static readonly IReadOnlyList<Type> Kinds =
    [
        typeof(LevelTile), typeof(CandyTile), typeof(SpecialCandyTile), typeof(SpecialBlockTile),
        typeof(CollectableTile), typeof(HoleTile),
        typeof(Goal), typeof(ReachScoreGoal), typeof(CollectCandyGoal), typeof(CollectElementGoal),
        typeof(CollectSpecialBlockGoal), typeof(CollectCollectableGoal), typeof(DestroyAllChocolateGoal),
        typeof(ScoreOverride), typeof(TileScore), typeof(ElementScore),
    ];

    private static readonly Dictionary<string, Type> ByName = Kinds.ToDictionary(t => t.FullName, StringComparer.Ordinal);
    private static readonly string OwnAssembly = typeof(LevelDataBinder).Assembly.GetName().Name;

    /// <summary>The kind named by a "$type" value, or null when it is not one of <see cref="Kinds"/>.</summary>
    public static Type Find(string typeName) =>
        typeName != null && ByName.TryGetValue(typeName, out var type) ? type : null;

    public Type BindToType(string assemblyName, string typeName)
    {
        var type = assemblyName == null || assemblyName == OwnAssembly ? Find(typeName) : null;
        if (type == null)
        {
            string full = assemblyName == null ? typeName : typeName + ", " + assemblyName;
            throw new JsonSerializationException($"Unknown \"$type\" \"{full}\": not a kind of level or configuration data.");
        }
        return type;
    }

    public void BindToName(Type serializedType, out string assemblyName, out string typeName)
    {
        if (Find(serializedType.FullName) != serializedType)
            throw new JsonSerializationException($"\"{serializedType.FullName}\" is not a kind of level or configuration data.");
        assemblyName = null;
        typeName = serializedType.FullName;
    }
}
