/*
 * Opens the release archive of each platform and checks that it holds the files a player needs,
 * built for the right system and processor. Contents are read into a dictionary from entry name to
 * bytes and file mode, and the common checks come before those of the platform kind. Small readers
 * for the PE, Mach-O and icns formats look at the raw bytes, so archives for other systems can be
 * judged without running their programs.
 */
using System.Buffers.Binary;
using System.Text;
using System.Xml.Linq;
using Game;
using Gulpmoor.Release;
using StbImageSharp;

namespace Gulpmoor.Tests.Release;

public sealed class ReleaseArchiveTests
{
    /// <summary>
    /// Tested as a mask, so all three execute bits must be set while other bits are ignored: mode
    /// 755 passes, 744 does not.
    /// </summary>
    private const UnixFileMode Executable = UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;

    [ReleaseTheory]
    [InlineData("linux-x64")]
    [InlineData("win-x64")]
    [InlineData("osx-x64")]
    [InlineData("osx-arm64")]
    public void Each_archive_holds_the_program_its_native_library_icon_readme_fonts_and_licences(string rid)
    {
        var platform = Platform.Find(rid)!;
        var files = ReleaseArchives.Read(rid);
        var top = $"gulpmoor-{GameInfo.Version}-{rid}/";
        Assert.All(files.Keys, name => Assert.StartsWith(top, name));
        // On macOS the program, its library and its fonts lie inside the bundle, while the readme
        // and licences stay at the top on every platform.
        var program = platform.Kind == PlatformKind.MacOS ? top + Platform.BundleName + "/Contents/MacOS/" : top;
        string[] required =
        [
            program + platform.Executable, program + platform.NativeLibrary,
            program + "fonts/DejaVuSans.ttf", program + "fonts/DejaVuSans-Bold.ttf",
            top + "README.txt", top + "licenses/THIRD-PARTY-NOTICES.txt", top + "licenses/DejaVu-fonts.txt",
            top + "licenses/dotnet-runtime-LICENSE.txt", top + "licenses/dotnet-runtime-THIRD-PARTY-NOTICES.txt",
        ];
        Assert.All(required, name => Assert.True(files.ContainsKey(name), $"{name} is missing; the archive has:\n{string.Join('\n', files.Keys)}"));
        // One executable: no loose assemblies, runtime files or symbols beside it.
        Assert.DoesNotContain(files.Keys, n => n.EndsWith(".dll", StringComparison.Ordinal) && !n.EndsWith(platform.NativeLibrary, StringComparison.Ordinal));
        Assert.DoesNotContain(files.Keys, n => n.EndsWith(".pdb", StringComparison.Ordinal) || n.EndsWith(".json", StringComparison.Ordinal));

        var readme = Encoding.UTF8.GetString(files[top + "README.txt"].Data);
        Assert.Contains(GameInfo.Version, readme);
        Assert.Contains(GameLinks.Shipped.FeedbackAddress, readme);
        Assert.Contains("Saves", readme);
        var notices = Encoding.UTF8.GetString(files[top + "licenses/THIRD-PARTY-NOTICES.txt"].Data);
        foreach (var component in new[] { "raylib", "Raylib-cs", "System.CommandLine", "StbImageWriteSharp", "DejaVu" })
            Assert.Contains(component, notices);

        var exe = files[program + platform.Executable];
        var native = files[program + platform.NativeLibrary].Data;
        switch (platform.Kind)
        {
            case PlatformKind.Windows:
                // The program must be a windowed one, which opens no console, and must carry an
                // icon.
                Assert.Equal((WindowsSubsystemGui, true), PeFacts(exe.Data));
                Assert.Equal("MZ", Encoding.ASCII.GetString(native, 0, 2));
                break;
            case PlatformKind.Linux:
                Assert.True((exe.Mode & Executable) == Executable, $"the program's mode is {exe.Mode}");
                Assert.Equal("\x7F" + "ELF", Encoding.ASCII.GetString(exe.Data, 0, 4));
                Assert.Equal("\x7F" + "ELF", Encoding.ASCII.GetString(native, 0, 4));
                var icon = ImageResult.FromMemory(files[top + "gulpmoor.png"].Data);
                Assert.Equal((256, 256), (icon.Width, icon.Height));
                break;
            case PlatformKind.MacOS:
                Assert.True((exe.Mode & Executable) == Executable, $"the program's mode is {exe.Mode}");
                var arm = rid == "osx-arm64";
                var (exeCpu, exeSigned) = MachOFacts(exe.Data);
                var (libCpu, libSigned) = MachOFacts(native);
                // Program and library are compared together, since a process cannot load a library
                // built for another processor.
                Assert.Equal((arm ? MachOArm64 : MachOX64, arm ? MachOArm64 : MachOX64), (exeCpu, libCpu));
                // Apple silicon refuses to run code without a signature (ad hoc will do); Intel Macs do not ask.
                if (arm) Assert.True(exeSigned && libSigned, $"unsigned for Apple silicon: program {exeSigned}, raylib {libSigned}");
                CheckBundle(files, top + Platform.BundleName + "/Contents/");
                break;
        }
    }

