using System.Globalization;
using ICU4N.Text;

namespace Mindora.Engine.Media;

/// <summary>
/// Where a line of Chinese or Japanese may break: between words, as ICU's dictionary word iterator
/// finds them ("サクランボ|は|おいしい|です"), so that a word is never cut in the middle. Text without
/// such characters has none of its own (it breaks at spaces).
/// </summary>
public static class WordBreaks
{
    // An iterator is costly to make and not safe to share between threads: one per thread.
    [ThreadStatic] private static BreakIterator? _words;

    /// <summary>
    /// For each position of <paramref name="text"/>, whether a phrase starts there (a word with the
    /// kana endings that follow it); null when the text holds no CJK character.
    /// </summary>
    public static bool[]? Boundaries(string text) => Find(text)?.Phrases;

    /// <summary>
    /// The phrase starts (where a line breaks) and the plain word starts of the dictionary (where a
    /// phrase too long for a line is cut first); null when the text holds no CJK character.
    /// </summary>
    public static (bool[] Phrases, bool[] Words)? Find(string text)
    {
        if (!HasCjk(text)) return null;
        var words = _words ??= BreakIterator.GetWordInstance(new CultureInfo("ja-JP"));
        words.SetText(text);
        var at = new bool[text.Length + 1];
        var plain = new bool[text.Length + 1];
        // A word of kana only (a particle, an ending: は, を, ました) stays with the word before it, as
        // a reader groups them, so a line never starts with a stray ending; up to a phrase of
        // PhraseLength characters, so a long run of kana still has places to break.
        int phrase = 0;
        for (int b = words.First(), next; b != BreakIterator.Done && b < text.Length; b = next)
        {
            next = words.Next();
            int end = next == BreakIterator.Done ? text.Length : next;
            int length = end - b;
            plain[b] = true;
            if (phrase > 0 && phrase < PhraseLength && IsHiragana(text, b, end)) phrase += length;
            else
            {
                at[b] = true;
                phrase = length;
            }
        }
        at[text.Length] = plain[text.Length] = true;
        return (at, plain);
    }

    /// <summary>Characters a phrase grows to before a kana-only word starts a new one.</summary>
    public const int PhraseLength = 6;

    private static bool IsHiragana(string text, int start, int end)
    {
        for (int i = start; i < end; i++)
            if (text[i] is < 'ぁ' or > 'ゟ') return false;
        return true;
    }

    private static bool HasCjk(string text)
    {
        foreach (var c in text)
            if (!char.IsSurrogate(c) && FontLibrary.ScriptOf(c) == TextScript.Cjk) return true;
        return false;
    }
}
