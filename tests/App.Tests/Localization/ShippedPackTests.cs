/*
 * Reads the translation files as shipped and checks them against the key lists kept here, without
 * starting the app. Load turns one file into a dictionary with lower-case keys and fails on
 * repeats. The theory runs over the files found in the folder, so a new language is checked as
 * soon as its file is there, and a last test compares the key sets of the languages with English.
 */
using System.Text.Json;

namespace Movra.App.Tests.Localization;

/// <summary>The phrase packs shipped with the app: every key the screens and the catalogue ask for, in every language.</summary>
public sealed class ShippedPackTests
{
    /// <summary>
    /// The packs are read from the test's output folder, so they must be copied there by the build.
    /// </summary>
    private static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "assets", "Translations");

    /// <summary>
    /// Keys are lowered before they are looked up, so the spelling here may follow the screens, as
    /// in "Left Shoulder". A key added here must be added to the packs of all languages.
    /// </summary>
    public static readonly string[] RequiredKeys =
    [
        "welcome-title", "client-list-title", "Add New Client", "playing-goals-title", "let-play-title", "exercise-details-title",
        "new-prescription-title", "new-prescription-title-1", "new-prescription-title-2", "new-prescription-title-3", "suggested-games-title",
        "logout-alert", "quit-alert", "hardware-btn-exit-alert",
        "select-joint-alert", "select-movement-alert", "fill-title-alert", "fill-goal-alert", "measure-rom-alert", "daily-time-x-min",
        "forgiveness", "x-mins", "x-secs", "x-reps", "total-time", "total-reps", "best-score-x", "Mon", "Tue", "Wed", "Thu", "Fri", "Sat", "Sun",
        "clinician-message-title",
        "connect-to-net-alert", "incorrect-user-alert", "fill-username-alert", "fill-fname-alert", "fill-lname-alert", "enter-age-alert",
        "do-confirm", "username", "name", "age", "new-client-btn",
        "bluetooth-turn-on-alert", "location-access-alert", "device-turn-on-alert", "device-name-x",
        "pos-automatic-desc", "pos-connection-failed-desc", "pos-ready-desc", "pos-set-start-desc", "pos-set-end-desc",
        // joints as shown, the seeded movements and workouts
        "Left Shoulder", "Right Elbow", "Left Fingers", "Right Knee", "Neck", "Back", "Shoulder", "Ankle",
        "Extension-Flexion", "Abduction-Adduction", "Horizontal Abduction-Adduction", "Circumduction", "External-Internal Rotation",
        "Pronation-Supination", "Ulnar-Radial Deviation", "Eversion-Inversion", "Plantar-Dorsi Flexion", "Rotation", "Lateral Flexion", "Open Play",
        "Arm and Shoulder", "Wrist and Hand", "Leg",
    ];

    /// <summary>
    /// Phrases that take a value and so need "{0}". Entries must be in lower case and also stand in
    /// RequiredKeys, because the check looks them up in the pack as written.
    /// </summary>
    public static readonly string[] WithValue = ["daily-time-x-min", "forgiveness", "x-mins", "x-secs", "x-reps", "total-time", "total-reps", "best-score-x", "device-name-x"];

    /// <summary>
    /// Lowering the keys makes "Mon" and "mon" the same key, so a pair that differs only in case
    /// fails as repeated.
    /// </summary>
    private static Dictionary<string, string> Load(string lang)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Folder, lang + ".json")));
        var result = new Dictionary<string, string>();
        foreach (var p in doc.RootElement.GetProperty("phrases").EnumerateArray())
            Assert.True(result.TryAdd(p.GetProperty("key").GetString()!.ToLowerInvariant(), p.GetProperty("value").GetString()!), "repeated key in " + lang);
        return result;
    }

    public static TheoryData<string> Languages() => new(Directory.GetFiles(Folder, "*.json").Select(Path.GetFileNameWithoutExtension)!);

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_pack_holds_every_required_key_once_with_the_placeholders_in_place(string lang)
    {
        var pack = Load(lang);
        // Comparing with an empty list makes a failure print the offending keys. This check has to
        // come first: the next one indexes the pack and would throw on a missing key instead of
        // naming it.
        Assert.Equal([], RequiredKeys.Where(k => !pack.ContainsKey(k.ToLowerInvariant())).ToArray());
        Assert.Equal([], WithValue.Where(k => !pack[k].Contains("{0}")).ToArray());
        Assert.Equal([], pack.Where(p => p.Value.Trim().Length == 0).Select(p => p.Key).ToArray());
    }

    [Fact]
    public void English_and_at_least_one_more_language_are_shipped_with_the_same_keys()
    {
        var english = Load("en");
        var others = Directory.GetFiles(Folder, "*.json").Select(f => Path.GetFileNameWithoutExtension(f)).Where(l => l != "en").ToList();
        // Without this the loop below would pass with no second language at all.
        Assert.NotEmpty(others);
        // Sorted key lists are compared whole, so a key that only the other language has fails
        // just like one it lacks.
        foreach (var lang in others)
            Assert.Equal(english.Keys.Order(), Load(lang).Keys.Order());
    }
}
