using Microsoft.AspNetCore.Http;

namespace Pellivar.PromoServer.Api;

/// <summary>Reads a request body that may not exceed a size, without ever holding more than that size plus one byte.</summary>
public static class BoundedBody
{
    /// <summary>The body, or none when it is longer than <paramref name="maxBytes"/>.</summary>
    public static async Task<ReadOnlyMemory<byte>?> ReadAsync(HttpRequest request, int maxBytes)
    {
        if (request.ContentLength > maxBytes) return null;
        var buffer = new byte[maxBytes + 1];
        var filled = 0;
        int read;
        while (filled < buffer.Length && (read = await request.Body.ReadAsync(buffer.AsMemory(filled), request.HttpContext.RequestAborted)) > 0)
            filled += read;
        return filled > maxBytes ? null : buffer.AsMemory(0, filled);
    }
}
