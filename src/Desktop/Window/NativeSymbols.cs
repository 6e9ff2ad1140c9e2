using System.Buffers.Binary;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Stackrun.Desktop.Window;

/// <summary>
/// Finds functions of a loaded Linux shared library that it does not export, from the full symbol
/// table its file keeps. The load address comes from two exports whose places in that table must agree,
/// so a table that does not describe the loaded file gives nothing rather than a wrong address.
/// </summary>
public sealed class NativeSymbols
{
    const int SymbolTable = 2, FunctionType = 2, SymbolSize = 24, SectionSize = 64;

    readonly Dictionary<string, ulong> functions;
    readonly nint loadBase;

    NativeSymbols(Dictionary<string, ulong> functions, nint loadBase)
    {
        this.functions = functions; this.loadBase = loadBase;
    }

    /// <summary>The address of a function named in the table, or 0.</summary>
    public nint Function(string name) => functions.TryGetValue(name, out var v) && v != 0 ? loadBase + (nint)v : 0;

    /// <summary>The table of the library behind <paramref name="handle"/>, checked against two of its exports; null where that fails.</summary>
    public static NativeSymbols For(nint handle, string export, string check)
    {
        if (!NativeLibrary.TryGetExport(handle, export, out var a) || !NativeLibrary.TryGetExport(handle, check, out var b)) return null;
        var path = MappedFile(a);
        if (path == null) return null;
        var table = ReadFunctions(File.ReadAllBytes(path));
        if (table == null || !table.TryGetValue(export, out var va) || !table.TryGetValue(check, out var vb)) return null;
        nint baseA = a - (nint)va, baseB = b - (nint)vb;
        return baseA == baseB ? new NativeSymbols(table, baseA) : null;
    }

    // The file mapped at an address, from the process's own map.
    static string MappedFile(nint address)
    {
        ulong at = (ulong)address;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int dash = line.IndexOf('-'), space = line.IndexOf(' ');
            if (dash <= 0 || space <= dash) continue;
            if (!ulong.TryParse(line.AsSpan(0, dash), NumberStyles.HexNumber, null, out var start) ||
                !ulong.TryParse(line.AsSpan(dash + 1, space - dash - 1), NumberStyles.HexNumber, null, out var end)) continue;
            if (at < start || at >= end) continue;
            int slash = line.IndexOf('/');
            return slash >= 0 ? line[slash..] : null;
        }
        return null;
    }

    /// <summary>Every function symbol of a 64-bit little-endian ELF file with its value; null for any other file.</summary>
    public static Dictionary<string, ulong> ReadFunctions(byte[] f)
    {
        if (f.Length < 64 || f[0] != 0x7F || f[1] != 'E' || f[2] != 'L' || f[3] != 'F' || f[4] != 2 || f[5] != 1) return null;
        ulong sectionsAt = BinaryPrimitives.ReadUInt64LittleEndian(f.AsSpan(0x28));
        int sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(f.AsSpan(0x3A));
        int sections = BinaryPrimitives.ReadUInt16LittleEndian(f.AsSpan(0x3C));
        if (sectionSize != SectionSize || sectionsAt == 0 || sectionsAt + (ulong)(sections * SectionSize) > (ulong)f.Length) return null;
        for (int i = 0; i < sections; i++)
        {
            var s = f.AsSpan((int)sectionsAt + i * SectionSize, SectionSize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(s[4..]) != SymbolTable) continue;
            ulong at = BinaryPrimitives.ReadUInt64LittleEndian(s[24..]), size = BinaryPrimitives.ReadUInt64LittleEndian(s[32..]);
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(s[40..]);
            if (link >= sections || at + size > (ulong)f.Length) return null;
            var names = f.AsSpan((int)sectionsAt + link * SectionSize, SectionSize);
            ulong namesAt = BinaryPrimitives.ReadUInt64LittleEndian(names[24..]), namesSize = BinaryPrimitives.ReadUInt64LittleEndian(names[32..]);
            if (namesAt + namesSize > (ulong)f.Length) return null;
            var strings = f.AsSpan((int)namesAt, (int)namesSize);
            var result = new Dictionary<string, ulong>(StringComparer.Ordinal);
            for (ulong o = 0; o + SymbolSize <= size; o += SymbolSize)
            {
                var sym = f.AsSpan((int)(at + o), SymbolSize);
                if ((sym[4] & 0xF) != FunctionType) continue;
                int name = (int)BinaryPrimitives.ReadUInt32LittleEndian(sym);
                if (name <= 0 || name >= strings.Length) continue;
                int end = strings[name..].IndexOf((byte)0);
                if (end <= 0) continue;
                result[Encoding.ASCII.GetString(strings.Slice(name, end))] = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
            }
            return result;
        }
        return null;
    }
}
