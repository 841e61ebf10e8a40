using Movra.App.Sound;

namespace Movra.App.Localization;

/// <summary>The language button: chooses a language and clicks.</summary>
public static class TranslationSelector
{
    /// <summary>Selects <paramref name="langCode"/> on the translation manager, then requests the click sound.</summary>
    public static void SelectLanguage(string langCode)
    {
        TranslationManager.instance?.SelectLanguage(langCode);
        MovraAudioManager.Click();
    }
}
