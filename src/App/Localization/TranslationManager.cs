using System.Text.Json;
using Microsoft.Extensions.Logging;
using Movra.Common.Logging;
using Movra.Engine.Assets;
using Movra.Engine.Scenes;

namespace Movra.App.Localization;

/// <summary>
/// Looks up every user-visible text by key in the phrase pack of the chosen language, shipped as
/// "Translations/" + code + ".json" in the assets folder. The choice is remembered under "lang". A pack that is
/// missing or cannot be read falls back to English with a warning, so the app never shows a screen of blanks.
/// </summary>
public sealed class TranslationManager : Component
{
    /// <summary>Settings-store key of the chosen language.</summary>
    public const string LANG_KEY = "lang";

    /// <summary>The language used when none was chosen, and the fallback for a broken pack.</summary>
    public const string DEFAULT_LANGUAGE = "en";

    /// <summary>Folder of the packs inside the assets folder.</summary>
    public const string TRANSLATIONS_FOLDER = "Translations";

    /// <summary>The manager in use: the first one created, replaced only when it is gone.</summary>
    public static TranslationManager? instance;

    /// <summary>Lower-cased key to text; null until the first pack is loaded.</summary>
    public Dictionary<string, string>? phrases;

    /// <summary>Fired after every load.</summary>
    public event Action? translationAvailable;

    private readonly AssetStore assets;
    private readonly ILogger log = AppLog.For<TranslationManager>();

    /// <summary>A manager reading its packs from <paramref name="assets"/>.</summary>
    public TranslationManager(AssetStore assets) => this.assets = assets;

    /// <summary>The language whose pack is loaded now; null before the first load.</summary>
    public string? CurrentLanguage { get; private set; }

    protected override void Awake()
    {
        if (instance == null || instance.IsDestroyed || instance.Scene.Manager != Scene.Manager)
        {
            instance = this;
            DontDestroyOnLoad(GameObject);
        }
    }

    protected override void Start()
    {
        if (instance == this) LoadLanguage(Runtime.Settings.GetString(LANG_KEY, DEFAULT_LANGUAGE));
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The phrase for <paramref name="key"/> of the current manager; see <see cref="Lookup"/>.</summary>
    public static string Translate(string key, bool returnKeyIfNull = false) =>
        instance != null ? instance.Lookup(key, returnKeyIfNull) : (returnKeyIfNull ? key : "");

    /// <summary>The phrase for <paramref name="key"/>, or <paramref name="fallback"/> when there is none (texts of the shell itself).</summary>
    public static string TranslateOr(string key, string fallback) => Translate(key) is { Length: > 0 } t ? t : fallback;

    /// <summary>The phrase for <paramref name="key"/> ignoring case; when missing, the key itself if asked for, else "".</summary>
    public string Lookup(string key, bool returnKeyIfNull = false)
    {
        if (phrases != null && key != null && phrases.TryGetValue(key.ToLowerInvariant(), out var text)) return text;
        return returnKeyIfNull ? key ?? "" : "";
    }

    /// <summary>Stores the choice under "lang", then loads that language.</summary>
    public void SelectLanguage(string langCode)
    {
        Runtime.Settings.SetString(LANG_KEY, langCode);
        LoadLanguage(langCode);
    }

    /// <summary>Loads the pack of <paramref name="langCode"/> (English when it is missing or broken) and fires <see cref="translationAvailable"/>.</summary>
    public void LoadLanguage(string langCode)
    {
        if (TryRead(langCode, out var loaded, out var problem))
        {
            Use(langCode, loaded);
            return;
        }
        if (langCode != DEFAULT_LANGUAGE)
        {
            log.LogWarning("Phrase pack '{Lang}' {Problem}; showing English instead", langCode, problem);
            if (TryRead(DEFAULT_LANGUAGE, out loaded, out var englishProblem))
            {
                Use(DEFAULT_LANGUAGE, loaded);
                return;
            }
            problem = englishProblem;
        }
        // Without even the English pack the labels keep what they show; the fault is the installation's.
        log.LogError("Phrase pack '{Lang}' {Problem}; texts stay untranslated", DEFAULT_LANGUAGE, problem);
    }

    /// <summary>The languages shipped, by their codes, sorted.</summary>
    public IReadOnlyList<string> AvailableLanguages()
    {
        string folder = Path.Combine(assets.Root, TRANSLATIONS_FOLDER);
        if (!Directory.Exists(folder)) return [];
        return Directory.GetFiles(folder, "*.json").Select(f => Path.GetFileNameWithoutExtension(f)).Order(StringComparer.Ordinal).ToList();
    }

    private void Use(string langCode, Dictionary<string, string> loaded)
    {
        phrases = loaded;
        CurrentLanguage = langCode;
        translationAvailable?.Invoke();
    }

    private bool TryRead(string langCode, out Dictionary<string, string> loaded, out string problem)
    {
        loaded = new Dictionary<string, string>(StringComparer.Ordinal);
        problem = "";
        if (string.IsNullOrWhiteSpace(langCode) || langCode.Any(c => !char.IsAsciiLetterOrDigit(c) && c != '-' && c != '_'))
        {
            problem = "is not a language code";
            return false;
        }
        string text;
        try
        {
            text = assets.ReadText(TRANSLATIONS_FOLDER + "/" + langCode + ".json");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e is FileNotFoundException or DirectoryNotFoundException ? "is missing" : "cannot be read: " + e.Message;
            return false;
        }
        PhrasePack? pack;
        try
        {
            pack = JsonSerializer.Deserialize<PhrasePack>(text);
        }
        catch (JsonException e)
        {
            problem = $"is not a valid phrase pack (line {e.LineNumber + 1}): {e.Message}";
            return false;
        }
        if (pack?.phrases == null)
        {
            problem = "has no \"phrases\" array";
            return false;
        }
        foreach (var p in pack.phrases)
        {
            if (p?.key == null || p.value == null) continue;
            // A repeated key keeps its first text: the pack's author sees the warning and the screen stays stable.
            if (!loaded.TryAdd(p.key.ToLowerInvariant(), p.value))
                log.LogWarning("Phrase pack '{Lang}' repeats the key '{Key}'; the first text is used", langCode, p.key);
        }
        return true;
    }
}
