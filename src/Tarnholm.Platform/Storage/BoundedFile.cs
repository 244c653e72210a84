using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Tarnholm.Platform.Storage;

/// <summary>What a path names, told apart without opening it for reading (which would wait on a FIFO).</summary>
public enum FileKind
{
    Missing,
    Regular,
    Directory,

    /// <summary>A FIFO, socket or device: nothing the game keeps its data in.</summary>
    Other,
}

/// <summary>A path that names something other than a regular file, so it is not read.</summary>
public sealed class NotARegularFileException(string message) : IOException(message);

/// <summary>A file holding more than the reader will take.</summary>
public sealed class FileTooLargeException(string message) : IOException(message);

/// <summary>
/// Reads files that come from outside (a replay passed on the command line, a file in a data folder) safely:
/// only a regular file is read, and never more than a limit, so a FIFO cannot make the reader wait for ever and
/// a device such as /dev/zero cannot fill the memory. On Linux the file is opened without waiting and its kind is
/// asked of the opened file itself, so it cannot be swapped between the check and the read.
/// </summary>
public static class BoundedFile
{
    /// <summary>Reads the whole file; throws <see cref="FileTooLargeException"/> when it holds more than <paramref name="limit"/> bytes.</summary>
    public static byte[] Read(string path, int limit)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(limit);
        using var stream = OpenRegular(path);
        var buffer = new byte[Math.Min(limit + 1L, Math.Max(stream.CanSeek ? stream.Length + 1 : 0, 4096))];
        var filled = 0;
        while (true)
        {
            if (filled == buffer.Length)
            {
                if (filled > limit) throw new FileTooLargeException($"{path} holds more than {limit} bytes");
                Array.Resize(ref buffer, (int)Math.Min(limit + 1L, buffer.Length * 2L));
            }
            var n = stream.Read(buffer, filled, buffer.Length - filled);
            if (n == 0) break;
            filled += n;
        }
        if (filled > limit) throw new FileTooLargeException($"{path} holds more than {limit} bytes");
        return filled == buffer.Length ? buffer : buffer[..filled];
    }

    /// <summary>What <paramref name="path"/> names (a symbolic link is followed).</summary>
    public static FileKind KindOf(string path)
    {
        if (Directory.Exists(path)) return FileKind.Directory;
        if (!File.Exists(path)) return FileKind.Missing;
        if (!OperatingSystem.IsLinux()) return FileKind.Regular;
        return Stat(AtCurrentFolder, path, 0, out var mode) switch
        {
            StatResult.Known => KindOf(mode),
            StatResult.Unsupported => FileKind.Regular,
            _ => FileKind.Missing,
        };
    }

    /// <summary>Opens a regular file for reading, refusing anything else with <see cref="NotARegularFileException"/>.</summary>
    public static FileStream OpenRegular(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            if (Directory.Exists(path)) throw new NotARegularFileException($"{path} is a folder, not a file");
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1);
        }

        var fd = Open(Native(path), ReadOnly | NonBlocking | CloseOnExec);
        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            throw errno switch
            {
                NoEntry or NotAFolder => new FileNotFoundException($"no such file: {path}", path),
                AccessDenied => new UnauthorizedAccessException($"no permission to read {path}"),
                IsAFolder => new NotARegularFileException($"{path} is a folder, not a file"),
                _ => new IOException($"{path} cannot be opened: {Marshal.GetPInvokeErrorMessage(errno)}"),
            };
        }

        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            var known = Stat(fd, string.Empty, EmptyPath, out var mode);
            if (known == StatResult.Failed)
                throw new IOException($"{path} cannot be examined: {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}");
            var kind = known == StatResult.Known ? KindOf(mode) : FileKind.Regular;
            if (kind != FileKind.Regular)
                throw new NotARegularFileException(kind == FileKind.Directory ? $"{path} is a folder, not a file" : $"{path} is not a regular file (a FIFO, socket or device)");
            var stream = new FileStream(handle, FileAccess.Read, 1);
            // Where the kind could not be asked, a FIFO or socket still shows: it cannot seek.
            if (!stream.CanSeek) throw new NotARegularFileException($"{path} is not a regular file (a FIFO, socket or device)");
            return stream;
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    private enum StatResult
    {
        Known,
        Failed,

        /// <summary>The system does not answer statx (a C library or a sandbox without it).</summary>
        Unsupported,
    }

    private static StatResult Stat(int folder, string path, int flags, out ushort mode)
    {
        mode = 0;
        var status = new StatXBuffer();
        try
        {
            if (StatXCall(folder, Native(path), flags, StatXType, ref status) == 0)
            {
                mode = status.Mode;
                return StatResult.Known;
            }
        }
        catch (EntryPointNotFoundException)
        {
            return StatResult.Unsupported;
        }

        return Marshal.GetLastPInvokeError() == NoSystemCall ? StatResult.Unsupported : StatResult.Failed;
    }

    private static FileKind KindOf(ushort mode) => (mode & TypeMask) switch
    {
        RegularType => FileKind.Regular,
        DirectoryType => FileKind.Directory,
        _ => FileKind.Other,
    };

    private const int ReadOnly = 0;
    private const int NonBlocking = 0x800;
    private const int CloseOnExec = 0x80000;
    private const int AtCurrentFolder = -100;
    private const int EmptyPath = 0x1000;
    private const uint StatXType = 0x1;
    private const int TypeMask = 0xF000;
    private const int RegularType = 0x8000;
    private const int DirectoryType = 0x4000;
    private const int NoEntry = 2;
    private const int AccessDenied = 13;
    private const int NotAFolder = 20;
    private const int IsAFolder = 21;
    private const int NoSystemCall = 38;

    /// <summary>The start of Linux's struct statx, whose layout is the same on every architecture; the rest is room.</summary>
    [StructLayout(LayoutKind.Explicit, Size = 256)]
    private struct StatXBuffer
    {
        [FieldOffset(28)]
        public ushort Mode;
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int Open(byte[] path, int flags);

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int StatXCall(int folder, byte[] path, int flags, uint mask, ref StatXBuffer status);

    // A path as the C library takes it: UTF-8 ending in a NUL.
    private static byte[] Native(string path) =>
        path.Contains('\0', StringComparison.Ordinal) ? throw new FileNotFoundException("a path cannot hold a NUL", path) : System.Text.Encoding.UTF8.GetBytes(path + "\0");
}
