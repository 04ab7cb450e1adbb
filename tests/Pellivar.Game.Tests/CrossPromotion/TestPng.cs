/*
 * Builds PNG bytes in memory for tests that need an image answer. Grey packs raw pixel rows with
 * zlib and writes the signature followed by the IHDR, IDAT and IEND chunks, in the order the
 * format demands; HeaderOnly stops after IHDR. Both rely on Chunk for the framing and checksum.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Pellivar.Game.Tests.CrossPromotion;

/// <summary>Small PNG files for image answers: a plain grey picture, or only the header of one.</summary>
public static class TestPng
{
    private static readonly byte[] Signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public static byte[] Grey(int width, int height)
    {
        // Each row starts with a filter byte, left at 0 for "no filter", followed by four bytes
        // per pixel. A 2 x 1 picture takes (2 * 4 + 1) * 1 = 9 bytes.
        var rows = new byte[(width * 4 + 1) * height];
        // The fill starts one byte into the row to spare the filter byte. Alpha gets 128 as well,
        // so the grey is half transparent.
        for (var y = 0; y < height; y++)
            Array.Fill(rows, (byte)128, y * (width * 4 + 1) + 1, width * 4);
        using var packed = new MemoryStream();
        // The zlib stream must be disposed before packed is read, as that writes its last block
        // and checksum.
        using (var zlib = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true)) zlib.Write(rows);
        using var file = new MemoryStream();
        file.Write(Signature);
        Chunk(file, "IHDR", Header(width, height));
        Chunk(file, "IDAT", packed.ToArray());
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    /// <summary>The signature and the header chunk alone: enough for a decoder to read the size.</summary>
    public static byte[] HeaderOnly(int width, int height)
    {
        using var file = new MemoryStream();
        file.Write(Signature);
        Chunk(file, "IHDR", Header(width, height));
        return file.ToArray();
    }

    private static byte[] Header(int width, int height)
    {
        // The last three bytes stay 0: standard compression, standard filtering, no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        return header;
    }

    private static void Chunk(Stream file, string type, byte[] data)
    {
        Span<byte> number = stackalloc byte[4];
        // The length counts the data only, while the checksum below covers type and data together.
        BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
        file.Write(number);
        var typed = new byte[4 + data.Length];
        System.Text.Encoding.ASCII.GetBytes(type, typed);
        data.CopyTo(typed, 4);
        file.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(number, Crc32(typed));
        file.Write(number);
    }

    private static uint Crc32(byte[] bytes)
    {
        // PNG wants the register to start as all ones and to be inverted at the end. An empty IEND
        // chunk gives 0xAE426082.
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        return ~crc;
    }
}
