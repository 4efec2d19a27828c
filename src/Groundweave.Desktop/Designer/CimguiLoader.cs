/*
 * Hooks the lookup of ImGui's native library so that a failed normal load can fall back to a
 * patched copy on Linux. Install registers Resolve, which the runtime calls when the ImGui
 * assembly first needs a native import, so Install has to come before any ImGui call. Resolve
 * tries the ordinary load, then a cached copy, and only when that copy is absent does it have Mend
 * rewrite the ELF bytes in memory and save them. Mend keeps the image's length, because every
 * offset stored in the file must stay valid.
 */
using System.Buffers.Binary;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Text;
using Groundweave.Engine;
using ImGuiNET;

namespace Groundweave.Desktop;

/// <summary>Loads Dear ImGui's native library, and on a Linux whose C library predates the one it was built against, a mended copy.</summary>
/// <remarks>
/// The packaged library asks for two glibc 2.38 symbols only: fmodf (unchanged since 2.2.5) and the C23 sscanf (which differs
/// from the old one only in formats ImGui never uses). The copy names the old versions instead, so it loads on older systems.
/// The copy is made once per library size in the user's cache folder. Main thread, before the first ImGui call.
/// </remarks>
internal static class CimguiLoader
{
    private const string Library = "cimgui";
    /// <summary>
    /// The runtime accepts one resolver per assembly and throws on a second, so later calls must
    /// return early.
    /// </summary>
    private static bool installed;

    public static void Install()
    {
        if (installed)
        {
            return;
        }

        installed = true;
        NativeLibrary.SetDllImportResolver(typeof(ImGui).Assembly, Resolve);
    }

