using System.Buffers;
using System.Numerics;

namespace Glimmerfen.App.Art;

/// <summary>
/// The big scratch buffers of painting, rented from pools of its own: fresh large arrays cost a page fault per
/// 4 KiB on first touch, but the shared pools keep arrays per core for the life of the process. Once the
/// painting is done, <see cref="Drop"/> lets every buffer go at once.
/// </summary>
internal static class PaintBuffers
{
    // A whole 540 × 960 picture of four floats a pixel is the largest buffer painting asks for.
    private const int MaxLength = 1 << 22, PerBucket = 32;

    private static ArrayPool<Vector4> colors = ArrayPool<Vector4>.Create(MaxLength, PerBucket);
    private static ArrayPool<float> floats = ArrayPool<float>.Create(MaxLength, PerBucket);

    public static Vector4[] RentColors(int length) => Volatile.Read(ref colors).Rent(length);
    public static void Return(Vector4[] buffer) => Volatile.Read(ref colors).Return(buffer);
    public static float[] RentFloats(int length) => Volatile.Read(ref floats).Rent(length);
    public static void Return(float[] buffer) => Volatile.Read(ref floats).Return(buffer);

    /// <summary>Forgets the pooled buffers; painting still works afterwards and fills new pools.</summary>
    public static void Drop()
    {
        Volatile.Write(ref colors, ArrayPool<Vector4>.Create(MaxLength, PerBucket));
        Volatile.Write(ref floats, ArrayPool<float>.Create(MaxLength, PerBucket));
    }
}
