/*
 * Paints the icon anew for each size instead of scaling one picture, and encodes every painting
 * with Png. One 256-pixel result is saved alone, and Ico packs the set into a single file. Png
 * frames its parts through Chunk, which adds the checksum from Crc.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Timberstead.Engine.UI;
using Timberstead.Game.Content.Interface;

// Writes the game's icon files from the icon the game paints: a PNG for the window and the Linux desktop entry, and a
// Windows .ico with every size up to 256 (as PNG entries, which Windows reads since Vista).
// Usage: dotnet run --project tools/IconMaker -- [output folder, default src/Desktop/Icon]
var output = args.Length > 0 ? args[0] : Path.Combine("src", "Desktop", "Icon");
Directory.CreateDirectory(output);

File.WriteAllBytes(Path.Combine(output, "timberstead.png"), Png(GameIcon.Paint(256)));
var entries = GameIcon.Sizes.Where(size => size <= 256).Select(size => (size, png: Png(GameIcon.Paint(size)))).ToList();
File.WriteAllBytes(Path.Combine(output, "timberstead.ico"), Ico(entries));
Console.WriteLine($"icon written to {output}: timberstead.png (256 px), timberstead.ico ({string.Join(", ", entries.Select(e => e.size))} px)");

static byte[] Ico(List<(int size, byte[] png)> entries)
{
    using var file = new MemoryStream();
    Span<byte> header = stackalloc byte[6];
    // Type 1 marks the file as an icon.
    BinaryPrimitives.WriteUInt16LittleEndian(header[2..], 1);
    BinaryPrimitives.WriteUInt16LittleEndian(header[4..], (ushort)entries.Count);
    file.Write(header);
    // Image data begins after the 6-byte header and all 16-byte directory entries; three entries
    // would put the first image at 54.
    var offset = 6 + 16 * entries.Count;
    Span<byte> entry = stackalloc byte[16];
    foreach (var (size, png) in entries)
    {
        // The buffer is reused, and bytes 2 and 3 are never set below, so clearing keeps them
        // zero.
        entry.Clear();
        // 0 stands for 256 in the one-byte width and height.
        entry[0] = (byte)(size >= 256 ? 0 : size);
        entry[1] = (byte)(size >= 256 ? 0 : size);
        BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32);
        BinaryPrimitives.WriteUInt32LittleEndian(entry[8..], (uint)png.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(entry[12..], (uint)offset);
        file.Write(entry);
        // Each image starts where the previous one ends.
        offset += png.Length;
    }

    // Must follow the directory's order, since the offsets were summed in it.
    foreach (var (_, png) in entries) file.Write(png);
    return file.ToArray();
}

static byte[] Png(Sprite sprite)
{
    var stride = sprite.Width * 4;
    var raw = new byte[sprite.Height * (stride + 1)];
    // Copies row by row to leave a zero filter byte before each; Pixels must hold at least Height
    // * stride bytes in RGBA order.
    for (var y = 0; y < sprite.Height; y++) sprite.Pixels.AsSpan(y * stride, stride).CopyTo(raw.AsSpan(y * (stride + 1) + 1));
    using var file = new MemoryStream();
    file.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
    var header = new byte[13];
    BinaryPrimitives.WriteUInt32BigEndian(header, (uint)sprite.Width);
    BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(4), (uint)sprite.Height);
    header[8] = 8; // bits per channel
    header[9] = 6; // RGBA
    Chunk(file, "IHDR", header);
    using var packed = new MemoryStream();
    // The inner scope closes the compressor, which writes its last bytes before packed is read.
    using (var z = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(raw);
    Chunk(file, "IDAT", packed.ToArray());
    Chunk(file, "IEND", []);
    return file.ToArray();
}

static void Chunk(Stream s, string type, byte[] data)
{
    var head = new byte[8];
    BinaryPrimitives.WriteUInt32BigEndian(head, (uint)data.Length);
    // The type must have at least four characters, all ASCII, as each is cast to one byte.
    for (var i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
    s.Write(head);
    s.Write(data);
    var tail = new byte[4];
    // Type and data are checksummed as one run, without the length; the seed and final inversion
    // happen here.
    BinaryPrimitives.WriteUInt32BigEndian(tail, Crc(Crc(0xFFFFFFFFu, head.AsSpan(4)), data) ^ 0xFFFFFFFFu);
    s.Write(tail);
}

// Bitwise CRC-32, lowest bit first, returning the raw running value so that a further call can
// continue it.
static uint Crc(uint crc, ReadOnlySpan<byte> data)
{
    foreach (var b in data)
    {
        crc ^= b;
        for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
    }

    return crc;
}
