/*
 * Paints the game's icon at several sizes and encodes the pictures by hand, in memory, into a PNG
 * and an icon file. Write hands the whole list to Ico and its last picture to Png, then puts both
 * results on disk. Ico calls Png for each picture, so both outputs share one encoder. Png frames
 * its header, pixels and end mark through Chunk, which checksums them with Crc32. The one piece of
 * shared state is the checksum table, filled when the type is initialized and only read after
 * that.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Shoal.Engine;

namespace Shoal.Samples;

/// <summary>
/// The game's icon as files for the release builds: "shoal.png" (256 pixels, for a Linux desktop entry) and
/// "shoal.ico" (every size of <see cref="Project.GameIcon.Sizes"/>, the Windows executable's icon), PNG inside.
/// </summary>
public static class IconFiles
{
    public const string PngName = "shoal.png", IcoName = "shoal.ico";

    /// <summary>Writes both files into <paramref name="folder"/> (made when missing); returns their paths.</summary>
    public static (string Png, string Ico) Write(string folder)
    {
        Directory.CreateDirectory(folder);
        var pictures = new List<Texture2D>();
        foreach (int size in Project.GameIcon.Sizes) pictures.Add(Project.GameIcon.Paint(size));
        var png = Path.Combine(folder, PngName);
        var ico = Path.Combine(folder, IcoName);
        // The PNG takes the last painted picture, so the order of the sizes decides its
        // resolution. It is on disk before Ico runs, so a failure there leaves it behind alone.
        File.WriteAllBytes(png, Png(pictures[^1]));
        File.WriteAllBytes(ico, Ico(pictures));
        return (png, ico);
    }

    /// <summary>An icon file of PNG images, one per picture (each at most 256 pixels square).</summary>
    public static byte[] Ico(IReadOnlyList<Texture2D> pictures)
    {
        var images = new List<byte[]>();
        foreach (var p in pictures)
        {
            if (p.Width > 256 || p.Height > 256) throw new ArgumentException($"An icon file holds pictures up to 256 pixels, not {p.Width}×{p.Height}.", nameof(pictures));
            images.Add(Png(p));
        }
        using var file = new MemoryStream();
        Span<byte> head = stackalloc byte[6];
        BinaryPrimitives.WriteUInt16LittleEndian(head, 0);
        BinaryPrimitives.WriteUInt16LittleEndian(head[2..], 1);   // an icon, not a cursor
        BinaryPrimitives.WriteUInt16LittleEndian(head[4..], (ushort)images.Count);
        file.Write(head);
        // Image data starts after the 6-byte head and one 16-byte entry per picture: three
        // pictures put the first image at 54, and if that is 1000 bytes long, the second at 1054.
        // The images must be written in the same order as their entries.
        int offset = 6 + 16 * images.Count;
        Span<byte> entry = stackalloc byte[16];
        for (int i = 0; i < images.Count; i++)
        {
            // The buffer is reused for each entry, and bytes 2 and 3 are not set below, so this
            // keeps them zero.
            entry.Clear();
            entry[0] = (byte)(pictures[i].Width & 0xFF);    // 256 is written as 0
            entry[1] = (byte)(pictures[i].Height & 0xFF);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1);    // planes
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32);   // bits per pixel
            BinaryPrimitives.WriteUInt32LittleEndian(entry[8..], (uint)images[i].Length);
            BinaryPrimitives.WriteUInt32LittleEndian(entry[12..], (uint)offset);
            file.Write(entry);
            offset += images[i].Length;
        }
        foreach (var image in images) file.Write(image);
        return file.ToArray();
    }

    /// <summary>An 8-bit RGBA PNG of the picture, its top row first as PNG keeps rows.</summary>
    public static byte[] Png(Texture2D picture)
    {
        ArgumentNullException.ThrowIfNull(picture);
        if (picture.Format != TextureFormat.RGBA32) throw new ArgumentException($"'{picture.Name}' is {picture.Format}: icons are RGBA.", nameof(picture));
        int row = picture.Width * 4;
        // Each row gets one extra leading byte for its filter, left at zero by the new array. Rows
        // are copied in reverse: in a 2×2 picture, source bytes 8 to 15 land at 1 to 8, and 0 to 7
        // at 10 to 17.
        var raw = new byte[(row + 1) * picture.Height];
        for (int y = 0; y < picture.Height; y++)
            Array.Copy(picture.Data, (picture.Height - 1 - y) * row, raw, y * (row + 1) + 1, row);   // filter byte 0: none
        using var packed = new MemoryStream();
        // The compressor is disposed before packed is read, because closing it writes the
        // remaining data and the trailer.
        using (var z = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(raw);

        using var file = new MemoryStream();
        file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        // Bytes 10 to 12 stay zero: deflate compression, the standard filter set, no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(header, (uint)picture.Width);
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(4), (uint)picture.Height);
        header[8] = 8;   // bits per channel
        header[9] = 6;   // RGBA
        Chunk(file, "IHDR", header);
        Chunk(file, "IDAT", packed.ToArray());
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    /// <summary>
    /// The length counts only the data, but the checksum covers type and data, so the two are
    /// joined first. Empty data, as for IEND, still gives a complete chunk. The type must be four
    /// ASCII characters.
    /// </summary>
    private static void Chunk(Stream file, string type, byte[] data)
    {
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(four, (uint)data.Length);
        file.Write(four);
        var typed = new byte[4 + data.Length];
        for (int i = 0; i < 4; i++) typed[i] = (byte)type[i];
        data.CopyTo(typed, 4);
        file.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(four, Crc32(typed));
        file.Write(four);
    }

    private static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary>
    /// Works out eight single-bit steps for every byte value, so Crc32 needs one lookup per byte.
    /// For 128, seven shifts leave 1 and the eighth step gives 0xEDB88320.
    /// </summary>
    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    /// <summary>
    /// Starts from all ones and inverts the result, as PNG requires; empty input gives 0.
    /// </summary>
    private static uint Crc32(byte[] bytes)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in bytes) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
