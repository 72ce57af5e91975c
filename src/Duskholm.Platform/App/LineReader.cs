namespace Duskholm.Platform;

/// <summary>Reads a string line by line; CR LF, LF and CR all end a line.</summary>
public sealed class LineReader(string text)
{
    int _pos;

    /// <summary>The next line without its ending, or null after the last one.</summary>
    public string? ReadLine()
    {
        if (_pos >= text.Length) return null;
        var start = _pos;
        while (_pos < text.Length && text[_pos] != '\n' && text[_pos] != '\r') _pos++;
        var line = text[start.._pos];
        if (_pos < text.Length && text[_pos] == '\r')
        {
            _pos++;
            if (_pos < text.Length && text[_pos] == '\n') _pos++;
        }
        else if (_pos < text.Length)
        {
            _pos++;
        }
        return line;
    }
}
