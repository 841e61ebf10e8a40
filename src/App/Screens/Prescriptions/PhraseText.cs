using System.Globalization;

namespace Movra.App.Screens.Prescriptions;

/// <summary>
/// A text shown through a phrase key, with at most one value put in for "{0}": the screens' model of a
/// translated label. It keeps its text when the key has no phrase unless <see cref="showKey"/> is set, and is
/// refreshed after every language change by whoever owns it.
/// </summary>
public sealed class PhraseText
{
    private readonly Func<string, string> translate;

    /// <summary>A text over the given phrase lookup (key to phrase, "" when missing).</summary>
    public PhraseText(Func<string, string> translate) => this.translate = translate;

    /// <summary>The phrase key; none when the text was set directly.</summary>
    public string? key { get; private set; }

    /// <summary>The value put in for "{0}"; none without one.</summary>
    public string? x { get; private set; }

    /// <summary>A value is put in.</summary>
    public bool hasParam { get; private set; }

    /// <summary>Show the key itself when the pack has no phrase for it (stays set for later keys).</summary>
    public bool showKey;

    /// <summary>What the label shows.</summary>
    public string Text { get; private set; } = "";

    /// <summary>Raised whenever <see cref="Text"/> was set (also to the same value).</summary>
    public event Action? Changed;

    /// <summary>Shows the phrase of <paramref name="newKey"/>, with <paramref name="value"/> put in when given.</summary>
    public void SetKey(string newKey, string? value = null)
    {
        key = newKey;
        x = value;
        hasParam = value != null;
        ShowTranslation();
    }

    /// <summary>Sets <see cref="showKey"/>, then shows the phrase of <paramref name="newKey"/> without a value.</summary>
    public void SetKey(string newKey, bool showKeyIfTranslationNull)
    {
        showKey = showKeyIfTranslationNull;
        SetKey(newKey);
    }

    /// <summary>Shows a text that is no phrase; a later language change leaves it as it is.</summary>
    public void SetText(string text)
    {
        key = null;
        x = null;
        hasParam = false;
        Set(text);
    }

    /// <summary>Shows the current phrase again (after a language change).</summary>
    public void ShowTranslation()
    {
        if (key == null) return;
        string t = translate(key);
        if (t.Length > 0) Set(hasParam ? Insert(t, x!) : t);
        else if (showKey) Set(key);
    }

    /// <summary>Empties the text.</summary>
    public void Clean() => SetText("");

    /// <summary>The phrase with the value put in for "{0}"; a phrase without a well-formed placeholder is shown as it is.</summary>
    public static string Insert(string phrase, string value)
    {
        try { return string.Format(CultureInfo.CurrentCulture, phrase, value); }
        catch (FormatException) { return phrase; } // a pack's stray brace must not take the screen down
    }

    private void Set(string text)
    {
        Text = text;
        Changed?.Invoke();
    }
}
