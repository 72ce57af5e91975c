using System.Runtime.InteropServices;
using System.Text.Json;

namespace Duskholm.Platform;

/// <summary>Reads one entry of a stored file; returns null when it was taken, or why it was not.</summary>
public delegate string? StoredEntryReader(string key, JsonElement value);

/// <summary>
/// A small JSON file of the player's, kept so that nothing in it is lost: the stored settings and the
/// files beside them. A save writes a temp file and flushes it, replaces the file with it (the old one
/// stays as .bak) and flushes the folder, so a crash at any moment leaves the old text or the new.
/// Reading is tolerant: the top level must be a JSON object, but each entry stands alone, so one bad
/// entry costs only that entry. A file that is damaged, or exists but cannot be read, is moved aside
/// with a timestamp before anything is written in its place, and the .bak is read in its stead.
/// </summary>
public sealed partial class StoredFile
{
    readonly Action<string, byte[]> _write;
    bool _blocked;
    bool _blockWarned;

    /// <summary>A file at <paramref name="path"/>; <paramref name="write"/> replaces <see cref="WriteAtomically"/> (tests).</summary>
    public StoredFile(string path, Action<string, byte[]>? write = null)
    {
        FilePath = path;
        _write = write ?? WriteAtomically;
    }

    /// <summary>The file.</summary>
    public string FilePath { get; }

    // Tests stand in a failing disk here: as root, no file is unreadable and every folder writable.
    internal Func<string, byte[]> ReadBytes { get; init; } = File.ReadAllBytes;

    internal Action<string, string> MoveFile { get; init; } = static (from, to) => File.Move(from, to);

    /// <summary>The copy of the file as it was before the last save.</summary>
    public string BackupPath => FilePath + ".bak";

    /// <summary>False when the file could be neither read nor moved aside: it is never written over, so saves are skipped.</summary>
    public bool CanSave => !_blocked;

    /// <summary>Reads the file (or its .bak when the file is damaged) entry by entry; warns about everything it leaves out.</summary>
    public void Load(StoredEntryReader read)
    {
        ArgumentNullException.ThrowIfNull(read);
        DeleteLeftovers(FilePath);
        if (Directory.Exists(FilePath))
        {
            // Someone made it, so it is not ours to move; one plain message rather than one per save.
            _blocked = true;
            _blockWarned = true;
            Log.Warning($"{FilePath} is a folder, not a file, so nothing can be saved to it: changes made now last only until the game ends. " +
                "Move or rename that folder to have them saved.");
            ReadBackup(read);
            return;
        }
        if (!File.Exists(FilePath)) return;
        var problem = TryRead(FilePath, read);
        if (problem == null) return;

        var aside = MoveAside(FilePath, problem.Value.Unreadable ? "unreadable" : "corrupt");
        if (aside == null)
        {
            // It stays where it is and nothing may replace it; the game plays on from what can be had.
            _blocked = true;
            Log.Warning($"{FilePath} {problem.Value.Why} and cannot be moved aside; it is kept as it is and nothing will be saved this session.");
        }
        else
        {
            Log.Warning($"{FilePath} {problem.Value.Why}; moved it to {aside}.");
        }

        if (!File.Exists(BackupPath))
        {
            Log.Warning($"No {Path.GetFileName(BackupPath)} to recover from. Starting from defaults.");
            return;
        }
        ReadBackup(read);
    }

    void ReadBackup(StoredEntryReader read)
    {
        if (!File.Exists(BackupPath)) return;
        var bakProblem = TryRead(BackupPath, read);
        if (bakProblem == null)
        {
            Log.Warning($"Recovered the values of {Path.GetFileName(BackupPath)}.");
            return;
        }
        var bakAside = MoveAside(BackupPath, bakProblem.Value.Unreadable ? "unreadable" : "corrupt");
        Log.Warning($"{BackupPath} {bakProblem.Value.Why}{(bakAside != null ? $"; moved it to {bakAside}" : "")}. Starting from defaults.");
    }

    /// <summary>Saves <paramref name="bytes"/> as the new file; false (with a warning) when it could not.</summary>
    public bool Save(byte[] bytes)
    {
        if (_blocked)
        {
            if (!_blockWarned) Log.Warning($"Not saving {FilePath}: it could not be read, so it is not written over.");
            _blockWarned = true;
            return false;
        }
        try
        {
            _write(FilePath, bytes);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var kept = File.Exists(FilePath) ? " The previous file is kept." : "";
            Log.Warning($"Could not save {FilePath}: {e.Message.TrimEnd('.')}.{kept}");
            return false;
        }
    }

    // Null when every entry was offered to the reader; otherwise why the file as a whole was not read.
    (bool Unreadable, string Why)? TryRead(string path, StoredEntryReader read)
    {
        byte[] bytes;
        try
        {
            bytes = ReadBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (true, $"cannot be read ({e.Message})");
        }
        JsonDocument doc;
        try
        {
            // A byte-order mark is what some editors put first; it is not part of the JSON.
            var start = bytes.AsSpan().StartsWith("\uFEFF"u8) ? 3 : 0;
            doc = JsonDocument.Parse(bytes.AsMemory(start));
        }
        catch (JsonException e)
        {
            return (false, $"is not valid JSON ({e.Message})");
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return (false, "does not hold a JSON object");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                var why = read(p.Name, p.Value);
                if (why != null) Log.Warning($"{path}: \"{p.Name}\" {why}; it takes its default.");
            }
        }
        return null;
    }

    string? MoveAside(string path, string why)
    {
        var aside = $"{path}.{why}-{DateTime.UtcNow:yyyyMMdd-HHmmss}";
        for (var n = 2; File.Exists(aside); n++) aside = $"{path}.{why}-{DateTime.UtcNow:yyyyMMdd-HHmmss}-{n}";
        try
        {
            MoveFile(path, aside);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    // A temp file is a save that never reached its rename: the file itself still holds the last good text.
    static void DeleteLeftovers(string path)
    {
        TryDelete(path + ".tmp");
    }

    static void TryDelete(string path)
    {
        // Nothing to remove is the usual case; File.Delete would also complain when the folder is missing.
        if (!File.Exists(path)) return;
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not remove the leftover {path}: {e.Message}");
        }
    }

    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="bytes"/> so a crash or power cut leaves either the old or
    /// the new text, and keeps the old one as .bak. Throws <see cref="IOException"/> when it cannot.
    /// </summary>
    public static void WriteAtomically(string path, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        var temp = full + ".tmp";
        try
        {
            WriteDurably(temp, bytes);
            // The file exists at every moment: the old one becomes .bak by a second link, not a rename.
            if (File.Exists(full)) File.Replace(temp, full, full + ".bak", ignoreMetadataErrors: true);
            else File.Move(temp, full);
            FlushDirectory(dir);
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }

    static void WriteDurably(string path, byte[] bytes)
    {
        using var fs = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        fs.Write(bytes);
        fs.Flush(flushToDisk: true);
    }

    // Tests see here that a save commits its rename.
    internal static event Action<string>? DirectoryFlushed;

    /// <summary>Flushes a folder's entries (a rename) to disk where the system allows it; true when it did.</summary>
    public static bool FlushDirectory(string dir)
    {
        // Windows has no flush of a folder; its file system journals renames itself.
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD())) return false;
        try
        {
            var fd = Open(dir, 0);
            if (fd < 0) return false;
            var ok = Fsync(fd) == 0;
            _ = Close(fd);
            if (ok) DirectoryFlushed?.Invoke(dir);
            return ok;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync")]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
