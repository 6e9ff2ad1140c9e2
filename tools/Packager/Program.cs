using System.Buffers.Binary;
using System.IO.Compression;
using Stackrun.Desktop.Drawing;
using Stackrun.Desktop.Window;

namespace Stackrun.Packager;

public static class Program
{
    const string Usage =
        "usage: Stackrun.Packager icons OUTDIR          the window icon as stackrun.png (256 px) and Stackrun.icns\n" +
        "       Stackrun.Packager zip FOLDER ARCHIVE    FOLDER's contents into ARCHIVE.zip, permission bits kept\n" +
        "       Stackrun.Packager modes ARCHIVE         each entry's permission bits and name";

    public static int Main(string[] args)
    {
        try
        {
            switch (args)
            {
                case ["icons", var dir]: Icons(dir); return 0;
                case ["zip", var folder, var archive]: Zip(folder, archive); return 0;
                case ["modes", var archive]: Modes(archive); return 0;
                default: Console.Error.WriteLine(Usage); return 2;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Console.Error.WriteLine($"Stackrun.Packager: {e.Message}");
            return 1;
        }
    }

    public const int LinuxIconSize = 256;

    static void Icons(string dir)
    {
        Directory.CreateDirectory(dir);
        PngFile.Write(Path.Combine(dir, "stackrun.png"), LinuxIconSize, LinuxIconSize, WindowIcon.Pixels(LinuxIconSize));
        File.WriteAllBytes(Path.Combine(dir, "Stackrun.icns"), Icns());
    }

    // The PNG-bearing icon types and their sizes in pixels (the @2x ones repeat a size for dense screens).
    static readonly (string type, int size)[] IcnsTypes =
    {
        ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024),
        ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512),
    };

    /// <summary>An icon family: the 'icns' header and one PNG image per type, lengths big-endian.</summary>
    public static byte[] Icns()
    {
        using var body = new MemoryStream();
        var head = new byte[8];
        foreach (var (type, size) in IcnsTypes)
        {
            var png = Png(size);
            System.Text.Encoding.ASCII.GetBytes(type, head);
            BinaryPrimitives.WriteInt32BigEndian(head.AsSpan(4), png.Length + 8);
            body.Write(head);
            body.Write(png);
        }
        var all = new byte[body.Length + 8];
        System.Text.Encoding.ASCII.GetBytes("icns", all);
        BinaryPrimitives.WriteInt32BigEndian(all.AsSpan(4), all.Length);
        body.ToArray().CopyTo(all, 8);
        return all;
    }

    static byte[] Png(int size)
    {
        var path = Path.Combine(Path.GetTempPath(), $"stackrun-icon-{Guid.NewGuid():N}.png");
        try
        {
            PngFile.Write(path, size, size, WindowIcon.Pixels(size));
            return File.ReadAllBytes(path);
        }
        finally { File.Delete(path); }
    }

    /// <summary>
    /// The folder's files under their relative paths, each with its permission bits, so that the game's
    /// executable is still executable when the archive is unpacked on macOS or Linux.
    /// </summary>
    static void Zip(string folder, string archive)
    {
        if (File.Exists(archive)) File.Delete(archive);
        using var zip = ZipFile.Open(archive, ZipArchiveMode.Create);
        var root = Path.GetFullPath(folder);
        foreach (var file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var name = Path.GetRelativePath(root, file).Replace('\\', '/');
            var entry = zip.CreateEntryFromFile(file, name, CompressionLevel.Optimal);
            int mode = OperatingSystem.IsWindows() ? 0b110_100_100 : (int)File.GetUnixFileMode(file);
            // The upper half carries a Unix file's type and mode: a regular file (0x8000) and its bits.
            entry.ExternalAttributes = (0x8000 | mode) << 16;
        }
    }

    static void Modes(string archive)
    {
        using var zip = ZipFile.OpenRead(archive);
        foreach (var e in zip.Entries)
            Console.WriteLine($"{Convert.ToString((e.ExternalAttributes >> 16) & 0x1FF, 8).PadLeft(3, '0')} {e.FullName}");
    }
}
