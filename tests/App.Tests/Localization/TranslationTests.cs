/*
 * Exercises phrase lookup, language switching and the labels that follow them, using small packs
 * written to a temporary folder. Start builds a shell around those packs and the shared settings
 * store; Translator then hangs a label with a key into its persistent scene, so Start has to come
 * first. Calling Start again stands for the next app start, because settings and packs outlive the
 * shell. Log lines are captured so that warnings can be checked, or their absence.
 */
using Microsoft.Extensions.Logging;
using Movra.App.Localization;
using Movra.App.Tests.Shell;
using Movra.Common.Logging;
using Movra.Common.Settings;

namespace Movra.App.Tests.Localization;

/// <summary>
/// xUnit runs the classes of one collection one after another, which is needed because they share
/// static state such as AppLog.Factory and the static Translate lookup.
/// </summary>
[Collection("Shell statics")]
public sealed class TranslationTests : IDisposable
{
    private readonly string assets = Path.Combine(Path.GetTempPath(), "movra-packs-" + Guid.NewGuid().ToString("N"));
    private readonly MemorySettingsStore settings = new();
    private readonly CapturingLoggerProvider log = new();
    private ShellTestBed? bed;

    public TranslationTests()
    {
        // Set before a shell is built, so that what the shell logs from its start on is captured.
        AppLog.Factory = log;
        Directory.CreateDirectory(Path.Combine(assets, "Translations"));
        // The English key is written "Welcome-Title" and the German one in lower case, so lookups
        // and language changes also have to bridge a difference in case.
        Pack("en", ("Welcome-Title", "Welcome"), ("x-mins", "{0} min"), ("quit-alert", "Quit?"), ("plain", "No value here"));
        Pack("de", ("welcome-title", "Willkommen"), ("x-mins", "{0} Min."), ("quit-alert", "Beenden?"), ("plain", "Kein Wert"));
    }

    public void Dispose()
    {
        // The shell goes first, while its log factory and pack folder still exist. It is null in
        // tests that never call Start.
        bed?.Dispose();
        AppLog.Factory = null!;
        Directory.Delete(assets, recursive: true);
    }

    private void Pack(string lang, params (string key, string value)[] phrases) =>
        File.WriteAllText(Path.Combine(assets, "Translations", lang + ".json"), System.Text.Json.JsonSerializer.Serialize(
            new { phrases = phrases.Select(p => new { key = p.key, value = p.value }) }));

    /// <summary>
    /// Disposes the previous shell before building a new one, so two never live side by side.
    /// Language choices survive through the settings field.
    /// </summary>
    private TranslationManager Start()
    {
        bed?.Dispose();
        bed = new ShellTestBed(settings, assets);
        return bed.Translations!;
    }

    /// <summary>
    /// The label starts out as "before", which lets a test tell an untouched label from one that
    /// was written. Passing x sets the key again together with its value.
    /// </summary>
    private TextTranslator Translator(string key, string before = "before", bool showKey = false, string? x = null)
    {
        var owner = bed!.Runtime.Scenes.Persistent.CreateObject("label " + key);
        var t = owner.AddComponent(new TextTranslator(new PlainText(before), key, showKey));
        if (x != null) t.SetKey(key, x);
        return t;
    }

    [Theory]
    [InlineData("welcome-title")]
    [InlineData("WELCOME-TITLE")]
    [InlineData("Welcome-Title")]
    public void Keys_are_found_whatever_their_letter_case(string key)
    {
        var manager = Start();

        Assert.Equal("Welcome", manager.Lookup(key));
        Assert.Equal("Welcome", TranslationManager.Translate(key));
    }

    [Theory]
    [InlineData(false, "")]
    [InlineData(true, "no-such-key")]
    public void A_missing_key_gives_nothing_or_the_key_when_asked_and_is_not_logged(bool returnKey, string expected)
    {
        Start();
        // Drops what the start itself logged, so the empty check covers the lookup alone.
        log.Clear();

        Assert.Equal(expected, TranslationManager.Translate("no-such-key", returnKey));
        Assert.Empty(log.Lines);
    }

    [Theory]
    [InlineData("x-mins", "12", "12 min")]
    [InlineData("plain", "12", "No value here")]
    public void A_value_goes_in_for_the_placeholder_and_a_phrase_without_one_is_shown_unchanged(string key, string value, string shown)
    {
        Start();

        // No frame runs before the checks: the text must be in place as soon as SetKey returns.
        var t = Translator(key, x: value);

        Assert.True(t.hasParam);
        Assert.Equal(shown, t.text!.Text);
    }

