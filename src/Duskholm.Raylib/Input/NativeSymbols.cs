using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text;

namespace Duskholm.Raylib.Input;

/// <summary>Finds a function a loaded Linux library holds but does not export, by its ELF symbol table.</summary>
internal static class NativeSymbols
{
    /// <summary>
    /// The address of <paramref name="symbol"/> inside the loaded library whose file name is
    /// <paramref name="fileName"/>, placed by an exported <paramref name="anchor"/> of the same library;
    /// zero when the library is not loaded or the symbol table does not name both.
    /// </summary>
    public static IntPtr FindLocal(string fileName, string symbol, string anchor)
    {
        var path = LoadedPath(fileName);
        if (path == null || !NativeLibrary.TryLoad(path, out var handle)) return IntPtr.Zero;
        if (!NativeLibrary.TryGetExport(handle, anchor, out var anchorAt)) return IntPtr.Zero;
        var values = SymbolValues(File.ReadAllBytes(path), symbol, anchor);
        if (values[0] == 0 || values[1] == 0) return IntPtr.Zero;
        return (IntPtr)((long)anchorAt - values[1] + values[0]);
    }

    static string? LoadedPath(string fileName)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            var at = line.IndexOf('/', StringComparison.Ordinal);
            if (at < 0) continue;
            var path = line[at..];
            if (Path.GetFileName(path) == fileName) return path;
        }
        return null;
    }

    /// <summary>The symbol-table values of the two names (0 where absent) in a 64-bit little-endian ELF file.</summary>
    internal static long[] SymbolValues(byte[] elf, string first, string second)
    {
        var found = new long[2];
        if (elf.Length < 64 || elf[0] != 0x7F || elf[1] != (byte)'E' || elf[4] != 2 || elf[5] != 1)
            throw new InvalidDataException("not a 64-bit little-endian ELF file");
        var span = elf.AsSpan();
        var shoff = (int)BinaryPrimitives.ReadInt64LittleEndian(span[0x28..]);
        var shentsize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]);
        var shnum = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
        for (var i = 0; i < shnum; i++)
        {
            var sh = span.Slice(shoff + i * shentsize, 64);
            const int SymTab = 2;
            if (BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]) != SymTab) continue;
            var offset = (int)BinaryPrimitives.ReadInt64LittleEndian(sh[24..]);
            var size = (int)BinaryPrimitives.ReadInt64LittleEndian(sh[32..]);
            var link = (int)BinaryPrimitives.ReadUInt32LittleEndian(sh[40..]);
            var strings = span.Slice(shoff + link * shentsize, 64);
            var strOffset = (int)BinaryPrimitives.ReadInt64LittleEndian(strings[24..]);
            for (var at = offset; at + 24 <= offset + size; at += 24)
            {
                var sym = span.Slice(at, 24);
                var name = NameAt(span, strOffset + (int)BinaryPrimitives.ReadUInt32LittleEndian(sym));
                var value = BinaryPrimitives.ReadInt64LittleEndian(sym[8..]);
                if (name == first) found[0] = value;
                else if (name == second) found[1] = value;
            }
        }
        return found;
    }

    static string NameAt(ReadOnlySpan<byte> span, int at)
    {
        var end = span[at..].IndexOf((byte)0);
        return end < 0 ? "" : Encoding.ASCII.GetString(span.Slice(at, end));
    }
}
