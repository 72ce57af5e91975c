/*
 * Checks that options keep their values across restarts, and that bad input, from a file or from a
 * caller, ends in a usable value and a warning. Tests write a file or set values through one
 * store, then often open a second store on the same path to see what reached the disk. Each test
 * has its own temporary folder and a list that collects warnings from the static log. The
 * constructor therefore resets the engine and subscribes before a store is opened.
 */
using Duskholm.Platform;

namespace Duskholm.Platform.Tests.Storage;

public sealed class OptionsStoreTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("duskholm-options-").FullName;
    readonly List<string> _warnings = [];

    public OptionsStoreTests()
    {
        Engine.Reset();
        Log.EchoToStderr = false;
        Log.Written += (level, m) => { if (level == LogLevel.Warning) _warnings.Add(m); };
    }

    string FilePath => Path.Combine(_dir, "options.json");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Puts the text in place as the saved file and loads it. Warnings raised while loading land in
    /// _warnings, since the constructor has already subscribed.
    /// </summary>
    OptionsStore Reopen(string json)
    {
        File.WriteAllText(FilePath, json);
        return new OptionsStore(FilePath);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Reading_options_allocates_nothing_whether_set_or_left_at_default(bool set)
    {
        // The game reads bindings and brightness every frame.
        var store = new OptionsStore(FilePath);
        var key = Options.Bindings[(int)GameAction.Flashlight].Primary;
        if (set)
        {
            store.Set(Options.InvertY, true);
            store.Set(Options.FieldOfView, 90f);
            store.Set(key, Key.MouseMiddle);
        }
        // Reads each option once before measuring, so that one-time setup work is not counted.
        _ = (store.Get(Options.InvertY), store.Get(Options.FieldOfView), store.Get(key));
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) _ = (store.Get(Options.InvertY), store.Get(Options.FieldOfView), store.Get(key));
        // The counter is per thread and exact, so a single boxed value in the loop would make the
        // difference nonzero.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Every_option_survives_a_restart()
    {
        var store = new OptionsStore(FilePath);
        store.Set(Options.InvertY, true);
        store.Set(Options.FieldOfView, 90f);
        store.Set(Options.MusicVolume, 0.25f);
        store.Set(Options.Bindings[(int)GameAction.Flashlight].Primary, Key.MouseMiddle);

        // A second store has nothing in memory, so these values must come from the file.
        var again = new OptionsStore(FilePath);
        Assert.True(again.Get(Options.InvertY));
        Assert.Equal(90f, again.Get(Options.FieldOfView));
        Assert.Equal(0.25f, again.Get(Options.MusicVolume));
        Assert.Equal(Key.MouseMiddle, again.Get(Options.Bindings[(int)GameAction.Flashlight].Primary));
        // Each Set saves, so from the second one on there was an earlier file to keep.
        Assert.True(File.Exists(FilePath + ".bak"));
        Assert.Empty(_warnings);
    }

    // Each bad entry costs only itself: the good one beside it survives.
    [Theory]
    [InlineData("\"video.fieldOfView\": \"wide\"", "video.fieldOfView", 75f, "not a number")]
    [InlineData("\"video.fieldOfView\": 1e39", "video.fieldOfView", 75f, "not a number")]
    [InlineData("\"video.fieldOfView\": 140", "video.fieldOfView", 100f, "outside")]
    [InlineData("\"video.fieldOfView\": 10", "video.fieldOfView", 60f, "outside")]
    [InlineData("\"video.fieldOfView\": 72.6", "video.fieldOfView", 73f, "outside")]
    [InlineData("\"audio.effects\": -2", "audio.effects", 0f, "outside")]
    [InlineData("\"interface.scale\": 3", "interface.scale", 1.5f, "outside")]
    [InlineData("\"video.brightness\": null", "video.brightness", 1f, "not a number")]
    [InlineData("\"controls.padDeadZone\": [0.3]", "controls.padDeadZone", 0.2f, "not a number")]
    public void A_bad_number_takes_its_default_or_the_nearest_end_of_its_range(string entry, string key, float expected, string warning)
    {
        // The doubled braces give literal ones. A value of the wrong type takes the default, and
        // so does 1e39, which is valid JSON but too large for a float. A number out of range goes
        // to the nearest end, as 140 to 100. One between steps is snapped, 72.6 to 73, with the
        // same "outside" warning.
        var store = Reopen($"{{ {entry}, \"audio.music\": 0.5 }}");
        Assert.Equal(expected, (float)store.Get(Options.All.Single(o => o.Key == key)));
        Assert.Equal(0.5f, store.Get(Options.MusicVolume));
        Assert.Contains(_warnings, w => w.Contains(key, StringComparison.Ordinal) && w.Contains(warning, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("\"controls.invertY\": 1", "controls.invertY")]
    [InlineData("\"controls.invertY\": \"yes\"", "controls.invertY")]
    [InlineData("\"controls.bind.use\": \"Banana\"", "controls.bind.use")]
    [InlineData("\"controls.bind.use\": \"7\"", "controls.bind.use")]
    [InlineData("\"controls.bind.use\": 7", "controls.bind.use")]
    [InlineData("\"controls.bind.use\": \"Escape\"", "controls.bind.use")]
    [InlineData("\"no.such.option\": true", "no.such.option")]
    public void A_bad_toggle_binding_or_unknown_entry_is_ignored_with_a_warning(string entry, string key)
    {
        // A binding must be the name of an allowed key. The text "7" is refused even though
        // Enum.TryParse accepts digits, and so is "Escape".
        var store = Reopen($"{{ {entry}, \"audio.music\": 0.5 }}");
        Assert.False(store.Get(Options.InvertY));
        Assert.Equal(Key.E, store.Get(Options.Bindings[(int)GameAction.Use].Primary));
        Assert.Equal(0.5f, store.Get(Options.MusicVolume));
        Assert.Contains(_warnings, w => w.Contains(key, StringComparison.Ordinal));
    }

    [Fact]
    public void A_byte_order_mark_is_read()
    {
        // File.WriteAllText adds no mark by default, so the bytes are joined by hand.
        File.WriteAllBytes(FilePath, [0xEF, 0xBB, 0xBF, .. "{ \"controls.invertY\": true }"u8.ToArray()]);
        Assert.True(new OptionsStore(FilePath).Get(Options.InvertY));
        Assert.Empty(_warnings);
    }

    [Fact]
    public void A_file_that_is_not_json_is_set_aside_and_defaults_are_used()
    {
        // The text breaks off inside a value. Unlike one bad entry, this costs the whole file,
        // which is renamed so that the next save can create a new one.
        var store = Reopen("{ \"controls.invertY\": tru");
        Assert.False(store.Get(Options.InvertY));
        Assert.False(File.Exists(FilePath));
        Assert.Single(Directory.GetFiles(_dir, "options.json.corrupt-*"));
        store.Set(Options.InvertY, true);
        Assert.True(new OptionsStore(FilePath).Get(Options.InvertY));
    }

    [Theory]
    [InlineData(float.NaN, 75f)]
    [InlineData(float.PositiveInfinity, 75f)]
    [InlineData(59f, 60f)]
    [InlineData(100.4f, 100f)]
    [InlineData(88.5f, 88f)]
    public void Setting_a_number_clamps_and_snaps_it(float value, float expected)
    {
        var store = new OptionsStore();
        // NaN and infinity give 75, the default, and not an end of the range. Finite values are
        // clamped to 60 through 100 and snapped to whole numbers. The half in 88.5 goes to 88, as
        // rounding to even does.
        store.Set(Options.FieldOfView, value);
        Assert.Equal(expected, store.Get(Options.FieldOfView));
    }

    [Fact]
    public void A_value_of_the_wrong_kind_is_refused_and_the_option_keeps_its_value()
    {
        var store = new OptionsStore();
        // The mismatch compiles and is only caught at run time, with one warning per call and no
        // exception.
        store.Set(Options.InvertY, 3f);
        store.Set(Options.FieldOfView, "wide");
        Assert.False(store.Get(Options.InvertY));
        Assert.Equal(75f, store.Get(Options.FieldOfView));
        Assert.Equal(2, _warnings.Count);
    }

    [Fact]
    public void Reset_returns_a_page_to_its_defaults_with_one_save_and_leaves_the_others()
    {
        var saves = 0;
        var store = new OptionsStore(FilePath, write: (_, _) => saves++);
        store.Set(Options.FieldOfView, 90f);
        store.Set(Options.MusicVolume, 0.1f);
        // Forgets the saves made by the two calls above, so only those of Reset are counted.
        saves = 0;
        store.Reset(Options.VideoPage);
        Assert.Equal(1, saves);
        Assert.Equal(75f, store.Get(Options.FieldOfView));
        Assert.Equal(0.1f, store.Get(Options.MusicVolume));
    }
}
