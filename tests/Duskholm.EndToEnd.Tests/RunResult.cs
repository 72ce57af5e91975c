using System.Text.Json;

namespace Duskholm.EndToEnd.Tests;

/// <summary>One in-process run of the executable: exit code, output and the parsed state line.</summary>
public sealed record RunResult(int Code, string Stdout, string Stderr)
{
    public static RunResult Of(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = Program.Run(args, stdout, stderr);
        return new RunResult(code, stdout.ToString(), stderr.ToString());
    }

    public JsonElement State
    {
        get
        {
            var line = Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Last(l => l.StartsWith('{'));
            return JsonDocument.Parse(line).RootElement;
        }
    }
}
