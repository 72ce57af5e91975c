/*
 * Exports the icon through RunResult and checks the picture when it works, and the exit code and
 * message when it cannot.
 */
namespace Duskholm.EndToEnd.Tests;

public sealed class IconExportTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("duskholm-icon-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void The_icon_is_a_rounded_picture_on_clear_ground()
    {
        // The share directory does not exist yet, so the export has to create it.
        var path = Path.Combine(_dir, "share", "duskholm.png");
        var run = RunResult.Of("--export-icon", path);
        Assert.Equal(0, run.Code);
        var png = Png.Read(path);
        Assert.Equal((256, 256), (png.Width, png.Height));
        Assert.Equal(0, png.Rgba[3]);
        // Four bytes a pixel, row by row: index 3 is the alpha of the first corner, 131587 that of
        // the centre.
        Assert.Equal(255, png.Rgba[(128 * 256 + 128) * 4 + 3]);
        Assert.True(png.Stats(16, 16, 224, 224).Colours > 50, "the icon is a picture, not a flat square");
    }

    [Fact]
    public void An_icon_that_cannot_be_written_is_an_error()
    {
        // A plain file stands where a directory is needed, so the write fails whatever the user's
        // rights.
        var blocker = Path.Combine(_dir, "file");
        File.WriteAllText(blocker, "");
        var run = RunResult.Of("--export-icon", Path.Combine(blocker, "icon.png"));
        Assert.Equal(1, run.Code);
        Assert.StartsWith("error: could not write the icon", run.Stderr);
    }
}
