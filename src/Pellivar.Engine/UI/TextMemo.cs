namespace Pellivar.Engine.UI;

/// <summary>
/// A text made from a key, formatted again only when the key changes: a label rewritten every
/// frame with the same values makes no new string. Keep one per label, in a field.
/// </summary>
public struct TextMemo<TKey> where TKey : IEquatable<TKey>
{
    private TKey _key;
    private string? _text;

    /// <summary>The text for <paramref name="key"/>; <paramref name="format"/> runs only for a key not seen last time.</summary>
    public string For(TKey key, Func<TKey, string> format)
    {
        if (_text is null || !_key.Equals(key))
        {
            _key = key;
            _text = format(key);
        }
        return _text;
    }
}
