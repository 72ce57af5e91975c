namespace Duskholm.Content;

/// <summary>A fault in the game's data: a level or comic file, with where it is.</summary>
public sealed class ContentException(string file, int line, int column, string problem)
    : Exception($"{file}:{line}:{column}: {problem}")
{
    /// <summary>The data file.</summary>
    public string File { get; } = file;

    /// <summary>1-based line, 0 when not known.</summary>
    public int Line { get; } = line;

    /// <summary>1-based column, 0 when not known.</summary>
    public int Column { get; } = column;

    /// <summary>What is wrong, without the place.</summary>
    public string Problem { get; } = problem;
}
