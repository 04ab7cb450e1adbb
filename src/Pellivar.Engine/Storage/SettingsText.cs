using System.Text;

namespace Pellivar.Engine.Storage;

/// <summary>
/// Turns the bytes of a settings file into text: UTF-8 with or without a byte-order mark, or
/// UTF-16 in either byte order (with a mark, or recognised by the zero bytes of plain ASCII text),
/// as editors write them. Bytes that are not valid in the encoding raise <see cref="DecoderFallbackException"/>.
/// </summary>
internal static class SettingsText
{
    private static readonly Encoding Utf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
    private static readonly Encoding Utf16LittleEndian = new UnicodeEncoding(bigEndian: false, byteOrderMark: false, throwOnInvalidBytes: true);
    private static readonly Encoding Utf16BigEndian = new UnicodeEncoding(bigEndian: true, byteOrderMark: false, throwOnInvalidBytes: true);

    public static string Decode(ReadOnlySpan<byte> bytes)
    {
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) return Utf8.GetString(bytes[3..]);
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xFE])) return Utf16LittleEndian.GetString(bytes[2..]);
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xFE, 0xFF])) return Utf16BigEndian.GetString(bytes[2..]);
        if (bytes.Length >= 2 && bytes[0] != 0 && bytes[1] == 0) return Utf16LittleEndian.GetString(bytes);
        if (bytes.Length >= 2 && bytes[0] == 0 && bytes[1] != 0) return Utf16BigEndian.GetString(bytes);
        return Utf8.GetString(bytes);
    }
}
