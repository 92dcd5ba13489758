using Skyward.Platform.Core;
using Skyward.Platform.Diagnostics;
using Skyward.Platform.Storage;

namespace Skyward.Platform.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "skyward-prefs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    [Fact]
    public void Values_survive_a_save_and_a_fresh_load_by_kind()
    {
        var store = new PreferenceStore(_dir);
        store.SetInt("gold", 1250);
        store.SetInt("negative", int.MinValue);
        store.SetFloat("GameMusicValue", 0.1f);
        store.SetFloat("tiny", 1.17549435E-38f);
        store.SetString("name", "飞行员 \"ace\"\n");
        store.SetString("empty", "");
        store.SetInt("gone", 1);
        store.DeleteKey("gone");
        store.Save();
        Assert.False(store.Dirty);

        var again = new PreferenceStore(_dir);
        Assert.Equal(1250, again.GetInt("gold"));
        Assert.Equal(int.MinValue, again.GetInt("negative"));
        Assert.Equal(0.1f, again.GetFloat("GameMusicValue"));
        Assert.Equal(1.17549435E-38f, again.GetFloat("tiny"));
        Assert.Equal("飞行员 \"ace\"\n", again.GetString("name"));
        Assert.True(again.HasKey("empty"));
        Assert.False(again.HasKey("gone"));
        // a key read as another kind gives the default, as the game's store does
        Assert.Equal(7, again.GetInt("name", 7));
        Assert.Equal("x", again.GetString("gold", "x"));
    }

    [Fact]
    public void The_engine_saves_unsaved_preferences_when_it_shuts_down()
    {
        using (var engine = new Engine(new EngineOptions { DataDirectory = _dir }))
            PlayerPrefs.SetInt("executionCount", 3);
        using var next = new Engine(new EngineOptions { DataDirectory = _dir });
        Assert.Equal(3, PlayerPrefs.GetInt("executionCount"));
    }

    [Theory]
    [InlineData("{not json")]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("""{"gold": 5}""")]
    [InlineData("""{"gold": {"int": "lots"}}""")]
    [InlineData("""{"gold": {"int": 1.5}}""")]
    [InlineData("""{"gold": {"colour": 1}}""")]
    [InlineData("""{"gold": {"int": 1, "text": "x"}}""")]
    public void An_unreadable_file_is_kept_aside_logged_and_defaults_load(string content)
    {
        Directory.CreateDirectory(_dir);
        var path = Path.Combine(_dir, PreferenceStore.FileName);
        File.WriteAllText(path, content);
        var log = new LogBook(echo: false);

        var store = new PreferenceStore(_dir, log);

        Assert.False(store.HasKey("gold"));
        Assert.Equal(100, store.GetInt("gold", 100));
        var aside = Assert.Single(Directory.GetFiles(_dir, PreferenceStore.FileName + ".corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.False(File.Exists(path));
        var error = Assert.Single(log.Errors);
        Assert.Contains("unreadable", error);
        Assert.Contains(aside, error);

        store.SetInt("gold", 1);
        store.Save();
        Assert.Equal(1, new PreferenceStore(_dir).GetInt("gold"));
        Assert.True(File.Exists(aside)); // the bad copy is still there for the player to recover
    }
}
