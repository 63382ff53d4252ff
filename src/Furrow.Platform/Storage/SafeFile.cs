using System.Runtime.InteropServices;
using System.Text;

namespace Furrow.Platform.Storage;

/// <summary>
/// Reading the files a player can put anything in (preferences, replays, content): the path's kind is asked
/// before it is opened, so a pipe in a file's place never blocks the program and a device is never read
/// forever; files are read up to a size limit; text must be valid UTF-8.
/// </summary>
public static class SafeFile
{
    // statx(2) has one layout on every Linux architecture, unlike stat(2).
    private const int AtFdCwd = -100;
    private const uint StatxType = 0x1;
    private const int StatxModeOffset = 28;
    private const int StatxBufferSize = 256;
    private const int TypeMask = 0xF000;
    private const int TypeDirectory = 0x4000;
    private const int TypeRegular = 0x8000;
    private const int NotPermitted = 1;
    private const int NoSuchFile = 2;
    private const int NotADirectory = 20;
    private const int NotImplemented = 38;

    private static bool s_statxMissing;

    /// <summary>The kind of what stands at <paramref name="path"/> (links followed), found without opening it.</summary>
    public static FileKind KindOf(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (OperatingSystem.IsLinux() && !s_statxMissing)
        {
            var buffer = new byte[StatxBufferSize];
            try
            {
                if (Statx(AtFdCwd, path, 0, StatxType, buffer) == 0)
                {
                    return (BitConverter.ToUInt16(buffer, StatxModeOffset) & TypeMask) switch
                    {
                        TypeRegular => FileKind.Regular,
                        TypeDirectory => FileKind.Directory,
                        _ => FileKind.Other,
                    };
                }
                var error = Marshal.GetLastPInvokeError();
                if (error is NoSuchFile or NotADirectory)
                {
                    return FileKind.Missing;
                }
                if (error is not (NotImplemented or NotPermitted))
                {
                    // No permission to look, or a loop of links: it is there but cannot be read.
                    return FileKind.Other;
                }
                // An old kernel, or a sandbox that forbids the call: fall back on what .NET can tell.
                s_statxMissing = true;
            }
            catch (EntryPointNotFoundException)
            {
                // A C library older than statx: the same fallback.
                s_statxMissing = true;
            }
        }
        return Directory.Exists(path) ? FileKind.Directory : File.Exists(path) ? FileKind.Regular : FileKind.Missing;
    }

    /// <summary>
    /// Replaces the file at <paramref name="path"/> with <paramref name="bytes"/> in one step: a temporary file in
    /// the same folder, flushed, then renamed over it, so a reader sees the old file or the new one, never half
    /// of it. The new file keeps the old one's permissions. On failure the temporary file goes and the old file
    /// stays as it was.
    /// </summary>
    public static void WriteAtomically(string path, byte[] bytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(bytes);
        var full = Path.GetFullPath(path);
        var temp = Path.Combine(Path.GetDirectoryName(full)!, "." + Path.GetFileName(full) + "." + Guid.NewGuid().ToString("N") + ".tmp");
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            if (!OperatingSystem.IsWindows() && File.Exists(full))
            {
                File.SetUnixFileMode(temp, File.GetUnixFileMode(full));
            }
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            try
            {
                File.Delete(temp);
            }
            catch (IOException)
            {
                // The temporary file may never have been created; the target is untouched either way.
            }
            throw;
        }
    }

    /// <summary>
    /// The bytes of the regular file at <paramref name="path"/>.
    /// </summary>
    /// <exception cref="FileNotFoundException">Nothing is there.</exception>
    /// <exception cref="IOException">It cannot be read: a folder, a pipe or device, no permission (the message says which).</exception>
    /// <exception cref="InvalidDataException">It is longer than <paramref name="maxBytes"/>: no file of this kind is.</exception>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        switch (KindOf(path))
        {
            case FileKind.Missing:
                throw new FileNotFoundException("no such file", path);
            case FileKind.Directory:
                throw new IOException("it is a folder, not a file");
            case FileKind.Other:
                throw new IOException("it is not a regular file (a pipe, socket or device, or a path that cannot be looked at)");
        }
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.None);
            if (stream.Length > maxBytes)
            {
                throw new InvalidDataException($"it is {stream.Length} bytes long, more than the {maxBytes} bytes such a file can hold");
            }
            var bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
            return bytes;
        }
        catch (UnauthorizedAccessException e)
        {
            throw new IOException(e.Message, e);
        }
        catch (EndOfStreamException e)
        {
            throw new IOException("it became shorter while it was read", e);
        }
    }

    /// <summary>The text of the file at <paramref name="path"/> (a leading byte order mark dropped).</summary>
    /// <exception cref="InvalidDataException">It is too long, or not valid UTF-8 (the line and column are named).</exception>
    /// <inheritdoc cref="ReadAllBytes" path="/exception"/>
    public static string ReadText(string path, long maxBytes) => DecodeUtf8(ReadAllBytes(path, maxBytes));

    /// <summary>The bytes after a leading UTF-8 byte order mark, which editors may write and JSON readers refuse.</summary>
    public static ReadOnlyMemory<byte> WithoutByteOrderMark(ReadOnlyMemory<byte> bytes) =>
        bytes.Span.StartsWith("\uFEFF"u8) ? bytes[3..] : bytes;

    /// <summary>Strict UTF-8 decoding.</summary>
    /// <exception cref="InvalidDataException">The bytes are not valid UTF-8; the message names the line and column.</exception>
    public static string DecodeUtf8(ReadOnlySpan<byte> bytes)
    {
        if (bytes.StartsWith("\uFEFF"u8))
        {
            bytes = bytes[3..];
        }
        if (FindInvalidUtf8(bytes) is { } where)
        {
            throw new InvalidDataException($"{where}: not valid UTF-8 text");
        }
        return Encoding.UTF8.GetString(bytes);
    }

    /// <summary>"line L, column C" of the first byte that is not valid UTF-8, or null when all of them are.</summary>
    public static string? FindInvalidUtf8(ReadOnlySpan<byte> bytes)
    {
        // The common case at full speed; the byte-by-byte walk only finds the place.
        if (System.Text.Unicode.Utf8.IsValid(bytes))
        {
            return null;
        }
        var offset = 0;
        while (offset < bytes.Length)
        {
            var status = System.Text.Rune.DecodeFromUtf8(bytes[offset..], out _, out var used);
            if (status != System.Buffers.OperationStatus.Done)
            {
                return $"{Locate(bytes, offset)} (byte 0x{bytes[offset]:X2})";
            }
            offset += used;
        }
        return null;
    }

    private static string Locate(ReadOnlySpan<byte> bytes, int offset)
    {
        offset = Math.Clamp(offset, 0, bytes.Length);
        var before = bytes[..offset];
        var line = before.Count((byte)'\n') + 1;
        var column = offset - (before.LastIndexOf((byte)'\n') + 1) + 1;
        return $"line {line}, column {column}";
    }

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int Statx(int dirFd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);
}
