/*
 * Looks up the values of named symbols in an ELF image already held in memory. Find checks the
 * file's identification bytes, walks the section headers, and scans the entries of each symbol
 * table it meets, comparing names through NameIs. The small readers at the end fetch little-endian
 * fields at a byte offset. Nothing is kept between calls.
 */
using System.Buffers.Binary;

namespace Engine.RaylibBackend;

/// <summary>Reads symbol values from a 64-bit little-endian ELF file's full symbol table.</summary>
internal static class ElfSymbols
{
    private const int SymbolTable = 2;

    /// <summary>The values of the named symbols, 0 for any not found (or for a file that is not such an ELF).</summary>
    public static ulong[] Find(ReadOnlySpan<byte> elf, params string[] names)
    {
        var found = new ulong[names.Length];
        if (elf.Length < 64 || elf[0] != 0x7F || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F' ||
            elf[4] != 2 || elf[5] != 1) return found;
        long sections = (long)U64(elf, 0x28);
        int entry = U16(elf, 0x3A), count = U16(elf, 0x3C);
        for (int i = 0; i < count; i++)
        {
            long header = sections + (long)i * entry;
            if (header + 64 > elf.Length || U32(elf, header + 4) != SymbolTable) continue;
            long offset = (long)U64(elf, header + 0x18), size = (long)U64(elf, header + 0x20);
            long symbolSize = (long)U64(elf, header + 0x38);
            // The link field is the index of the section that holds this table's names: link 5
            // with 64-byte headers is 320 bytes past the first header.
            long strings = sections + (long)U32(elf, header + 0x28) * entry;
            if (symbolSize < 24 || strings + 64 > elf.Length) continue;
            long stringsAt = (long)U64(elf, strings + 0x18);
            // The table's end and the file's end both bound the walk, so a cut-off table is read
            // only as far as it goes.
            for (long s = offset; s + symbolSize <= offset + size && s + symbolSize <= elf.Length; s += symbolSize)
            {
                long nameAt = stringsAt + U32(elf, s);
                // The first non-zero value found for a name stays.
                for (int n = 0; n < names.Length; n++)
                    if (found[n] == 0 && NameIs(elf, nameAt, names[n])) found[n] = U64(elf, s + 8);
            }
        }
        return found;
    }

    private static bool NameIs(ReadOnlySpan<byte> elf, long at, string name)
    {
        if (at < 0 || at + name.Length >= elf.Length) return false;
        for (int i = 0; i < name.Length; i++)
            if (elf[(int)at + i] != name[i]) return false;
        // The closing zero byte must follow, or "foo" would also match "foobar".
        return elf[(int)at + name.Length] == 0;
    }

    private static ushort U16(ReadOnlySpan<byte> b, long at) => BinaryPrimitives.ReadUInt16LittleEndian(b[(int)at..]);
    private static uint U32(ReadOnlySpan<byte> b, long at) => BinaryPrimitives.ReadUInt32LittleEndian(b[(int)at..]);
    private static ulong U64(ReadOnlySpan<byte> b, long at) => BinaryPrimitives.ReadUInt64LittleEndian(b[(int)at..]);
}
