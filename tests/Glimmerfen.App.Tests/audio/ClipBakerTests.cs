/*
 * Checks the baked WAV bytes by reading their headers and samples directly and by comparing them
 * with encodings of the shared renders in SoundSamples. One-shot effects are baked together by a
 * static call, while loops are asked for by name from a baker instance that remembers the task it
 * handed out.
 */
using System.Buffers.Binary;
using System.Text;
using Glimmerfen.App.Audio;

namespace Glimmerfen.App.Tests.Audio;

public class ClipBakerTests
{
    [Fact]
    public async Task EffectsBakeToWavFilesWithEveryTake()
    {
        var baked = await ClipBaker.BakeEffects();
        Assert.Equal(GameSounds.Effects.Order(), baked.Takes.Keys.Order());
        foreach (var (name, takes) in baked.Takes)
        {
            Assert.Equal(GameSounds.VariantCount(name), takes.Length);
            Assert.All(takes, wav =>
            {
                Assert.Equal("RIFF", Encoding.ASCII.GetString(wav, 0, 4));
                // The header is 44 bytes and its last field, at offset 40, holds the size of the
                // sample data that follows.
                Assert.Equal(wav.Length - 44, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));
            });
        }
        Assert.Equal(WavWriter.Encode(SoundSamples.All["Swap"]), baked.Takes["Swap"][0]);
    }

    [Fact]
    public async Task TheRainLoopBecomesAClickFreeOneShotAmongTheEffects()
    {
        var baked = await ClipBaker.BakeEffects();
        var rain = baked.Takes["Rain"][0];
        // Two bytes per sample: making the loop click-free must not change its length, only its
        // edges.
        Assert.Equal(WavWriter.HeaderSize + 2 * SoundSamples.All["Rain"].Length, rain.Length);
        // The first and last 16-bit samples must be exactly zero, where the loop itself need not
        // be.
        Assert.Equal(0, BinaryPrimitives.ReadInt16LittleEndian(rain.AsSpan(WavWriter.HeaderSize)));
        Assert.Equal(0, BinaryPrimitives.ReadInt16LittleEndian(rain.AsSpan(rain.Length - 2)));
    }

    [Fact]
    public async Task LoopsAreMadeOnceOnFirstRequest()
    {
        var baker = new ClipBaker();
        var first = baker.Loop("Rain");
        // The same task object, not just equal bytes, shows that the second request started no new
        // work.
        Assert.Same(first, baker.Loop("Rain"));
        Assert.Equal(WavWriter.Encode(SoundSamples.All["Rain"]), await first);
        // Refused at once, before any task exists.
        void Ask(string name) => baker.Loop(name);
        // Ask drops the task, so only an exception thrown by the call itself counts here. "Win" is
        // a real clip, yet it is refused just like an unknown name.
        Assert.Throws<ArgumentException>(() => Ask("Win"));
        Assert.Throws<ArgumentException>(() => Ask("NoSuchClip"));
    }
}
