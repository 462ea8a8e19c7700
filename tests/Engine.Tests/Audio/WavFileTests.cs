/*
 * Tests the WAV writer and reader through memory streams. A clip is written, its header fields are
 * checked at their byte offsets, and the same stream is then read back and compared with the
 * samples. A second test feeds the reader another kind of RIFF file.
 */
using System.Buffers.Binary;
using System.Text;
using Timberstead.Engine.Audio;

namespace Timberstead.Engine.Tests.Audio;

public class WavFileTests
{
    [Fact]
    public void ClipSurvivesAWriteAndReadWithAStandardHeader()
    {
        // The last sample, 2, is out of range on purpose: it must come back clamped to 1.
        var samples = new[] { 0f, 0.5f, -0.5f, 1f, -1f, 0.25f, 2f };
        var clip = new AudioClip("test", samples, 22_050);
        using var stream = new MemoryStream();

        WavFile.Write(stream, clip);
        var bytes = stream.ToArray();

        Assert.Equal("RIFF", Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal(bytes.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4)));
        Assert.Equal("WAVEfmt ", Encoding.ASCII.GetString(bytes, 8, 8));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(20)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(22)));
        Assert.Equal(22_050, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(24)));
        // Bytes per second: 22,050 samples of two bytes on one channel.
        Assert.Equal(44_100, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(28)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(34)));
        Assert.Equal(samples.Length * 2, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40)));

        // Writing left the position at the end. The rewind also needs the writer to have left the
        // stream open.
        stream.Position = 0;
        var back = WavFile.Read(stream, "back");
        Assert.Equal(22_050, back.SampleRate);
        var expected = samples.Select(s => Math.Clamp(s, -1f, 1f)).ToArray();
        // The tolerance is wider than one 16-bit step, about 0.00003, so rounding passes.
        for (var i = 0; i < expected.Length; i++) Assert.Equal(expected[i], back[i], 1e-4f);
    }

    [Fact]
    public void ReadRefusesWhatIsNotA16BitPcmWave()
    {
        using var stream = new MemoryStream(Encoding.ASCII.GetBytes("RIFF\0\0\0\0AVI LIST"));
        Assert.Throws<InvalidDataException>(() => WavFile.Read(stream, "x"));
    }
}
