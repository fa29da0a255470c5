using System.Runtime.InteropServices;

namespace Glimmerfen.App.Art;

/// <summary>
/// Pixels in native memory, for a picture that only passes through on its way to the GPU: freeing it gives
/// the memory back at once, where a managed array would wait in the heap for a full collection.
/// </summary>
internal sealed unsafe class NativePixels : IDisposable
{
    private byte* data;

    public int Length { get; }

    public NativePixels(int length)
    {
        Length = length;
        data = (byte*)NativeMemory.Alloc((nuint)length);
    }

    public static NativePixels CopyOf(ReadOnlySpan<byte> pixels)
    {
        var copy = new NativePixels(pixels.Length);
        pixels.CopyTo(copy.Span);
        return copy;
    }

    public Span<byte> Span => data == null ? throw new ObjectDisposedException(nameof(NativePixels)) : new Span<byte>(data, Length);

    public void Dispose()
    {
        if (data == null) return;
        NativeMemory.Free(data);
        data = null;
        GC.SuppressFinalize(this);
    }

    ~NativePixels()
    {
        if (data != null) NativeMemory.Free(data);
    }
}
