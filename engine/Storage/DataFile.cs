using System.Globalization;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Reading and replacing one small file of the data folder safely. A replace writes a temp file with a
/// name of its own (created exclusively, so a planted file or symlink of that name is never written
/// through), flushes it, renames it over the old file and flushes the folder, so a crash or a power loss
/// leaves the old file or the new one, never a part or an empty file.
/// </summary>
public static class DataFile
{
    private const string TempSuffix = ".tmp";

    /// <summary>What a read found.</summary>
    public enum ReadStatus
    {
        /// <summary>The bytes were read.</summary>
        Read,
        /// <summary>There is no such file (a first start).</summary>
        Missing,
        /// <summary>The file is there but may not be read now (permission, sharing, not a plain file): it is
        /// not damage, so it must be left in place and not overwritten.</summary>
        Blocked,
        /// <summary>Reading failed part way (an I/O error): the file is treated as damaged.</summary>
        Failed,
    }

    public readonly record struct ReadResult(ReadStatus Status, byte[] Bytes, string Reason);

    public static ReadResult Read(string path)
    {
        try
        {
            if (Directory.Exists(path)) return new(ReadStatus.Blocked, [], "it is a folder, not a file");
            return new(ReadStatus.Read, File.ReadAllBytes(path), "");
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return new(ReadStatus.Missing, [], "");
        }
        catch (UnauthorizedAccessException e)
        {
            return new(ReadStatus.Blocked, [], e.Message);
        }
        catch (IOException e) when (IsSharingViolation(e))
        {
            return new(ReadStatus.Blocked, [], e.Message);
        }
        catch (IOException e)
        {
            return new(ReadStatus.Failed, [], e.Message);
        }
    }

    /// <summary>Another handle (this process's or another's) holds the file in a way that excludes us.</summary>
    public static bool IsSharingViolation(IOException e)
    {
        if (e.GetType() != typeof(IOException)) return false;
        var code = e.HResult & 0xFFFF;
        // Windows: ERROR_SHARING_VIOLATION, ERROR_LOCK_VIOLATION. Unix: the advisory lock is taken (EWOULDBLOCK).
        return code is 32 or 33 || e.HResult == 11;
    }

    /// <summary>Replaces the file with <paramref name="bytes"/>. Throws IOException or
    /// UnauthorizedAccessException when it cannot; the old file is then untouched and no temp file is left.</summary>
    public static void Replace(string path, ReadOnlySpan<byte> bytes)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(folder);
        var tmp = $"{path}.{Environment.ProcessId.ToString(CultureInfo.InvariantCulture)}-{Guid.NewGuid():N}{TempSuffix}";
        try
        {
            // CreateNew fails on anything already at that name, a symlink included (it is never followed).
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(tmp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
        FlushFolder(folder);
    }

    /// <summary>Removes temp files a crashed save of <paramref name="path"/> left behind (the program's
    /// own names only; a symlink is removed, never followed). Call only while no other process writes the folder.</summary>
    public static void RemoveStaleTemps(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        var name = Path.GetFileName(path);
        if (!Directory.Exists(folder)) return;
        try
        {
            foreach (var tmp in Directory.EnumerateFileSystemEntries(folder, name + "*" + TempSuffix))
            {
                // Older builds used one shared name; ours are name.<pid>-<guid>.tmp.
                var middle = Path.GetFileName(tmp)[name.Length..^TempSuffix.Length];
                if (middle != "" && !IsOwnTempMiddle(middle)) continue;
                if (Directory.Exists(tmp) && new FileInfo(tmp).LinkTarget is null) continue; // a real folder is not ours to delete
                try
                {
                    File.Delete(tmp);
                    Log.Info($"Removed a temp file left by an unfinished save: {tmp}");
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Warning($"Could not remove the stale temp file {tmp}: {e.Message}");
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not look for stale temp files in {folder}: {e.Message}");
        }
    }

    // "" (the old shared name.tmp) or ".<digits>-<32 hex>".
    private static bool IsOwnTempMiddle(string middle)
    {
        if (middle.Length < 2 || middle[0] != '.') return false;
        var dash = middle.IndexOf('-');
        if (dash < 2 || middle.Length - dash - 1 != 32) return false;
        return middle[1..dash].All(char.IsAsciiDigit) && middle[(dash + 1)..].All(char.IsAsciiHexDigit);
    }

    /// <summary>After a rename the folder entry itself must reach the disk, or a power loss may bring back
    /// the old name table. Only Unix needs (and allows) this; elsewhere the rename is journaled.</summary>
    private static void FlushFolder(string folder)
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            var fd = Native.open(folder, 0 /* O_RDONLY */);
            if (fd < 0) return;
            Native.fsync(fd);
            Native.close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No libc to ask: the rename is done, only its durability is not forced.
        }
    }

    private static class Native
    {
        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        public static extern int fsync(int fd);

        [DllImport("libc", SetLastError = true)]
        public static extern int close(int fd);
    }
}
