using System.Buffers.Binary;

namespace CafeCarry.Desktop.Persistence;

/// <summary>
/// Looks at a database's -wal before SQLite opens it. SQLite silently throws away a -wal whose header or
/// first frame does not check out (or whose page size is not the database's), so such a file must be
/// copied aside first if the player's last frames are not to vanish with it.
/// </summary>
internal static class WalFile
{
    private const int HeaderSize = 32, FrameHeaderSize = 24;

    /// <summary>True when <paramref name="databasePath"/>-wal exists, is not empty, and SQLite would discard it.</summary>
    public static bool WouldBeDiscarded(string databasePath)
    {
        string wal = databasePath + "-wal";
        try
        {
            if (!File.Exists(wal)) return false;
            using var f = new FileStream(wal, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (f.Length == 0) return false;
            if (f.Length < HeaderSize) return true;
            Span<byte> header = stackalloc byte[HeaderSize];
            f.ReadExactly(header);

            uint magic = BinaryPrimitives.ReadUInt32BigEndian(header);
            if (magic != 0x377f0682 && magic != 0x377f0683) return true;
            bool bigEndian = (magic & 1) != 0;
            if (BinaryPrimitives.ReadUInt32BigEndian(header[4..]) != 3007000) return true;
            int pageSize = PageSize(BinaryPrimitives.ReadUInt32BigEndian(header[8..]));
            if (pageSize == 0) return true;
            (uint s1, uint s2) = Checksum(header[..24], bigEndian, 0, 0);
            if (s1 != BinaryPrimitives.ReadUInt32BigEndian(header[24..]) || s2 != BinaryPrimitives.ReadUInt32BigEndian(header[28..])) return true;

            int dbPageSize = DatabasePageSize(databasePath);
            if (dbPageSize != 0 && dbPageSize != pageSize) return true;

            // A header with no whole frame after it holds nothing to lose.
            if (f.Length < HeaderSize + FrameHeaderSize + pageSize) return false;
            var frame = new byte[FrameHeaderSize + pageSize];
            f.ReadExactly(frame);
            if (!frame.AsSpan(8, 8).SequenceEqual(header.Slice(16, 8))) return true;
            (s1, s2) = Checksum(frame.AsSpan(0, 8), bigEndian, s1, s2);
            (s1, s2) = Checksum(frame.AsSpan(FrameHeaderSize), bigEndian, s1, s2);
            return s1 != BinaryPrimitives.ReadUInt32BigEndian(frame.AsSpan(16)) || s2 != BinaryPrimitives.ReadUInt32BigEndian(frame.AsSpan(20));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static int PageSize(uint raw) =>
        raw == 1 ? 65536 : raw >= 512 && raw <= 32768 && (raw & (raw - 1)) == 0 ? (int)raw : 0;

    /// <summary>The page size in the database header, or 0 when there is no readable header.</summary>
    private static int DatabasePageSize(string databasePath)
    {
        if (!File.Exists(databasePath)) return 0;
        using var f = new FileStream(databasePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        Span<byte> head = stackalloc byte[18];
        if (f.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) < head.Length) return 0;
        return PageSize(BinaryPrimitives.ReadUInt16BigEndian(head[16..]));
    }

    /// <summary>The -wal checksum: pairs of 32-bit words, in the byte order the magic number names.</summary>
    private static (uint, uint) Checksum(ReadOnlySpan<byte> data, bool bigEndian, uint s1, uint s2)
    {
        for (int i = 0; i + 8 <= data.Length; i += 8)
        {
            uint x0 = bigEndian ? BinaryPrimitives.ReadUInt32BigEndian(data[i..]) : BinaryPrimitives.ReadUInt32LittleEndian(data[i..]);
            uint x1 = bigEndian ? BinaryPrimitives.ReadUInt32BigEndian(data[(i + 4)..]) : BinaryPrimitives.ReadUInt32LittleEndian(data[(i + 4)..]);
            s1 += x0 + s2;
            s2 += x1 + s1;
        }
        return (s1, s2);
    }
}
