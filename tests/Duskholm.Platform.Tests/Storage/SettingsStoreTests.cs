using Duskholm.Platform;

namespace Duskholm.Platform.Tests.Storage;

public sealed class SettingsStoreTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("duskholm-settings-").FullName;
    readonly List<string> _warnings = [];

    public SettingsStoreTests()
    {
        Engine.Reset();
        Log.EchoToStderr = false;
        Log.Written += (level, m) => { if (level == LogLevel.Warning) _warnings.Add(m); };
    }

    string FilePath => Path.Combine(_dir, "settings.json");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Ints_and_floats_survive_a_restart_with_their_types()
    {
        var store = new SettingsStore(FilePath);
        store.SetInt("level", 4);
        store.SetFloat("AudioVolume", 1f);
        store.SetFloat("RotateSpeed", 7.25f);

        var again = new SettingsStore(FilePath);
        Assert.Equal(4, again.GetInt("level", 1));
        Assert.Equal(1f, again.GetFloat("AudioVolume", 0.5f));
        Assert.Equal(7.25f, again.GetFloat("RotateSpeed", 12f));
        // A float key read as an int is not an int key.
        Assert.Equal(-3, again.GetInt("AudioVolume", -3));
    }

    [Fact]
    public void Missing_keys_give_the_readers_default_or_zero_and_keys_are_case_sensitive()
    {
        var store = new SettingsStore(FilePath);
        store.SetInt("level", 3);
        Assert.Equal(-1, store.GetInt("cgl", -1));
        Assert.Equal(0, store.GetInt("cgl"));
        Assert.Equal(0f, store.GetFloat("RotateSpeed"));
        Assert.Equal(1, store.GetInt("Level", 1));
    }

    [Theory]
    [InlineData("{\"level\": 3, \"cgl\"")]
    [InlineData("not json at all")]
    [InlineData("[1, 2]")]
    [InlineData("{\"level\": \"three\"}")]
    [InlineData("")]
    public void A_corrupt_or_truncated_file_is_set_aside_with_a_warning_and_defaults_are_used(string content)
    {
        File.WriteAllText(FilePath, content);
        var store = new SettingsStore(FilePath);

        Assert.Equal(1, store.GetInt("level", 1));
        Assert.Single(_warnings);
        var aside = Assert.Single(Directory.GetFiles(_dir, "settings.json.corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));

        store.SetInt("level", 2);
        Assert.Equal(2, new SettingsStore(FilePath).GetInt("level", 1));
    }

    [Fact]
    public void A_failed_write_leaves_the_previous_file_intact()
    {
        var good = new SettingsStore(FilePath);
        good.SetInt("level", 5);
        var before = File.ReadAllText(FilePath);

        var failing = new SettingsStore(FilePath, (path, bytes) =>
        {
            using (var f = File.OpenWrite(path + ".tmp")) f.Write(bytes, 0, bytes.Length / 2);
            throw new IOException("disk full");
        });
        failing.SetInt("level", 6);

        Assert.Equal(before, File.ReadAllText(FilePath));
        Assert.Equal(5, new SettingsStore(FilePath).GetInt("level", 1));
        Assert.Equal(6, failing.GetInt("level", 1));
        Assert.Contains(_warnings, w => w.Contains("disk full", StringComparison.Ordinal));
    }

    [Fact]
    public void Each_write_keeps_the_previous_file_as_bak()
    {
        var store = new SettingsStore(FilePath);
        store.SetInt("level", 1);
        store.SetInt("level", 2);
        Assert.Equal(1, new SettingsStore(FilePath + ".bak").GetInt("level", 0));
        Assert.False(File.Exists(FilePath + ".tmp"));
    }
}