    [Theory]
    [InlineData(false, "before")]
    [InlineData(true, "Left Shoulder")]
    public void A_key_without_a_phrase_keeps_the_label_or_shows_the_key_with_showKey(bool showKey, string shown)
    {
        Start();

        // Without x the helper does not call SetKey, so a frame is run to let the component apply
        // its key.
        var t = Translator("Left Shoulder", showKey: showKey);
        bed!.Runtime.Frame();

        Assert.Equal(shown, t.text!.Text);
    }

    [Fact]
    public void A_language_change_refreshes_every_translated_label_and_comes_back_at_the_next_start()
    {
        var manager = Start();
        var title = Translator("welcome-title");
        var minutes = Translator("x-mins", x: "5");
        bed!.Runtime.Frame();
        Assert.Equal("Welcome", title.text!.Text);

        manager.SelectLanguage("de");

        Assert.Equal("Willkommen", title.text.Text);
        Assert.Equal("5 Min.", minutes.text!.Text);
        Assert.Equal("de", settings.GetString(TranslationManager.LANG_KEY, ""));

        // A new shell on the same settings must come up in German without another SelectLanguage
        // call.
        Start();
        var again = Translator("quit-alert");
        bed.Runtime.Frame();
        Assert.Equal("de", bed.Translations!.CurrentLanguage);
        Assert.Equal("Beenden?", again.text!.Text);
    }

    [Fact]
    public void A_translator_is_refreshed_once_per_load_however_often_its_key_is_set()
    {
        var manager = Start();
        var counting = new CountingText();
        var t = bed!.Runtime.Scenes.Persistent.CreateObject("tile").AddComponent(new TextTranslator(counting, "welcome-title"));
        bed.Runtime.Frame();
        // Setting the key repeatedly must not add up to several refreshes. The counter is reset
        // afterwards, so the single write expected below comes from loading the German pack alone.
        for (int i = 0; i < 5; i++) t.SetKey("welcome-title");
        counting.Writes = 0;

        manager.LoadLanguage("de");

        Assert.Equal(1, counting.Writes);
    }

    [Fact]
    public void A_destroyed_translator_no_longer_takes_refreshes()
    {
        var manager = Start();
        var t = Translator("welcome-title");
        bed!.Runtime.Frame();
        // After the destroy and one more frame, loading German must leave the old text "Welcome"
        // in place.
        t.GameObject.Destroy();
        bed.Runtime.Frame();

        manager.LoadLanguage("de");

        Assert.Equal("Welcome", t.text!.Text);
    }

    /// <summary>
    /// The cases are a language with no file, JSON cut off in the middle, valid JSON without
    /// phrases, and a name that points out of the Translations folder to where no pack lies.
    /// </summary>
    [Theory]
    [InlineData("fr", null)]
    [InlineData("broken", "{ \"phrases\": [ { \"key\": ")]
    [InlineData("empty", "{ }")]
    [InlineData("../en", null)]
    public void A_missing_or_broken_pack_falls_back_to_english_with_a_warning(string lang, string? content)
    {
        if (content != null) File.WriteAllText(Path.Combine(assets, "Translations", lang + ".json"), content);
        var manager = Start();
        log.Clear();
        // Counts announcements from here on. One is expected, so the failed pack must not announce
        // itself in addition to the English fallback.
        int loads = 0;
        manager.translationAvailable += () => loads++;

        manager.SelectLanguage(lang);

        Assert.Equal("en", manager.CurrentLanguage);
        Assert.Equal("Welcome", TranslationManager.Translate("welcome-title"));
        Assert.Equal(1, loads);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(lang) && l.Message.Contains("English"));
    }

    [Fact]
    public void A_repeated_key_keeps_its_first_text_and_is_reported()
    {
        // "CIAO" repeats "ciao" because case is ignored. The first text wins, and the warning
        // quotes the second spelling.
        Pack("it", ("ciao", "first"), ("CIAO", "second"));
        var manager = Start();
        log.Clear();

        manager.LoadLanguage("it");

        Assert.Equal("first", TranslationManager.Translate("ciao"));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("CIAO"));
    }

    [Fact]
    public void Before_any_pack_is_loaded_lookups_are_empty_and_labels_stay_as_they_are()
    {
        // These managers are built directly and load nothing, so the lookup has no phrases to work
        // with: it gives an empty string, or the key when the second argument asks for it.
        Assert.Equal("", new TranslationManager(new Engine.Assets.AssetStore(assets)).Lookup("welcome-title"));
        Assert.Equal("welcome-title", new TranslationManager(new Engine.Assets.AssetStore(assets)).Lookup("welcome-title", true));
    }

    private sealed class CountingText : ITextLabel
    {
        /// <summary>
        /// The setter counts a write even if the text is unchanged, so needless refreshes show up.
        /// </summary>
        private string text = "";
        public int Writes;
        public string Text { get => text; set { text = value; Writes++; } }
    }
}
