using System.Runtime.InteropServices;
using System.Text;
using LuaApi = KeraLua.Lua;

namespace Glimmerfen.Lua;

/// <summary>
/// Host strings of short Lua strings, kept by content: a script that hands the host the same text again (a part
/// name, a row's label when the row comes back into view) gets the string made the first time, so a warm frame
/// allocates nothing. Each text may sit in one of two slots chosen by its hash; a new text takes the one used
/// longer ago, so two texts in use together rarely push each other out.
/// </summary>
internal sealed class LuaStringCache
{
    /// <summary>Longer texts are rare in calls and rarely repeat; they are made every time.</summary>
    public const int MaxBytes = 96;
    private const int SlotBits = 13;
    private const int Slots = 1 << SlotBits;

    private readonly byte[]?[] bytes = new byte[Slots][];
    private readonly string?[] texts = new string[Slots];
    private readonly long[] used = new long[Slots];
    private long clock;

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
        uint hash = (uint)Hash(span);
        int a = (int)(hash & (Slots - 1)), b = (int)((hash * 0x9E3779B1u) >> (32 - SlotBits));
        if (Holds(a, span)) return texts[a]!;
        if (Holds(b, span)) return texts[b]!;
        int slot = used[a] <= used[b] ? a : b;
        var text = Encoding.UTF8.GetString(span);
        bytes[slot] = span.ToArray();
        texts[slot] = text;
        used[slot] = ++clock;
        return text;
    }

    private bool Holds(int slot, ReadOnlySpan<byte> span)
    {
        if (texts[slot] == null || !span.SequenceEqual(bytes[slot])) return false;
        used[slot] = ++clock;
        return true;
    }

    private static int Hash(ReadOnlySpan<byte> span)
    {
        var hash = new HashCode();
        hash.AddBytes(span);
        return hash.ToHashCode();
    }
}
