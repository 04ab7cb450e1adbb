namespace Pellivar.Engine.UI;

/// <summary>
/// Texts made from keys, each formatted once: a label that is rewritten every frame, or that goes
/// back and forth between a few values, makes no new string once it has shown them. Keep one per
/// label, in a field. Main thread only.
/// </summary>
public sealed class TextCache<TKey> where TKey : notnull
{
    // A label that shows ever new values would otherwise keep every text it ever showed.
    private const int MaxTexts = 4_096;
    private readonly Dictionary<TKey, string> _texts = [];

    /// <summary>The text for <paramref name="key"/>; <paramref name="format"/> runs only for a key not seen before.</summary>
    public string For(TKey key, Func<TKey, string> format)
    {
        if (_texts.TryGetValue(key, out var text)) return text;
        if (_texts.Count >= MaxTexts) _texts.Clear();
        text = format(key);
        _texts[key] = text;
        return text;
    }
}
