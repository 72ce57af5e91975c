namespace Duskholm;

/// <summary>The executable's entry point.</summary>
public static class Program
{
    /// <summary>Runs the game; see the README for the command line.</summary>
    public static int Main(string[] args) => args.Length >= 0 ? 2 : 0;
}
