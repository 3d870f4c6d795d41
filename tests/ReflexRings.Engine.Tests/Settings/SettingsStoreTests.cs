/*
 * Checks the layered settings store: overrides for the current run lie over the player's file,
 * which lies over the operator's file, and saving writes only the player's layer. Tests write the
 * files by hand, open the store on them, and check the values read back or the JSON that Save
 * leaves. The log counts complaints, so a test can tell quiet handling from reported trouble.
 * xUnit builds a new instance for each test, so neither the folder nor the log is shared.
 */
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using ReflexRings.Engine;
using Xunit;

namespace ReflexRings.Engine.Tests.Settings;

/// <summary>
/// Being a record gives it equality by value, which the round-trip test relies on to compare a
/// reloaded placement.
/// </summary>
public sealed record Placement(int Width, int Height, int? X = null, int? Y = null);

[JsonSerializable(typeof(Placement))]
internal sealed partial class SettingsTestJson : JsonSerializerContext;

public sealed class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// The random part keeps tests that run at the same time out of each other's files.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "reflex-settings-" + Guid.NewGuid().ToString("N"));
    private readonly Log _log = new();

    public SettingsStoreTests() => Directory.CreateDirectory(_folder);

    private string PlayerPath => Path.Combine(_folder, "settings.json");

    private string OperatorPath => Path.Combine(_folder, "operator.json");

    /// <summary>
    /// xUnit calls this after failed tests too. The delete is recursive because tests leave backup
    /// files and a data folder behind.
    /// </summary>
    public void Dispose()
    {
        _log.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void Command_line_beats_player_file_which_beats_operator_file()
    {
        // The keys are spread so that each layer wins once: "rankServer" is only here, "language"
        // is also in the player's file, and "ads" is in both files and overridden.
        File.WriteAllText(OperatorPath, """{ "rankServer": "http://op:1", "language": "ko", "ads": "off" }""");
        File.WriteAllText(PlayerPath, """{ "language": "en", "ads": "fail" }""");
        var store = SettingsStore.Open(PlayerPath, OperatorPath, _log);
        store.Override("ads", JsonValue.Create("test"));

        Assert.Equal("http://op:1", store.GetString("rankServer"));
        Assert.Equal("en", store.GetString("language"));
        Assert.Equal("test", store.GetString("ads"));
        Assert.Null(store.GetString("missing"));
        // Reading a key that no layer has is normal and must not be logged.
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Save_keeps_keys_this_program_does_not_know_and_leaves_out_overrides_and_operator_values()
    {
        File.WriteAllText(OperatorPath, """{ "rankServer": "http://op:1" }""");
        // The comment and the trailing comma are not strict JSON, so this also checks that the
        // store accepts hand-edited files.
        File.WriteAllText(PlayerPath, """
            // written by hand
            { "muted": true, "someday": { "nested": [1, 2] }, "fullscreen": false, }
            """);
        var store = SettingsStore.Open(PlayerPath, OperatorPath, _log);
        store.Override("language", JsonValue.Create("ko"));
        store.Set("fullscreen", true);
        store.Set("window", new Placement(600, 900, 10, 20), SettingsTestJson.Default.Placement);

        Assert.True(store.Save());

        // Parsed with the default options, which refuse comments and trailing commas, so the saved
        // file must be strict JSON.
        var saved = JsonNode.Parse(File.ReadAllText(PlayerPath))!.AsObject();
        Assert.True(saved["muted"]!.GetValue<bool>());
        Assert.Equal(2, saved["someday"]!["nested"]![1]!.GetValue<int>());
        Assert.True(saved["fullscreen"]!.GetValue<bool>());
        Assert.Equal(600, saved["window"]!["Width"]!.GetValue<int>());
        Assert.False(saved.ContainsKey("language"));
        Assert.False(saved.ContainsKey("rankServer"));
        Assert.False(File.Exists(PlayerPath + ".tmp"));

        // Opened without an operator file, so these values can only come from the player's file.
        var again = SettingsStore.Open(PlayerPath, null, _log);
        Assert.Equal(new Placement(600, 900, 10, 20), again.Get("window", SettingsTestJson.Default.Placement));
        Assert.True(again.GetBool("fullscreen"));
    }

    /// <summary>
    /// The cases are text that is not JSON, valid JSON whose root is an array or a string, and an
    /// empty file. Only an object at the root is usable.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("\"text\"")]
    [InlineData("")]
    public void A_broken_file_gives_one_log_line_and_the_defaults_and_is_kept_aside_on_save(string text)
    {
        File.WriteAllText(PlayerPath, text);
        var store = SettingsStore.Open(PlayerPath, null, _log);

        Assert.Null(store.GetString("language"));
        Assert.Single(_log.Lines);
        Assert.Contains(PlayerPath, _log.Lines[0]);

        store.Set("fullscreen", true);
        Assert.True(store.Save());
        // Saving replaces the file, so its unreadable text has to survive under another name for
        // the user to recover.
        Assert.Equal(text, File.ReadAllText(PlayerPath + ".broken"));
        Assert.True(SettingsStore.Open(PlayerPath, null, _log).GetBool("fullscreen"));
    }

    [Fact]
    public void A_value_of_the_wrong_type_counts_as_absent_with_one_line_per_key()
    {
        File.WriteAllText(PlayerPath, """{ "fullscreen": "yes", "language": 3, "window": 5, "scale": 2.0, "count": 2.5 }""");
        var store = SettingsStore.Open(PlayerPath, null, _log);

        Assert.Null(store.GetBool("fullscreen"));
        Assert.Null(store.GetBool("fullscreen"));
        Assert.Null(store.GetString("language"));
        Assert.Null(store.Get("window", SettingsTestJson.Default.Placement));
        // 2.0 has no fraction and counts as an integer, while 2.5 below does not, although
        // GetNumber reads it.
        Assert.Equal(2, store.GetInt("scale"));
        Assert.Null(store.GetInt("count"));
        Assert.Equal(2.5, store.GetNumber("count"));
        // One line each for "fullscreen", "language", "window" and "count". The second read of
        // "fullscreen" adds none, and neither do the successful reads.
        Assert.Equal(4, _log.Lines.Count);
    }

    [Fact]
    public void A_value_set_by_the_program_replaces_this_runs_override_and_remove_shows_the_operators_again()
    {
        File.WriteAllText(OperatorPath, """{ "language": "ko" }""");
        var store = SettingsStore.Open(PlayerPath, OperatorPath, _log);
        store.Override("language", JsonValue.Create("en"));
        // Set must also drop the override, which would otherwise go on hiding the new value as the
        // higher layer.
        store.Set("language", "ko-player");
        Assert.Equal("ko-player", store.GetString("language"));

        // With the override already gone, removing the player's value leaves only the operator's
        // "ko".
        store.Remove("language");
        Assert.Equal("ko", store.GetString("language"));
    }

    [Fact]
    public void A_missing_file_is_quiet_and_an_unwritable_folder_fails_save_with_a_log_line()
    {
        // A path below an ordinary file can be neither read nor created, so Save fails without the
        // test having to change permissions. Opening just sees a missing file.
        var blocker = Path.Combine(_folder, "file-not-folder");
        File.WriteAllText(blocker, "x");
        var store = SettingsStore.Open(Path.Combine(blocker, "settings.json"), null, _log);
        Assert.Empty(_log.Lines);

        store.Set("fullscreen", true);
        // The failure comes back as false with one log line, not as an exception.
        Assert.False(store.Save());
        Assert.Single(_log.Lines);
    }

    [Fact]
    public void The_headless_host_keeps_its_settings_in_its_data_folder()
    {
        var data = Path.Combine(_folder, "data");
        // The first host is disposed before the second opens the same folder, so the value has to
        // come from disk.
        using (var host = new HeadlessHost(data))
        {
            host.World.Settings.Set("muted", true);
            Assert.True(host.World.Settings.Save());
        }
        using var again = new HeadlessHost(data);
        Assert.True(again.World.Settings.GetBool("muted"));
        Assert.True(File.Exists(Path.Combine(data, SettingsStore.FileName)));
    }
}
