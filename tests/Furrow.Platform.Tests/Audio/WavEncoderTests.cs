/*
 * Encodes clips to WAV bytes and reads the fields back at fixed offsets: a 44-byte header, then
 * two bytes per sample. The two helpers at the end do the reading, in the little-endian order that
 * RIFF uses whatever the machine.
 */
using System.Buffers.Binary;
using System.Text;
using Furrow.Platform.Audio;

namespace Furrow.Platform.Tests.Audio;

public sealed class WavEncoderTests
{
    [Fact]
    public void The_header_describes_16_bit_mono_pcm_of_the_clips_length()
    {
        var clip = new AudioClip("Five", [0f, 0.25f, -0.25f, 1f, -1f], sampleRate: 22050);

        var wav = WavEncoder.Encode(clip);

        // Five samples of two bytes follow the 44-byte header.
        Assert.Equal(44 + 10, wav.Length);
        Assert.Equal("RIFF", Encoding.ASCII.GetString(wav, 0, 4));
        // The RIFF size leaves out its own four bytes and the tag before it, hence 8 less than the
        // whole.
        Assert.Equal(wav.Length - 8, Int32At(wav, 4));
        Assert.Equal("WAVE", Encoding.ASCII.GetString(wav, 8, 4));
        Assert.Equal("fmt ", Encoding.ASCII.GetString(wav, 12, 4));
        Assert.Equal(16, Int32At(wav, 16));
        Assert.Equal(1, Int16At(wav, 20));        // PCM
        Assert.Equal(1, Int16At(wav, 22));        // mono
        Assert.Equal(22050, Int32At(wav, 24));
        Assert.Equal(44100, Int32At(wav, 28));    // bytes per second
        Assert.Equal(2, Int16At(wav, 32));        // bytes per frame
        Assert.Equal(16, Int16At(wav, 34));
        Assert.Equal("data", Encoding.ASCII.GetString(wav, 36, 4));
        Assert.Equal(10, Int32At(wav, 40));
        // Full scale is 32767 on both sides, so -1 gives -32767, not -32768. A quarter is 8191.75
        // and rounds to 8192.
        Assert.Equal(new short[] { 0, 8192, -8192, 32767, -32767 }, Enumerable.Range(0, 5).Select(i => Int16At(wav, 44 + (2 * i))));
    }

    [Fact]
    public void Samples_beyond_full_scale_are_clamped_not_wrapped()
    {
        var wav = WavEncoder.Encode(new AudioClip("Hot", [1.5f, -3f, 0.999999f]));

        // The third value is inside the range: 32766.97 rounds up to 32767.
        Assert.Equal(new short[] { 32767, -32767, 32767 }, Enumerable.Range(0, 3).Select(i => Int16At(wav, 44 + (2 * i))));
    }

    [Fact]
    public void A_synthesised_clip_encodes_every_sample_at_44100_hz()
    {
        var clip = Synth.ToClip("Beep", Synth.Tone(Waveform.Sine, Sweep.Constant(440f), 0.2f));

        var wav = WavEncoder.Encode(clip);

        Assert.Equal(44 + (2 * clip.SampleCount), wav.Length);
        Assert.Equal(44100, Int32At(wav, 24));
        Assert.Equal(2 * clip.SampleCount, Int32At(wav, 40));
        var middle = clip.SampleCount / 2;
        // The middle sample is compared through ToPcm16, avoiding the faded, silent ends, where a
        // misplaced offset could go unseen.
        Assert.Equal(WavEncoder.ToPcm16(clip.Samples[middle]), Int16At(wav, 44 + (2 * middle)));
    }

    private static int Int32At(byte[] b, int offset) => BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(offset));

    private static short Int16At(byte[] b, int offset) => BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(offset));
}