    /// <summary>
    /// The contents argument must end with a slash, because entry names are made by joining it
    /// directly with the rest.
    /// </summary>
    private static void CheckBundle(Dictionary<string, (byte[] Data, UnixFileMode Mode)> files, string contents)
    {
        var plist = XDocument.Parse(Encoding.UTF8.GetString(files[contents + "Info.plist"].Data));
        var dict = plist.Root!.Element("dict")!.Elements().ToList();
        // A plist dictionary is a flat run of key and value elements. This skips to the key with
        // the given text and takes the element after it; the check of the element name keeps a
        // value with the same text from being taken for the key. A missing key gives null.
        string? Value(string key) => dict.SkipWhile(e => e.Value != key || e.Name != "key").Skip(1).FirstOrDefault()?.Value;
        Assert.Equal("Gulpmoor", Value("CFBundleExecutable"));
        Assert.Equal("APPL", Value("CFBundlePackageType"));
        Assert.Equal(GameInfo.Version, Value("GulpmoorVersion"));
        Assert.Equal(MacBundle.NumericVersion(GameInfo.Version), Value("CFBundleShortVersionString"));
        // The icon name is used just as the plist has it, so it must match the archive entry
        // including any extension.
        var icns = files[contents + "Resources/" + Value("CFBundleIconFile")].Data;
        Assert.Equal("icns", Encoding.ASCII.GetString(icns, 0, 4));
        // The big-endian length at offset 4 counts the whole file, its 8-byte header included.
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        // Walk the entries: each one's length leads exactly to the next; the 1024-pixel Retina picture is there.
        var sizes = new List<(string, int)>();
        for (var at = 8; at < icns.Length;)
        {
            var type = Encoding.ASCII.GetString(icns, at, 4);
            var length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            // An entry's length includes its own 8-byte header, so 9 is the least that holds any
            // data, and the upper limit keeps the slice inside the file. An entry at 8 with a
            // 100-byte picture has length 108 and leads to 116.
            Assert.InRange(length, 9, icns.Length - at);
            var png = ImageResult.FromMemory(icns[(at + 8)..(at + length)]);
            sizes.Add((type, png.Width));
            at += length;
        }
        Assert.Contains(("ic10", 1024), sizes);
        Assert.Contains(("ic07", 128), sizes);
    }

    // Bundle versions are numbers only; a build without a tag says 0.0.0 there (its full version has its own key).
    [Theory]
    [InlineData("1.2.0", "1.2.0")]
    [InlineData("1.2", "1.2")]
    [InlineData("1.2.0-3-gabc1234", "1.2.0")]
    [InlineData("1.2.0-modified", "1.2.0")]
    [InlineData("3aca711", "0.0.0")]
    [InlineData("1234567", "0.0.0")]
    [InlineData("1234567-modified", "0.0.0")]
    [InlineData("unversioned", "0.0.0")]
    public void The_bundle_version_is_the_tags_numbers(string version, string numeric) =>
        Assert.Equal(numeric, MacBundle.NumericVersion(version));

    private const ushort WindowsSubsystemGui = 2;
    /// <summary>
    /// The high byte 0x01 marks a 64-bit processor; the low part is the family, 12 for ARM and 7
    /// for x86.
    /// </summary>
    private const uint MachOArm64 = 0x0100000C;
    private const uint MachOX64 = 0x01000007;

