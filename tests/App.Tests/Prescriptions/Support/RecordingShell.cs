/*
 * Stands in for the application shell by writing down each request in a list or counter, so a test
 * can compare what the screens asked for, and in which order. Nothing is carried out: questions
 * wait with their callbacks until a test runs one, and plays, links and navigations are just
 * noted. Translations come from a table the test fills, and settings live in a memory store that
 * tests can seed and read.
 */
using Movra.App.Screens.Prescriptions;
using Movra.Common.Settings;

namespace Movra.App.Tests.Prescriptions.Support;

/// <summary>A shell that remembers what the screens asked of it; its phrases are a table the test fills.</summary>
public sealed class RecordingShell : IPrscShell
{
    public sealed record Message(string Text, bool Extra, bool Sound);
    public sealed record Question(string Text, Action? Confirm, Action? Cancel, bool Extra);

    /// <summary>
    /// Keys match whatever their letter case. The table is refilled in place, never replaced, so
    /// this comparer survives a language change.
    /// </summary>
    public Dictionary<string, string> Phrases { get; } = new(StringComparer.OrdinalIgnoreCase);
    public List<Message> Messages { get; } = new();
    public List<Question> Questions { get; } = new();
    public List<string> Navigations { get; } = new();
    public List<string> Plays { get; } = new();
    public List<string> Urls { get; } = new();
    public List<string?> Difficulties { get; } = new();
    public List<string> RobotExercises { get; } = new();
    public int Clicks { get; set; }
    public int Quits { get; private set; }
    public int ScanRequests { get; private set; }
    public MemorySettingsStore Store { get; } = new();
    /// <summary>
    /// The same object as Store, so values a test seeds there are what the screens read.
    /// </summary>
    public ISettingsStore Settings => Store;

    public event Action? TranslationAvailable;

    /// <summary>
    /// An unknown key gives an empty string, or the key itself when returnKeyIfNull is true.
    /// </summary>
    public string Translate(string key, bool returnKeyIfNull = false) =>
        Phrases.TryGetValue(key, out var p) ? p : returnKeyIfNull ? key : "";

    /// <summary>Gives each key a phrase equal to the key, so messages can be compared by key.</summary>
    public void EchoKeys(params string[] keys)
    {
        foreach (var k in keys) Phrases[k] = k;
    }

    /// <summary>Swaps the phrase table, as a language change does.</summary>
    public void ChangeLanguage(Dictionary<string, string> phrases)
    {
        Phrases.Clear();
        foreach (var (k, v) in phrases) Phrases[k] = v;
        // Raised after the table is refilled, so handlers that translate again get the new
        // phrases.
        TranslationAvailable?.Invoke();
    }

    public void CreateAlertBox(string message, bool createExtraBox, bool sfx) => Messages.Add(new(message, createExtraBox, sfx));
    /// <summary>
    /// The overload taking callbacks records a question, the other a plain message.
    /// </summary>
    public void CreateAlertBox(string message, Action? confirmAction, Action? cancelAction, bool createExtraBox) =>
        Questions.Add(new(message, confirmAction, cancelAction, createExtraBox));
    public void Click() => Clicks++;
    public void NavigateAdditive(string sceneName) => Navigations.Add(sceneName);
    /// <summary>
    /// Both roads share one list, so a test sees which was taken and in what order.
    /// </summary>
    public void TryPlaySinglePlayer() => Plays.Add("single");
    public void TryPlayMultiPlayer() => Plays.Add("multi");
    public void OpenUrl(string url) => Urls.Add(url);
    public void Quit() => Quits++;
    public void SetDifficulty(string? difficulty) => Difficulties.Add(difficulty);
    public void SetRobotExercise(string exerciseId) => RobotExercises.Add(exerciseId);
    public void RestartScanIfDisconnected() => ScanRequests++;

    /// <summary>Answers yes to the last question asked.</summary>
    public void ConfirmLast() => Questions[^1].Confirm?.Invoke();
}
