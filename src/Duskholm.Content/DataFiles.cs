using System.Reflection;

namespace Duskholm.Content;

/// <summary>One folder of YAML files built into the content assembly, named by scene.</summary>
internal sealed class DataFiles(string folder, string kind)
{
    static readonly Assembly Resources = typeof(DataFiles).Assembly;

    /// <summary>The scene names that have a file here, in order.</summary>
    public IEnumerable<string> Names =>
        Resources.GetManifestResourceNames()
            .Where(n => n.StartsWith(folder, StringComparison.Ordinal) && n.EndsWith(".yaml", StringComparison.Ordinal))
            .Select(n => n[folder.Length..^".yaml".Length])
            .Order(StringComparer.Ordinal);

    /// <summary>The file's name as errors report it.</summary>
    public string File(string sceneName) => folder + sceneName + ".yaml";

    public bool Has(string sceneName) => Resources.GetManifestResourceInfo(File(sceneName)) != null;

    /// <summary>The shipped text of the scene's file; a missing one is a content error.</summary>
    public string Text(string sceneName)
    {
        var file = File(sceneName);
        using var stream = Resources.GetManifestResourceStream(file) ?? throw new ContentException(file, 0, 0, $"no {kind} file");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