    // The subsystem, and whether the resources hold an icon group (type 14).
    private static (ushort Subsystem, bool HasIcon) PeFacts(byte[] pe)
    {
        // The old DOS header keeps the file offset of the PE signature at 0x3C.
        var header = BinaryPrimitives.ReadInt32LittleEndian(pe.AsSpan(0x3C));
        Assert.Equal("PE\0\0", Encoding.ASCII.GetString(pe, header, 4));
        // The 20-byte file header follows the 4-byte signature. It holds the section count and the
        // size of the optional header, which itself starts at 4 + 20 = 24.
        var sections = BinaryPrimitives.ReadUInt16LittleEndian(pe.AsSpan(header + 6));
        var optionalSize = BinaryPrimitives.ReadUInt16LittleEndian(pe.AsSpan(header + 20));
        var optional = header + 24;
        var is64 = BinaryPrimitives.ReadUInt16LittleEndian(pe.AsSpan(optional)) == 0x20B;
        var subsystem = BinaryPrimitives.ReadUInt16LittleEndian(pe.AsSpan(optional + 68));
        // The data directories start at 112 in the 64-bit form and at 96 in the 32-bit one.
        // Resources are the third entry of 8 bytes, hence the 16. The subsystem lies at 68 in both
        // forms.
        var resourceRva = BinaryPrimitives.ReadUInt32LittleEndian(pe.AsSpan(optional + (is64 ? 112 : 96) + 16));
        for (var i = 0; i < sections; i++)
        {
            // Section headers are 40 bytes each and follow the optional header, whose size is read
            // from the file and not assumed.
            var s = optional + optionalSize + 40 * i;
            var virtualSize = BinaryPrimitives.ReadUInt32LittleEndian(pe.AsSpan(s + 8));
            var address = BinaryPrimitives.ReadUInt32LittleEndian(pe.AsSpan(s + 12));
            var raw = BinaryPrimitives.ReadUInt32LittleEndian(pe.AsSpan(s + 20));
            if (resourceRva < address || resourceRva >= address + virtualSize) continue;
            // Turns the address in memory into a file offset. With a section loaded at 0x3000 and
            // stored at 0x400, the address 0x3010 becomes 0x410.
            var dir = (int)(raw + (resourceRva - address));
            // The resource root has a 16-byte header whose last two fields count the named and the
            // numbered entries. The 8-byte entries follow, each beginning with its name or type; a
            // named one has its top bit set, so it cannot be mistaken for 14.
            var count = BinaryPrimitives.ReadUInt16LittleEndian(pe.AsSpan(dir + 12)) + BinaryPrimitives.ReadUInt16LittleEndian(pe.AsSpan(dir + 14));
            var types = Enumerable.Range(0, count).Select(k => BinaryPrimitives.ReadUInt32LittleEndian(pe.AsSpan(dir + 16 + 8 * k)));
            return (subsystem, types.Contains(14u));
        }
        // Reached when no section contains the resource address, so there is no icon to find.
        return (subsystem, false);
    }

    // The CPU type, and whether a code signature load command (0x1D) is present.
    private static (uint Cpu, bool Signed) MachOFacts(byte[] macho)
    {
        // This is the mark of a 64-bit little-endian file for a single processor; a universal file
        // starts differently and fails here.
        Assert.Equal(0xFEEDFACFu, BinaryPrimitives.ReadUInt32LittleEndian(macho));
        var cpu = BinaryPrimitives.ReadUInt32LittleEndian(macho.AsSpan(4));
        var commands = BinaryPrimitives.ReadUInt32LittleEndian(macho.AsSpan(16));
        var signed = false;
        // Load commands start after the 32-byte header. Each begins with its type and its full
        // size, so adding the size leads to the next one, and the count from the header ends the
        // walk.
        for (int i = 0, at = 32; i < commands; i++)
        {
            signed |= BinaryPrimitives.ReadUInt32LittleEndian(macho.AsSpan(at)) == 0x1D;
            at += (int)BinaryPrimitives.ReadUInt32LittleEndian(macho.AsSpan(at + 4));
        }
        return (cpu, signed);
    }
}