    private static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? path)
    {
        if (name != Library)
        {
            // A zero handle is not an error here: it hands the name back to the runtime's default
            // search.
            return IntPtr.Zero;
        }

        // Tried first, so a system that can load the packaged library never makes a copy.
        if (NativeLibrary.TryLoad(name, assembly, path, out IntPtr handle))
        {
            return handle;
        }

        string original = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libcimgui.so");
        if (!OperatingSystem.IsLinux() || !File.Exists(original))
        {
            return IntPtr.Zero;
        }

        try
        {
            byte[] image = File.ReadAllBytes(original);
            string folder = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "groundweave");
            string mended = Path.Combine(folder, $"libcimgui-compat-{image.Length}.so");
            if (!File.Exists(mended))
            {
                // Mended before anything is written, so an image that Mend rejects leaves no file
                // behind.
                Mend(image);
                Directory.CreateDirectory(folder);
                // Written under another name and then moved, so an interrupted write cannot leave
                // a partial file that the File.Exists check would accept next time.
                string temporary = mended + ".tmp";
                File.WriteAllBytes(temporary, image);
                File.Move(temporary, mended, overwrite: true);
            }

            return NativeLibrary.TryLoad(mended, out handle) ? handle : IntPtr.Zero;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Warning($"The designer's ImGui library could not be prepared for this system: {e.Message}");
            return IntPtr.Zero;
        }
    }

    /// <summary>Points the library's glibc 2.38 symbol versions at 2.2.5, and its C23 sscanf at the classic one.</summary>
    internal static void Mend(byte[] elf)
    {
        if (elf.Length < 64 || elf[0] != 0x7F || elf[1] != (byte)'E' || elf[4] != 2 || elf[5] != 1)
        {
            throw new InvalidDataException("not a 64-bit little-endian ELF library");
        }

        Span<byte> b = elf;
        // ELF64 header fields: 0x28 holds the section table's file offset, 0x3A the size of one
        // entry and 0x3C the number of entries.
        long sectionTable = (long)BinaryPrimitives.ReadUInt64LittleEndian(b[0x28..]);
        int entrySize = BinaryPrimitives.ReadUInt16LittleEndian(b[0x3A..]);
        int count = BinaryPrimitives.ReadUInt16LittleEndian(b[0x3C..]);
        for (int i = 0; i < count; i++)
        {
            Span<byte> s = b[(int)(sectionTable + i * entrySize)..];
            const uint VersionNeeds = 0x6ffffffe;
            if (BinaryPrimitives.ReadUInt32LittleEndian(s[4..]) != VersionNeeds)
            {
                continue;
            }

            // In a section header 0x18 is the file offset, 0x28 the index of the linked string
            // table and 0x2C, for this section type, the number of needed libraries listed.
            int needs = (int)BinaryPrimitives.ReadUInt64LittleEndian(s[0x18..]);
            int needCount = (int)BinaryPrimitives.ReadUInt32LittleEndian(s[0x2C..]);
            Span<byte> strings = b[(int)SectionOffset(b, sectionTable, entrySize, (int)BinaryPrimitives.ReadUInt32LittleEndian(s[0x28..]), out int stringsSize)..][..stringsSize];
            // The old version name must already be in the table, since adding one would change the
            // image's length.
            int oldName = IndexOf(strings, "GLIBC_2.2.5");
            if (oldName < 0)
            {
                throw new InvalidDataException("no GLIBC_2.2.5 version name");
            }

            for (int n = 0, at = needs; n < needCount; n++)
            {
                int auxCount = BinaryPrimitives.ReadUInt16LittleEndian(b[(at + 2)..]);
                // Offsets in these records are relative to the record holding them: +8 leads to a
                // library's first version entry, and +12 in either kind of record leads to the
                // next.
                int aux = at + (int)BinaryPrimitives.ReadUInt32LittleEndian(b[(at + 8)..]);
                for (int a = 0; a < auxCount; a++)
                {
                    int nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(b[(aux + 8)..]);
                    if (NameAt(strings, nameAt) == "GLIBC_2.38")
                    {
                        // The dynamic loader compares both hash and name, so the two change
                        // together. The entry's version index is left alone, so symbols that refer
                        // to it now ask for the old version.
                        BinaryPrimitives.WriteUInt32LittleEndian(b[aux..], ElfHash("GLIBC_2.2.5"));
                        BinaryPrimitives.WriteUInt32LittleEndian(b[(aux + 8)..], (uint)oldName);
                    }

                    aux += (int)BinaryPrimitives.ReadUInt32LittleEndian(b[(aux + 12)..]);
                }

                at += (int)BinaryPrimitives.ReadUInt32LittleEndian(b[(at + 12)..]);
            }

            int c23 = IndexOf(strings, "__isoc23_sscanf");
            if (c23 >= 0)
            {
                // Shortened in place: the rest of the old name is left as unused bytes.
                "sscanf\0"u8.CopyTo(strings[c23..]);
            }
        }
    }

    private static long SectionOffset(Span<byte> b, long table, int entrySize, int index, out int size)
    {
        Span<byte> s = b[(int)(table + index * entrySize)..];
        size = (int)BinaryPrimitives.ReadUInt64LittleEndian(s[0x20..]);
        return (long)BinaryPrimitives.ReadUInt64LittleEndian(s[0x18..]);
    }

    /// <summary>
    /// Finds a whole entry only: it must start the table or follow a zero byte, and its own closing
    /// zero is part of the match. "GLIBC_2.2" is therefore not found inside "GLIBC_2.2.5".
    /// </summary>
    private static int IndexOf(Span<byte> strings, string name)
    {
        byte[] wanted = Encoding.ASCII.GetBytes(name + "\0");
        for (int i = 0; i + wanted.Length <= strings.Length; i++)
        {
            if ((i == 0 || strings[i - 1] == 0) && strings[i..].StartsWith(wanted))
            {
                return i;
            }
        }

        return -1;
    }

    private static string NameAt(Span<byte> strings, int at)
    {
        int end = strings[at..].IndexOf((byte)0);
        return Encoding.ASCII.GetString(strings.Slice(at, end < 0 ? strings.Length - at : end));
    }

    /// <summary>
    /// The standard ELF name hash. Each step shifts by four bits and adds the character, so "GL"
    /// gives 0x47, then 0x470 + 0x4C = 0x4BC. Bits that reach the top four are folded into bits 4
    /// to 7 and cleared, keeping the result below 2^28.
    /// </summary>
    private static uint ElfHash(string name)
    {
        uint h = 0;
        foreach (char c in name)
        {
            h = (h << 4) + c;
            uint g = h & 0xF0000000u;
            if (g != 0)
            {
                h ^= g >> 24;
            }

            h &= ~g;
        }

        return h;
    }
}
