namespace CrossPromotion.Network;

/// <summary>One cache entry: the text of a GET answer or the encoded bytes of an image, and when it was stored.</summary>
public sealed class CachedResponse
{
    /// <summary>The answer text of a GET; none for an image entry.</summary>
    public string? Data;

    /// <summary>The image bytes as downloaded; none for a text entry.</summary>
    public byte[]? TextureData;

    /// <summary>When the entry was stored, local clock.</summary>
    public DateTime CacheTime;
}
