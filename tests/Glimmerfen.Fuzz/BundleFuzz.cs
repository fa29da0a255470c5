/*
 * Stress-tests the bundle reader with randomly built inputs and sorts the outcomes into read,
 * refused and crashed. For each input, Run has Valid build a well-formed bundle, Mutate damage it
 * or leave it alone, and ReadAll read it back entry by entry. One Random instance is threaded
 * through generation and mutation, so the order of draws decides the inputs, and an added or
 * removed draw changes those that follow. The counts are printed as "fuzz.bundle_" lines, and the
 * result serves as a process exit code.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using Glimmerfen.Engine.Assets;

namespace Glimmerfen.Fuzz;

/// <summary>
/// Feeds the bundle reader generated bundles (valid ones, then bytes flipped, cut, index fields overwritten with lies,
/// garbage appended, or plain noise behind the mark) and checks that every one either reads completely or is refused
/// with <see cref="InvalidDataException"/>: never another exception, and never more bytes than its index allows.
/// </summary>
public static class BundleFuzz
{
    /// <summary>
    /// Holds "background" and "Background", which Valid treats as one name because its set ignores
    /// case, so a bundle gets at most one of them.
    /// </summary>
    private static readonly string[] Names = ["a", "background", "ShopView", "图", "x/y", "AssetBundleManifest", "b.png", "Background"];

    /// <summary>
    /// The same count and seed replay the same inputs on one runtime, which is how a logged crash
    /// can be reached again. Returns 0 without crashes and 1 otherwise; refusals don't count as
    /// failures.
    /// </summary>
    public static int Run(int count, int seed)
    {
        var random = new Random(seed);
        long read = 0, refused = 0, crashes = 0;
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < count; i++)
        {
            var bytes = Mutate(random, Valid(random));
            switch (ReadAll(bytes))
            {
                case true: read++; break;
                case false: refused++; break;
                default: crashes++; break;
            }
        }
        Console.WriteLine($"fuzz.bundle_inputs: {read + refused + crashes}");
        Console.WriteLine($"fuzz.bundle_read: {read}");
        Console.WriteLine($"fuzz.bundle_refused: {refused}");
        Console.WriteLine($"fuzz.bundle_crashes: {crashes}");
        Console.WriteLine($"fuzz.bundle_seconds: {clock.Elapsed.TotalSeconds:0.0}");
        return crashes == 0 ? 0 : 1;
    }

    /// <summary>True when every entry read, false when refused, null for a crash (logged).</summary>
    public static bool? ReadAll(byte[] bytes)
    {
        try
        {
            var bundle = BundleFile.Read(bytes, "fuzz");
            foreach (var entry in bundle.Entries)
            {
                var raw = bundle.ReadEntry(entry);
                // A wrong length is thrown as InvalidOperationException on purpose: it misses the
                // InvalidDataException handler below and lands in the general one, so it counts as
                // a crash and not as a refusal.
                if (raw.Length != entry.RawLength) throw new InvalidOperationException($"entry {entry.Name} read {raw.Length} bytes, not {entry.RawLength}");
                // The decoded image is dropped; only whether decoding throws, and with which
                // exception, matters here.
                if (entry.Kind == BundleAssetKind.Image) BundleFile.ReadImage(entry.Name, raw);
            }
            return true;
        }
        catch (InvalidDataException)
        {
            return false;
        }
        catch (Exception ex)
        {
            Console.Error.WriteLine($"crash: {ex}");
            return null;
        }
    }

    /// <summary>
    /// Builds a bundle of zero to five entries; a repeated name is skipped, not redrawn, so there
    /// may be fewer than n.
    /// </summary>
    public static byte[] Valid(Random random)
    {
        var entries = new List<BundleEntry>();
        var used = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        int n = random.Next(0, 6);
        for (int i = 0; i < n; i++)
        {
            var name = Names[random.Next(Names.Length)];
            if (!used.Add(name)) continue;
            var kind = (BundleAssetKind)random.Next(1, 6);
            byte[] data;
            if (kind == BundleAssetKind.Image)
            {
                int w = random.Next(1, 9), h = random.Next(1, 9);
                var pixels = new byte[w * h * 4];
                random.NextBytes(pixels);
                data = BundleFile.ImagePayload(w, h, pixels);
            }
            else
            {
                data = new byte[random.Next(0, 300)];
                // About half the payloads stay all zero and the rest are noise, which gives the
                // writer both very repetitive and irregular data.
                if (random.Next(2) == 0) random.NextBytes(data);
            }
            entries.Add(new BundleEntry(name, kind, data));
        }
        return BundleFile.Write(entries);
    }

    /// <summary>
    /// May change the given array in place and return it, or return a new one, so callers must use
    /// the result and not the argument.
    /// </summary>
    private static byte[] Mutate(Random random, byte[] bytes)
    {
        switch (random.Next(7))
        {
            case 0:
                return bytes;
            case 1:
                for (int k = random.Next(1, 4); k > 0 && bytes.Length > 0; k--) bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
                return bytes;
            case 2:
                // The bound is exclusive, hence the + 1: the cut can leave anything from no bytes
                // to the whole bundle.
                return bytes[..random.Next(bytes.Length + 1)];
            case 3:
            {
                // A lying index field: any u32 or u16 of the header and index overwritten with a boundary value.
                int limit = Math.Min(bytes.Length - 4, 16 + 64 * 6);
                // The write needs four bytes from its offset. A 16-byte bundle gives a limit of
                // 12, so the offset runs from 4 to 11 and the write ends at byte 14 at the latest.
                // Offsets below 4 are left out to keep the leading mark intact.
                if (limit <= 4) return bytes;
                int at = random.Next(4, limit);
                uint[] lies = [0, 1, 0xFFFF, 0x7FFFFFFF, 0xFFFFFFFF, (uint)bytes.Length, (uint)bytes.Length - 1, (uint)random.Next()];
                BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(at), lies[random.Next(lies.Length)]);
                return bytes;
            }
            case 4:
            {
                var longer = new byte[bytes.Length + random.Next(1, 64)];
                bytes.CopyTo(longer, 0);
                random.NextBytes(longer.AsSpan(bytes.Length));
                return longer;
            }
            case 5:
            {
                var noise = new byte[random.Next(0, 200)];
                random.NextBytes(noise);
                // The last field written below covers bytes 12 to 15, so shorter noise stays raw,
                // without the mark.
                if (noise.Length >= 16)
                {
                    "GFAB"u8.CopyTo(noise);
                    BinaryPrimitives.WriteUInt16LittleEndian(noise.AsSpan(4), BundleFile.FormatVersion);
                    BinaryPrimitives.WriteUInt32LittleEndian(noise.AsSpan(8), (uint)random.Next(0, 8));
                    BinaryPrimitives.WriteUInt32LittleEndian(noise.AsSpan(12), (uint)random.Next(0, noise.Length));
                }
                return noise;
            }
            default:
            {
                // Two bundles spliced: the head of one, the tail of another.
                var other = Valid(random);
                // The cut fits within both arrays, and the result is as long as the second bundle;
                // a cut of 0 returns that bundle unchanged.
                int cut = random.Next(Math.Min(bytes.Length, other.Length) + 1);
                return [.. bytes.AsSpan(0, cut), .. other.AsSpan(cut)];
            }
        }
    }
}
