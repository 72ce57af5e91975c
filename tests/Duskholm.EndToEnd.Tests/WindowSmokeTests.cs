using System.Diagnostics;

namespace Duskholm.EndToEnd.Tests;

// Runs the real executable in a window on the X server the tests were given and looks at its screenshots.
public sealed class WindowSmokeTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("duskholm-window-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    static string GameDll => Path.Combine(AppContext.BaseDirectory, "Duskholm.dll");

    // Every run gets a sound device that takes the samples and drops them, so sound is loaded and
    // played even on a machine without a sound card.
    string NullSoundHome()
    {
        var home = Path.Combine(_dir, "home");
        Directory.CreateDirectory(home);
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type null }\n");
        return home;
    }

    (int Code, string Output) RunWindowed(params string[] args) => Run(Environment.GetEnvironmentVariable("DISPLAY"), args);

    // On the X display named, or with none (DISPLAY unset) for null.
    (int Code, string Output) Run(string? display, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        psi.Environment["HOME"] = NullSoundHome();
        if (display == null) psi.Environment.Remove("DISPLAY");
        else psi.Environment["DISPLAY"] = display;
        foreach (var a in new[] { GameDll, "--data-dir", Path.Combine(_dir, "data") })
            psi.ArgumentList.Add(a);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not quit");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    // raylib ended the process with a segmentation fault when it found no X display, or one that
    // does not answer (a display number past the last port, so nothing can be listening on it).
    [Theory]
    [InlineData(null, "could not open a window: no display")]
    [InlineData(":65000", "could not open a window: the X display :65000 does not answer")]
    public void Without_a_display_the_game_says_so_and_ends_instead_of_crashing(string? display, string said)
    {
        var (code, output) = Run(display, "--scene", "S_01", "--frames", "5");
        if (!OperatingSystem.IsLinux()) return;
        Assert.True(code == 1, output);
        Assert.Contains(said, output);
    }

    [WindowTheory]
    [InlineData("Boot", 60)]
    [InlineData("S_01", 120)]
    [InlineData("C_00", 60)]
    public void A_scene_renders_something_in_a_real_window(string scene, int frames)
    {
        var shot = Path.Combine(_dir, scene + ".png");
        var (code, output) = RunWindowed("--scene", scene, "--frames", frames.ToString(), "--screenshot", shot);
        Assert.True(code == 0, output);
        var png = Png.Read(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        var (_, colours) = png.Stats(0, 0, png.Width, png.Height);
        Assert.True(colours > 8, $"{scene}: the screenshot is blank ({colours} colours)");
    }

    [WindowTheory]
    [InlineData("S_MainMenu")]
    [InlineData("S_03")]
    public void Sound_is_loaded_and_played_through_the_device(string scene)
    {
        var (code, output) = RunWindowed("--scene", scene, "--frames", "90");
        Assert.True(code == 0, output);
        var log = File.ReadAllText(Path.Combine(_dir, "data", "duskholm.log"));
        Assert.Contains("audio device open", log);
        var closed = System.Text.RegularExpressions.Regex.Match(log, @"audio device closed: (\d+) sounds loaded, (\d+) played");
        Assert.True(closed.Success, log);
        Assert.True(int.Parse(closed.Groups[1].Value) > 0 && int.Parse(closed.Groups[2].Value) > 0, closed.Value);
        Assert.DoesNotContain("could not be loaded", log);
    }

    // A player's start goes through the boot scene, which asks for the menu; its very first frame is the menu.
    [WindowFact]
    public void A_players_start_shows_the_menu_in_its_first_frame()
    {
        var shot = Path.Combine(_dir, "first.png");
        var (code, output) = RunWindowed("--frames", "1", "--screenshot", shot);
        Assert.True(code == 0, output);
        var png = Png.Read(shot);
        var (_, colours) = png.Stats(0, 0, png.Width, png.Height);
        Assert.True(colours > 8, $"the first frame is blank ({colours} colours)");
        Assert.True(Reddest(png, 60, 40, 340, 70) > 120, "no red title at the top left");
    }

    [WindowFact]
    public void A_level_shows_its_hud_where_a_player_looks_for_it()
    {
        var shot = Path.Combine(_dir, "hud.png");
        var (code, output) = RunWindowed("--scene", "S_01", "--frames", "60", "--screenshot", shot);
        Assert.True(code == 0, output);
        var png = Png.Read(shot);
        // The pause button's pale bars sit in the top right corner; the held knife's icon bottom right.
        Assert.True(Brightest(png, 1184, 24, 72, 72) > 180, "no pause button at the top right");
        Assert.True(Brightest(png, 1034, 579, 210, 105) > 150, "no weapon icon at the bottom right");
    }

    [WindowFact]
    public void The_window_opens_again_at_the_size_it_was_closed_at()
    {
        var (code, output) = RunWindowed("--scene", "S_MainMenu", "--frames", "5", "--width", "900", "--height", "500");
        Assert.True(code == 0, output);
        var options = File.ReadAllText(Path.Combine(_dir, "data", "options.json"));
        Assert.Contains("\"window.width\": 900", options);
        var shot = Path.Combine(_dir, "again.png");
        (code, output) = RunWindowed("--scene", "S_MainMenu", "--frames", "5", "--screenshot", shot);
        Assert.True(code == 0, output);
        var png = Png.Read(shot);
        Assert.Equal((900, 500), (png.Width, png.Height));
    }

    // How far red stands out above green and blue at its strongest.
    static int Reddest(Png png, int x0, int y0, int w, int h)
    {
        var best = 0;
        for (var y = y0; y < y0 + h; y++)
            for (var x = x0; x < x0 + w; x++)
            {
                var (r, g, b) = png.Pixel(x, y);
                best = Math.Max(best, r - Math.Max(g, b));
            }
        return best;
    }

    static int Brightest(Png png, int x0, int y0, int w, int h)
    {
        var best = 0;
        for (var y = y0; y < y0 + h; y++)
            for (var x = x0; x < x0 + w; x++)
            {
                var (r, g, b) = png.Pixel(x, y);
                best = Math.Max(best, (r + g + b) / 3);
            }
        return best;
    }
}
