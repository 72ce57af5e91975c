namespace Duskholm.Autoplay;

/// <summary>One level as the bot played it.</summary>
public sealed class LevelRun(string scene, int startFrame)
{
    public string Scene { get; } = scene;
    public int StartFrame { get; } = startFrame;
    public bool Finished { get; set; }
    public bool Softlock { get; set; }
    public int Deaths { get; set; }
    public int Frames { get; set; }
    public int Goals { get; set; }

    /// <summary>The goals met so far, across deaths and new starts.</summary>
    public HashSet<string> Met { get; } = [];
}
