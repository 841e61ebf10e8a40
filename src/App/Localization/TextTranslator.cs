using System.Globalization;
using Movra.Engine.Scenes;
using Myra.Graphics2D.UI;

namespace Movra.App.Localization;

/// <summary>
/// Keeps a label showing the phrase for its key, with an optional value put in for "{0}", and refreshes it
/// after every language load. A key without a phrase leaves the label as it was, unless <see cref="showKey"/>
/// is set, in which case the key itself is shown (names that come from data).
/// </summary>
public sealed class TextTranslator : Component
{
    /// <summary>The label this translator drives; null when it no longer exists.</summary>
    public ITextLabel? text;

    /// <summary>The phrase key.</summary>
    public string key = "";

    /// <summary>True when <see cref="x"/> is put in for "{0}".</summary>
    public bool hasParam;

    /// <summary>The value put in.</summary>
    public string? x;

    /// <summary>When the key has no phrase, show the key itself.</summary>
    public bool showKey;

    private TranslationManager? registeredWith;

    public TextTranslator(ITextLabel? label, string key = "", bool showKey = false)
    {
        text = label;
        this.key = key;
        this.showKey = showKey;
    }

    /// <summary>Adds a translator for <paramref name="label"/> to <paramref name="owner"/>.</summary>
    public static TextTranslator Attach(SceneObject owner, Label label, string key, bool showKey = false) =>
        owner.AddComponent(new TextTranslator(new LabelText(label), key, showKey));

    protected override void OnEnable()
    {
        Register();
        ShowTranslation();
    }

    protected override void OnDestroy() => Unregister();

    /// <summary>Sets the key and the value to put in (none: no value), then shows the phrase.</summary>
    public void SetKey(string key, string? x = null)
    {
        this.key = key;
        this.x = x;
        hasParam = x != null;
        Register();
        ShowTranslation();
    }

    /// <summary>Sets <see cref="showKey"/>, then the key without a value.</summary>
    public void SetKey(string key, bool showKeyIfTranslationNull)
    {
        showKey = showKeyIfTranslationNull;
        SetKey(key);
    }

    /// <summary>Shows the phrase (with the value put in), or the key when asked for, or leaves the label alone.</summary>
    public void ShowTranslation()
    {
        if (text == null) return;
        string t = TranslationManager.Translate(key);
        if (t != "")
            text.Text = hasParam ? Format(t, x) : t;
        else if (showKey)
            text.Text = key;
    }

    /// <summary>Empties the label.</summary>
    public void Clean()
    {
        if (text != null) text.Text = "";
    }

    // A phrase with a broken placeholder is shown as written rather than failing the screen.
    private static string Format(string phrase, string? value)
    {
        try { return string.Format(CultureInfo.InvariantCulture, phrase, value); }
        catch (FormatException) { return phrase; }
    }

    private void Register()
    {
        // Registered once, however often the key is set; a newer manager (after the old one died) takes over.
        var manager = TranslationManager.instance;
        if (ReferenceEquals(manager, registeredWith) || IsDestroyed) return;
        Unregister();
        if (manager == null) return;
        manager.translationAvailable += ShowTranslation;
        registeredWith = manager;
    }

    private void Unregister()
    {
        if (registeredWith != null) registeredWith.translationAvailable -= ShowTranslation;
        registeredWith = null;
    }
}
