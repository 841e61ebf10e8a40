/*
 * Pins down how JsonSettingsStore and SaveGameStore behave across a restart, which the tests
 * imitate by opening a second store on the same path. Settings reach the disk on Save(), while the
 * save game is expected there after a Save call per key, with no separate flush. Both stores are
 * also given unreadable files and must keep the content aside, log a warning and go on with
 * defaults. xUnit builds a new StoreTests for each test, so the temp folder and the captured log
 * lines are not shared between tests, but AppLog.Factory is static and has to be set and cleared
 * around each one.
 */
using Microsoft.Extensions.Logging;
using Movra.Common.Logging;
using Movra.Engine.Storage;

namespace Movra.Engine.Tests.Storage;

public sealed class StoreTests : IDisposable
{
    private readonly TempDir dir = new();
    private readonly CapturingLoggerProvider logs = new();

    /// <summary>
    /// Set before a test body opens a store, so that warnings written while a constructor reads the
    /// file are captured too.
    /// </summary>
    public StoreTests() => AppLog.Factory = logs;

    public void Dispose()
    {
        AppLog.Factory = null!;
        dir.Dispose();
    }

    [Fact]
    public void Settings_come_back_after_a_restart_with_their_kinds()
    {
        var path = dir.File("settings.json");
        var store = new JsonSettingsStore(path);
        store.SetInt("first-opening", 1);
        store.SetFloat("volume", 1f);       // whole, but still a decimal
        store.SetString("lang", "de");
        store.SetString("autoMode", "gone");
        store.DeleteKey("autoMode");
        store.Save();

        var again = new JsonSettingsStore(path);

        Assert.Equal(1, again.GetInt("first-opening"));
        // The default of -1 differs from the stored 1, so a lost key or a wrong kind cannot pass
        // unnoticed.
        Assert.Equal(1f, again.GetFloat("volume", -1f));
        Assert.Equal(-1, again.GetInt("volume", -1)); // a decimal is not read as a whole number
        Assert.Equal("de", again.GetString("lang"));
        Assert.False(again.HasKey("autoMode"));
        Assert.False(File.Exists(path + ".tmp"));
        Assert.Empty(Directory.GetFiles(dir.Path, "*.tmp"));
    }

    [Fact]
    public void Unsaved_settings_are_not_on_disk_and_an_unchanged_store_does_not_rewrite_the_file()
    {
        var path = dir.File("settings.json");
        var store = new JsonSettingsStore(path);
        store.SetInt("lang", 1);
        Assert.False(File.Exists(path));

        store.Save();
        var written = File.GetLastWriteTimeUtc(path);
        // Moving the timestamp back an hour makes a rewrite visible even when both saves fall
        // within the same clock tick.
        File.SetLastWriteTimeUtc(path, written.AddHours(-1));
        store.SetInt("lang", 1); // same value: nothing changed
        store.Save();
        Assert.Equal(written.AddHours(-1), File.GetLastWriteTimeUtc(path));
    }

    public static TheoryData<string> CorruptContents => new()
    {
        "{ \"int\": { \"lang\": ",   // cut off mid-write
        "not json at all",
        "{ \"int\": { \"lang\": \"text\" } }", // wrong kind
        "",
    };

    [Theory, MemberData(nameof(CorruptContents))]
    public void A_corrupted_settings_file_is_kept_aside_with_a_warning_and_defaults_are_used(string content)
    {
        var path = dir.File("settings.json");
        File.WriteAllText(path, content);

        var store = new JsonSettingsStore(path);

        // 7 occurs nowhere in the contents, so getting it back proves the default was used.
        Assert.Equal(7, store.GetInt("lang", 7));
        Assert.False(File.Exists(path));
        Assert.NotNull(store.CorruptFileKeptAs);
        Assert.Equal(content, File.ReadAllText(store.CorruptFileKeptAs!));
        var warning = Assert.Single(logs.Lines, l => l.Level == LogLevel.Warning && l.Category == nameof(JsonSettingsStore));
        Assert.Contains("kept as " + store.CorruptFileKeptAs, warning.Message);

        // After the corruption the store must still be writable at the path it was given.
        store.SetInt("lang", 2);
        store.Save();
        Assert.Equal(2, new JsonSettingsStore(path).GetInt("lang"));
    }

    [Fact]
    public void The_save_game_keeps_the_runner_values_with_their_types_in_readable_json()
    {
        var path = dir.File("savegame.json");
        var store = new SaveGameStore(path);
        store.Save(SaveGameKeys.Coin, 12);
        store.Save(SaveGameKeys.AudioEnabled, false);
        store.Save(SaveGameKeys.LastScore, 31.5f);
        store.Save(SaveGameKeys.HighScore, 120.25f);

        var again = new SaveGameStore(path);

        Assert.Equal(12, again.Load(SaveGameKeys.Coin, 0));
        Assert.False(again.Load(SaveGameKeys.AudioEnabled, true));
        Assert.Equal(31.5f, again.Load(SaveGameKeys.LastScore, 0f));
        Assert.Equal(120.25f, again.Load(SaveGameKeys.HighScore, 0f));
        Assert.True(again.Load("missing", true));
        // The type of the default decides what is read: an int default on a stored bool yields -1,
        // not 0 for false.
        Assert.Equal(-1, again.Load(SaveGameKeys.AudioEnabled, -1)); // wrong type gives the default
        // The space after the colon is part of the check, so switching to compact JSON would fail
        // here.
        Assert.Contains("\"coin\": 12", File.ReadAllText(path));
    }

    [Fact]
    public void A_corrupted_save_game_is_kept_aside_and_the_store_starts_empty()
    {
        var path = dir.File("savegame.json");
        File.WriteAllText(path, "[1, 2");

        var store = new SaveGameStore(path);

        Assert.Equal(0, store.Load(SaveGameKeys.Coin, 0));
        Assert.True(File.Exists(store.CorruptFileKeptAs));
        Assert.Contains(logs.Lines, l => l.Level == LogLevel.Warning && l.Category == nameof(SaveGameStore));
    }
}
