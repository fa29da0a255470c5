namespace Glimmerfen.Game.Common;

/// <summary>Enum values as the files write them: a name, names joined by "," (OR-ed), or a number.</summary>
internal static class EnumText
{
    public static bool TryParse(Type type, string text, out long value)
    {
        value = 0;
        if (string.IsNullOrWhiteSpace(text)) return false;
        if (long.TryParse(text.Trim(), out value)) return true;
        foreach (var part in text.Split(','))
        {
            var name = Enum.GetNames(type).FirstOrDefault(n => string.Equals(n, part.Trim(), StringComparison.OrdinalIgnoreCase));
            if (name == null) return false;
            value |= Convert.ToInt64(Enum.Parse(type, name));
        }
        return true;
    }

    /// <summary>Defined values only; any special candy number from the colour bomb's on is the colour bomb.</summary>
    public static bool IsValid(Type type, long value)
    {
        if (type == typeof(SpecialCandyType)) return value >= 0 && value <= int.MaxValue;
        return value >= int.MinValue && value <= int.MaxValue && Enum.IsDefined(type, (int)value);
    }
}
