/*
 * Converts between clips and WAV bytes, holding no state between calls. Writing to a path creates
 * the file and hands it to the stream overload, which emits a fixed 44-byte header and then the
 * samples as one block. Reading walks the chunks in stream order, takes the layout from the format
 * chunk, skips chunks it does not know and returns at the first data chunk, so the format must
 * come first.
 */
using System.Buffers.Binary;
using System.Text;

namespace Timberstead.Engine.Audio;

/// <summary>Writes clips as 16-bit mono PCM WAV files for listening, and reads such files back.</summary>
public static class WavFile
{
    /// <summary>Writes the clip as a 16-bit mono WAV file.</summary>
    public static void Write(string path, AudioClip clip)
    {
        using var stream = File.Create(path);
        Write(stream, clip);
    }

    /// <summary>Writes the clip as a 16-bit mono WAV stream.</summary>
    public static void Write(Stream stream, AudioClip clip)
    {
        var count = clip.SampleCount;
        var dataBytes = count * 2;
        var header = new byte[44];
        Encoding.ASCII.GetBytes("RIFF").CopyTo(header, 0);
        // The RIFF size leaves out its own first 8 bytes: 44 - 8 = 36 header bytes plus the
        // samples.
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(4), 36 + dataBytes);
        Encoding.ASCII.GetBytes("WAVEfmt ").CopyTo(header, 8);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(header.AsSpan(20), 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(header.AsSpan(22), 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(24), clip.SampleRate);
        // Bytes per second at two bytes a sample: 44100 Hz gives 88200.
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(28), clip.SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(header.AsSpan(32), 2);
        BinaryPrimitives.WriteInt16LittleEndian(header.AsSpan(34), 16);
        Encoding.ASCII.GetBytes("data").CopyTo(header, 36);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(40), dataBytes);
        stream.Write(header);

        var data = new byte[dataBytes];
        for (var i = 0; i < count; i++)
        {
            // Clamping first keeps louder samples from wrapping round in the cast. The scale is
            // symmetric: 1 becomes 32767 and -1 becomes -32767.
            var v = (short)Math.Round(Math.Clamp(clip[i], -1f, 1f) * short.MaxValue);
            BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(i * 2), v);
        }

        stream.Write(data);
    }

    /// <summary>Reads a 16-bit PCM WAV (mono, or the first channel of several) into a clip.</summary>
    public static AudioClip Read(Stream stream, string name)
    {
        using var reader = new BinaryReader(stream, Encoding.ASCII, leaveOpen: true);
        if (new string(reader.ReadChars(4)) != "RIFF") throw new InvalidDataException("Not a RIFF file.");
        reader.ReadInt32();
        if (new string(reader.ReadChars(4)) != "WAVE") throw new InvalidDataException("Not a WAVE file.");
        int channels = 0, rate = 0, bits = 0;
        // Position and Length need a seekable stream. Fewer than 8 bytes left cannot hold a chunk
        // header, so the walk ends.
        while (stream.Position + 8 <= stream.Length)
        {
            var id = new string(reader.ReadChars(4));
            var size = reader.ReadInt32();
            if (id == "fmt ")
            {
                var format = reader.ReadInt16();
                channels = reader.ReadInt16();
                rate = reader.ReadInt32();
                reader.ReadInt32();
                reader.ReadInt16();
                bits = reader.ReadInt16();
                if (format != 1 || bits != 16) throw new InvalidDataException($"Only 16-bit PCM is read (format {format}, {bits} bits).");
                // Skips any format extension past the 16 bytes read above, so that the next chunk
                // header lines up.
                reader.ReadBytes(size - 16);
            }
            else if (id == "data")
            {
                if (channels < 1) throw new InvalidDataException("The data chunk comes before the format chunk.");
                // A frame is one sample per channel: 12 bytes of stereo make 3 frames.
                var frames = size / (2 * channels);
                var samples = new short[frames];
                for (var i = 0; i < frames; i++)
                {
                    samples[i] = reader.ReadInt16();
                    // The other channels must still be read, or the next frame would start on the
                    // wrong sample.
                    for (var c = 1; c < channels; c++) reader.ReadInt16();
                }

                return new AudioClip(name, samples, rate);
            }
            else
            {
                // RIFF pads odd chunks to an even length: a size of 5 skips 6 bytes.
                reader.ReadBytes(size + (size & 1));
            }
        }

        throw new InvalidDataException("The file has no data chunk.");
    }
}
