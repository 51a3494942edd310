/*
 * Finds functions by name in a shared object's bytes, including ones that are not exported. The
 * path overload loads the file and hands it to the span overload, which checks the header, walks
 * the section headers to the first symbol table and follows that section's link to its name
 * strings. Values come back as stored in the table, with no load address added. Null means the
 * file could not be read or parsed, while a wanted name that is not found is just absent from the
 * dictionary.
 */
using System.Buffers.Binary;
using System.Text;

namespace Tuvix.Engine.Raylib;

/// <summary>
/// Reads the full symbol table (.symtab, local symbols included) of a 64-bit little-endian ELF
/// shared object: the offsets of named functions inside it. Null when the file has no such table
/// (stripped, or another format).
/// </summary>
internal static class ElfSymbols
{
    private const int SymbolTable = 2;
    private const int FunctionType = 2;
    private const int SymbolSize = 24;
    private const int SectionHeaderSize = 64;

    /// <summary>The offsets of the wanted function names that the table has.</summary>
    public static Dictionary<string, ulong>? Functions(string path, IReadOnlyCollection<string> names)
    {
        byte[] file;
        try
        {
            file = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        return Functions(file, names);
    }

    public static Dictionary<string, ulong>? Functions(ReadOnlySpan<byte> file, IReadOnlyCollection<string> names)
    {
        // The 64-byte minimum covers the whole ELF64 header, so the fixed-offset reads below stay
        // in range.
        if (file.Length < 0x40 || file[0] != 0x7F || file[1] != (byte)'E' || file[2] != (byte)'L' || file[3] != (byte)'F') return null;
        if (file[4] != 2 || file[5] != 1) return null;
        ulong shoff = BinaryPrimitives.ReadUInt64LittleEndian(file[0x28..]);
        int shentsize = BinaryPrimitives.ReadUInt16LittleEndian(file[0x3A..]);
        int shnum = BinaryPrimitives.ReadUInt16LittleEndian(file[0x3C..]);
        // Testing shoff first keeps the subtraction from wrapping. Once this passes, each header
        // slice fits: 30 sections need 1920 bytes after shoff.
        if (shentsize != SectionHeaderSize || shoff > (ulong)file.Length || (ulong)shnum * SectionHeaderSize > (ulong)file.Length - shoff) return null;

        var wanted = new HashSet<string>(names, StringComparer.Ordinal);
        for (int s = 0; s < shnum; s++)
        {
            var header = file.Slice((int)shoff + s * SectionHeaderSize, SectionHeaderSize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SymbolTable) continue;
            if (!Slice(file, header, out var symbols)) return null;
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]);
            // Index 0 is ELF's reserved null section, and a link above int.MaxValue turns negative
            // in the cast, so both are refused here.
            if (link <= 0 || link >= shnum) return null;
            if (!Slice(file, file.Slice((int)shoff + link * SectionHeaderSize, SectionHeaderSize), out var strings)) return null;

            var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
            for (int i = 0; i + SymbolSize <= symbols.Length; i += SymbolSize)
            {
                var sym = symbols.Slice(i, SymbolSize);
                // The low four bits hold the type and the high four the binding: 0x02 (local) and
                // 0x12 (global) both pass.
                if ((sym[4] & 0xF) != FunctionType) continue;
                ulong value = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
                // Undefined symbols, such as imported functions, have value 0 and no code here.
                if (value == 0) continue;
                int nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(sym);
                if (nameAt <= 0 || nameAt >= strings.Length) continue;
                var rest = strings[nameAt..];
                int end = rest.IndexOf((byte)0);
                if (end < 0) continue;
                var name = Encoding.ASCII.GetString(rest[..end]);
                // Local functions may share a name; the last entry in the table wins.
                if (wanted.Contains(name)) found[name] = value;
            }
            return found;
        }
        return null;
    }

    private static bool Slice(ReadOnlySpan<byte> file, ReadOnlySpan<byte> header, out ReadOnlySpan<byte> section)
    {
        ulong offset = BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]);
        ulong size = BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]);
        section = default;
        // Compares by subtraction because offset + size could overflow and pass.
        if (offset > (ulong)file.Length || size > (ulong)file.Length - offset) return false;
        section = file.Slice((int)offset, (int)size);
        return true;
    }
}
