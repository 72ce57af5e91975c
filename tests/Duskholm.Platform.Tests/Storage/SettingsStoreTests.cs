/*
 * Checks that stored ints and floats survive restarts, and what happens when the file is damaged,
 * unreadable, impossible to write or not a file at all. Most tests save through one store, disturb
 * the folder or the file access, and open another store on the same path to see what is recovered.
 * A save replaces the main file and keeps the previous one as .bak, which is the source for
 * recovery. Failures show up as warnings, collected from the static log, and not as exceptions.
 * Each test works in its own temporary folder, deleted afterwards.
 */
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
        // A float with a whole value is the telling case. If its type were lost in the file, it
        // could come back as an int, and the last assertion would get 1 instead of -3.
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
        // Differs from the stored key only in case, so the reader's default comes back and not 3.
        Assert.Equal(1, store.GetInt("Level", 1));
    }

    [Theory]
    [InlineData("{\"level\": 3, \"cgl\"")]
    [InlineData("not json at all")]
    [InlineData("[1, 2]")]
    [InlineData("")]
    public void A_corrupt_or_truncated_file_is_set_aside_with_a_warning_and_defaults_are_used(string content)
    {
        File.WriteAllText(FilePath, content);
        var store = new SettingsStore(FilePath);

        Assert.Equal(1, store.GetInt("level", 1));
        Assert.Equal(2, _warnings.Count); // set aside, and no .bak to recover from
        var aside = Assert.Single(Directory.GetFiles(_dir, "settings.json.corrupt-*"));
        // The damaged text is kept unchanged under the new name, so nothing the file held is lost.
        Assert.Equal(content, File.ReadAllText(aside));

        // With the old file out of the way, the path is free and saving works again.
        store.SetInt("level", 2);
        Assert.Equal(2, new SettingsStore(FilePath).GetInt("level", 1));
    }

    [Fact]
    public void A_failed_write_leaves_the_previous_file_intact()
    {
        var good = new SettingsStore(FilePath);
        good.SetInt("level", 5);
        var before = File.ReadAllText(FilePath);

        // Writes half the bytes to the .tmp and throws, as a full disk would. The main file is not
        // touched by this writer, so it has to stay as it was.
        var failing = new SettingsStore(FilePath, (path, bytes) =>
        {
            using (var f = File.OpenWrite(path + ".tmp")) f.Write(bytes, 0, bytes.Length / 2);
            throw new IOException("disk full.");
        });
        failing.SetInt("level", 6);

        Assert.Equal(before, File.ReadAllText(FilePath));
        Assert.Equal(5, new SettingsStore(FilePath).GetInt("level", 1));
        // The failed save costs only the disk copy: the store goes on with 6 in memory, while a
        // store opened anew reads 5.
        Assert.Equal(6, failing.GetInt("level", 1));
        Assert.Contains(_warnings, w => w.Contains("disk full. The previous file is kept", StringComparison.Ordinal));
    }

    [Fact]
    public void Each_write_keeps_the_previous_file_as_bak()
    {
        var store = new SettingsStore(FilePath);
        store.SetInt("level", 1);
        store.SetInt("level", 2);
        // The first save had nothing to keep, and the second kept the file holding 1. The .bak has
        // the same format, so a store can be opened on it directly.
        Assert.Equal(1, new SettingsStore(FilePath + ".bak").GetInt("level", 0));
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_moved_aside_never_written_over_and_the_bak_is_used()
    {
        var store = new SettingsStore(FilePath);
        store.SetInt("level", 6);
        store.SetInt("level", 7);
        var unreadable = File.ReadAllText(FilePath);

        // Only reading the main path fails. The .bak still reads normally.
        var reopened = new SettingsStore(new StoredFile(FilePath)
        {
            ReadBytes = p => p == FilePath ? throw new IOException("Input/output error") : File.ReadAllBytes(p),
        });
        // The latest value, 7, is in the file that cannot be read, so the .bak gives the one
        // before it.
        Assert.Equal(6, reopened.GetInt("level", 1));
        Assert.Contains(_warnings, w => w.Contains("Input/output error", StringComparison.Ordinal));
        // Saves several times, since a later save could still damage what the first one spared,
        // either the file moved aside or the .bak.
        for (var i = 0; i < 3; i++) reopened.SetInt("cgl", i);

        var aside = Assert.Single(Directory.GetFiles(_dir, "settings.json.unreadable-*"));
        Assert.Equal(unreadable, File.ReadAllText(aside));
        Assert.Equal(6, new SettingsStore(FilePath + ".bak").GetInt("level", 1));
        // The new main file combines the level recovered from the .bak with the last value of the
        // loop, 2.
        Assert.Equal((6, 2), (new SettingsStore(FilePath).GetInt("level", 1), new SettingsStore(FilePath).GetInt("cgl", 0)));
    }

    [Fact]
    public void A_file_that_can_be_neither_read_nor_moved_is_left_as_it_is_and_nothing_is_saved()
    {
        var store = new SettingsStore(FilePath);
        store.SetInt("level", 6);
        store.SetInt("level", 7);
        var before = File.ReadAllBytes(FilePath);

        // The main file can be neither read nor moved away. Saving would replace content that
        // nobody has seen, so the store must give up saving altogether.
        var stuck = new SettingsStore(new StoredFile(FilePath)
        {
            ReadBytes = p => p == FilePath ? throw new UnauthorizedAccessException("Access denied") : File.ReadAllBytes(p),
            MoveFile = (_, _) => throw new IOException("Read-only file system"),
        });
        Assert.Equal(6, stuck.GetInt("level", 1)); // still plays on from the .bak
        stuck.SetInt("level", 8);
        stuck.SetInt("cgl", 1);

        Assert.Equal(before, File.ReadAllBytes(FilePath));
        Assert.Equal(6, new SettingsStore(FilePath + ".bak").GetInt("level", 1));
        // Two values were set but the warning appears once, so it is not repeated for each refused
        // save.
        Assert.Single(_warnings, w => w.StartsWith("Not saving", StringComparison.Ordinal));
    }

    [Fact]
    public void A_corrupt_file_with_a_good_bak_starts_from_the_bak_with_a_warning()
    {
        var store = new SettingsStore(FilePath);
        store.SetInt("level", 5);
        store.SetInt("level", 8);
        // Cuts the file off inside its second key. The entry for 8 looks complete, but broken JSON
        // is not salvaged in part, so the level comes from the .bak.
        File.WriteAllText(FilePath, "{\"level\": 8, \"cg");

        var reopened = new SettingsStore(FilePath);
        Assert.Equal(5, reopened.GetInt("level", 1));
        Assert.Contains(_warnings, w => w.StartsWith("Recovered", StringComparison.Ordinal));
        // Two saves, because the second turns the result of the first into the .bak. It must still
        // hold level 5, so neither save may have put the corrupt text there.
        reopened.SetInt("cgl", 1);
        reopened.SetInt("cgl", 2);
        Assert.Equal(5, new SettingsStore(FilePath + ".bak").GetInt("level", 1));
        Assert.Single(Directory.GetFiles(_dir, "settings.json.corrupt-*"));
    }

    // Each file holds "level": 4 and one bad entry; the bad one takes its default, "level" survives.
    [Theory]
    [InlineData("{\"AudioVolume\": 1e39, \"level\": 4}", "AudioVolume")]
    [InlineData("{\"AudioVolume\": -1e39, \"level\": 4}", "AudioVolume")]
    [InlineData("{\"RotateSpeed\": 1e400, \"level\": 4}", "RotateSpeed")]
    [InlineData("{\"cgl\": \"1\", \"level\": 4}", "cgl")]
    [InlineData("{\"level\": 4, \"karabin\": 3000000000}", "karabin")]
    [InlineData("{\"level\": 4, \"mode\": -2147483649}", "mode")]
    [InlineData("{\"level\": 4, \"axe\": null}", "axe")]
    [InlineData("{\"level\": 4, \"axe\": true}", "axe")]
    [InlineData("{\"level\": 4, \"axe\": [1]}", "axe")]
    [InlineData("\uFEFF{\"level\": 4}", null)]
    public void A_bad_entry_costs_only_that_entry_and_is_never_written_back(string content, string? bad)
    {
        // The encoder writes no byte order mark, so the one in the last row comes only from the
        // character in its text.
        File.WriteAllText(FilePath, content, new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
        var store = new SettingsStore(FilePath);
        Assert.Equal(4, store.GetInt("level", 1));
        if (bad != null)
        {
            // The entry counts as missing for both readers. For example, 3000000000 is above the
            // int maximum of 2147483647, and it is not offered as a float instead.
            Assert.Equal(-7, store.GetInt(bad, -7));
            Assert.Equal(-7f, store.GetFloat(bad, -7f));
            Assert.Single(_warnings, w => w.Contains($"\"{bad}\"", StringComparison.Ordinal));
        }
        else
        {
            Assert.Empty(_warnings);
        }

        // Forces the whole file to be written again. It must parse as JSON and still carry the
        // good entry.
        store.SetInt("cgl", 2);
        using var written = System.Text.Json.JsonDocument.Parse(File.ReadAllText(FilePath));
        Assert.Equal(4, written.RootElement.GetProperty("level").GetInt32());
        // One bad entry does not make the file corrupt, so nothing is set aside.
        Assert.Empty(Directory.GetFiles(_dir, "settings.json.corrupt-*"));
    }

    [Theory]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(float.NaN)]
    public void A_float_that_is_not_finite_is_never_stored(float value)
    {
        var store = new SettingsStore(FilePath);
        store.SetFloat("AudioVolume", 0.5f);
        // JSON has no number for NaN or infinity. The store refuses the value with a warning and
        // keeps 0.5 both in memory and in the file.
        store.SetFloat("AudioVolume", value);
        Assert.Equal(0.5f, store.GetFloat("AudioVolume", 1f));
        Assert.Equal(0.5f, new SettingsStore(FilePath).GetFloat("AudioVolume", 1f));
        Assert.Single(_warnings);
    }

    [Fact]
    public void Leftover_temp_files_are_removed_and_each_save_flushes_the_folder()
    {
        // Half an entry, as an interrupted save would leave it. Opening the store deletes it
        // without reading a level from it.
        File.WriteAllText(FilePath + ".tmp", "{\"level\": 9");
        var store = new SettingsStore(FilePath);
        Assert.False(File.Exists(FilePath + ".tmp"));

        var flushes = 0;
        // The event is static and can fire for other folders, so only this test's folder is
        // counted. Interlocked keeps the count right if it is raised on another thread.
        void Count(string dir) { if (dir == _dir) Interlocked.Increment(ref flushes); }
        StoredFile.DirectoryFlushed += Count;
        store.SetInt("level", 2);
        store.SetInt("level", 3);
        // A static event would otherwise keep the handler alive after the test.
        StoredFile.DirectoryFlushed -= Count;
        // One flush for each of the two saves, expected only on Linux.
        if (OperatingSystem.IsLinux()) Assert.Equal(2, flushes);
        Assert.Equal(["settings.json", "settings.json.bak"], Directory.GetFiles(_dir).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void A_folder_that_is_a_file_warns_when_saving_not_about_leftovers()
    {
        var notAFolder = Path.Combine(_dir, "plain-file");
        File.WriteAllText(notAFolder, "");
        // The parent of this path is a plain file, so nothing can exist below it. Opening must
        // accept that quietly, and the trouble is reported only once there is something to save.
        var store = new SettingsStore(Path.Combine(notAFolder, "settings.json"));
        Assert.DoesNotContain(_warnings, w => w.Contains("leftover", StringComparison.Ordinal));
        store.SetInt("level", 2);
        Assert.Contains(_warnings, w => w.Contains("Could not save", StringComparison.Ordinal));
        Assert.Equal(2, store.GetInt("level", 1));
    }

    // A folder where the file should be: said once and plainly, the folder and what is in it left alone,
    // the .bak (if any) read, and this session's changes kept in memory.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_folder_in_the_files_place_is_one_plain_warning_and_nothing_in_it_is_touched(bool withBak)
    {
        if (withBak) File.WriteAllText(FilePath + ".bak", "{\"level\": 5}");
        Directory.CreateDirectory(FilePath);
        File.WriteAllText(Path.Combine(FilePath, "notes.txt"), "mine");

        var store = new SettingsStore(FilePath);
        // Without a .bak the reader's default, 1, is returned.
        Assert.Equal(withBak ? 5 : 1, store.GetInt("level", 1));
        // Each of these changes would call for a save, yet the warning must still come only once.
        for (var i = 0; i < 3; i++) store.SetInt("cgl", i);

        Assert.Equal(2, store.GetInt("cgl", 0));
        // Recovery from the .bak has a message of its own, which is left out before exactly one
        // warning is required.
        var warning = Assert.Single(_warnings, w => w.Contains("settings.json", StringComparison.Ordinal) && !w.StartsWith("Recovered", StringComparison.Ordinal));
        Assert.Contains("is a folder", warning, StringComparison.Ordinal);
        Assert.Equal(["notes.txt"], Directory.GetFiles(FilePath).Select(Path.GetFileName));
        // GetFiles does not list folders, so the one named settings.json is absent here. What
        // remains shows that no .tmp or renamed file was left behind.
        Assert.Equal(withBak ? ["settings.json.bak"] : [], Directory.GetFiles(_dir).Select(Path.GetFileName));
    }
}
