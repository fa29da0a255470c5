using System.Runtime.InteropServices;
using System.Text;
using LuaApi = KeraLua.Lua;

namespace Glimmerfen.Lua;

/// <summary>
/// Host strings of short Lua strings, kept by content: a script that hands the host the same text again (a part
/// name, a row's label when the row comes back into view) gets the string made the first time, so a warm frame
/// allocates nothing. A fixed table of slots chosen by hash; a new text takes over its slot.
/// </summary>
internal sealed class LuaStringCache
{
    /// <summary>Longer texts are rare in calls and rarely repeat; they are made every time.</summary>
    public const int MaxBytes = 96;
    private const int Slots = 4096;

    private readonly byte[]?[] bytes = new byte[Slots][];
    private readonly string?[] texts = new string[Slots];

    [DllImport("lua54", CallingConvention = CallingConvention.Cdecl)]
    private static extern IntPtr lua_tolstring(IntPtr state, int index, out UIntPtr length);

    /// <summary>The string (or number, as Lua writes it) at <paramref name="index"/>.</summary>
    public unsafe string Read(LuaApi l, int index)
    {
        var chars = lua_tolstring(l.Handle, index, out var size);
        if (chars == IntPtr.Zero) return "";
        int length = (int)size;
        var span = new ReadOnlySpan<byte>((void*)chars, length);
        if (length > MaxBytes) return Encoding.UTF8.GetString(span);
        int slot = (int)((uint)Hash(span) % Slots);
        if (texts[slot] is { } known && span.SequenceEqual(bytes[slot])) return known;
        var text = Encoding.UTF8.GetString(span);
        bytes[slot] = span.ToArray();
        texts[slot] = text;
        return text;
    }

    private static int Hash(ReadOnlySpan<byte> span)
    {
        var hash = new HashCode();
        hash.AddBytes(span);
        return hash.ToHashCode();
    }
}
