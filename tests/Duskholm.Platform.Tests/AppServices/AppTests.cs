/*
 * Covers several small services that do not depend on each other: the language taken from locale
 * variables, random ranges, line splitting, callbacks handed to the main thread, and a log whose
 * file cannot be written. Most tests call one service directly and compare its result. The log
 * test also swaps process-wide console and log settings, and has to put them back.
 */
using Duskholm.Platform;

namespace Duskholm.Platform.Tests.AppServices;

public sealed class AppTests
{
    public AppTests() => Engine.Reset();

    [Theory]
    [InlineData(null, null, "de_DE.UTF-8", "de")]
    [InlineData("ru_RU.UTF-8", null, "en_US.UTF-8", "ru")]
    [InlineData(null, "fr_FR", "de_DE", "fr")]
    [InlineData("C", null, "es_ES.UTF-8", "es")]
    [InlineData(null, null, "POSIX", "en")]
    public void System_language_comes_from_the_locale_variables(string? all, string? messages, string? lang, string expected)
    {
        var env = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        // LC_ALL is asked first, then LC_MESSAGES, then LANG. "C" and "POSIX" name no language and
        // are passed over, so "C" with es_ES.UTF-8 gives "es", and "en" is the answer when nothing
        // is left. Passing the lookup in spares the test from changing the real environment.
        Assert.Equal(expected, Duskholm.Platform.App.LanguageFromEnvironment(n => env.GetValueOrDefault(n)));
    }

    [Fact]
    public void Random_ranges_are_half_open_for_ints_and_closed_for_floats()
    {
        Rand.Seed(7);
        // With 2000 draws from four values, each is all but certain to turn up, so the set shows
        // that 0 is included and 4 is not.
        var ints = Enumerable.Range(0, 2000).Select(_ => Rand.Range(0, 4)).ToHashSet();
        Assert.Equal([0, 1, 2, 3], ints.Order());
        // An empty range returns its lower bound instead of failing.
        Assert.Equal(5, Rand.Range(5, 5));
        Assert.All(Enumerable.Range(0, 2000), _ => Assert.InRange(Rand.Range(-1f, 1f), -1f, 1f));
        Rand.Seed(7);
        var a = Rand.Range(0, 1000);
        Rand.Seed(7);
        Assert.Equal(a, Rand.Range(0, 1000));
    }

    [Fact]
    public void Line_reader_splits_on_every_line_ending()
    {
        // "\r\n" is one line ending, while "\r\r" is two with an empty line between them. The last
        // line counts although no ending follows it.
        var r = new LineReader(" \r\nfirst\nsecond\r\rlast");
        Assert.Equal([" ", "first", "second", "", "last"], ReadAll(r));
    }

    [Fact]
    public void Callbacks_posted_from_other_threads_run_on_the_main_thread_at_the_next_frame()
    {
        var mainThread = Environment.CurrentManagedThreadId;
        var ranOn = -1;
        var worker = new Thread(() => MainThread.Post(() => ranOn = Environment.CurrentManagedThreadId));
        worker.Start();
        // The callback has certainly been posted once the thread has ended, so the -1 below shows
        // it is waiting for a frame and not merely late.
        worker.Join();
        Assert.Equal(-1, ranOn);
        new HeadlessHost().Run(1);
        Assert.Equal(mainThread, ranOn);
    }

    static List<string> ReadAll(LineReader r)
    {
        var lines = new List<string>();
        // Only null marks the end; an empty string is a real line and must not stop the loop.
        for (var l = r.ReadLine(); l != null; l = r.ReadLine()) lines.Add(l);
        return lines;
    }

    [Fact]
    public void A_log_file_that_cannot_be_written_goes_quiet_with_one_warning_and_never_throws()
    {
        var stderr = new StringWriter();
        var before = Console.Error;
        Console.SetError(stderr);
        try
        {
            // With the echo off, the three warnings do not reach the error stream themselves, so
            // the only line there naming the file is the one about the failure.
            Log.EchoToStderr = false;
            Log.OpenStream(new FullDisk(), "/data/duskholm.log");
            for (var i = 0; i < 3; i++) Log.Warning("the disk is full");
            Log.Close();
        }
        finally
        {
            Console.SetError(before);
            Log.EchoToStderr = true;
        }
        Assert.Null(Log.FilePath);
        Assert.Single(stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.Contains("duskholm.log", StringComparison.Ordinal));
    }

    /// <summary>
    /// Fails in both Write overloads, so the error comes up whichever one the log's writer uses.
    /// </summary>
    sealed class FullDisk : MemoryStream
    {
        public override void Write(byte[] buffer, int offset, int count) => throw new IOException("No space left on device");

        public override void Write(ReadOnlySpan<byte> buffer) => throw new IOException("No space left on device");
    }
}
