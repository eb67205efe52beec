using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Engine;

/// <summary>What a path names, found without opening it.</summary>
public enum FileKind
{
    Missing,
    Regular,
    Directory,
    /// <summary>A FIFO, device, socket or link loop: opening it may block or never end.</summary>
    Other,
    /// <summary>Something is there, but its kind cannot be learnt (a folder on the way without search permission).</summary>
    Inaccessible,
}

/// <summary>
/// Two file questions .NET leaves open on Linux: the kind of a path before opening it (opening a FIFO
/// blocks until a writer comes), and an fsync that reports every failure (the runtime's own flush
/// ignores some). Elsewhere both fall back to what .NET offers.
/// </summary>
public static partial class PosixFiles
{
    private const string LibC = "libc.so.6";
    private const int AtFdCwd = -100;
    private const uint StatxType = 1;
    // struct statx has the same layout on every Linux architecture: 256 bytes, st_mode at byte 28.
    private const int StatxBytes = 256;
    private const int ModeOffset = 28;
    private const int TypeMask = 0xF000, TypeRegular = 0x8000, TypeDirectory = 0x4000;
    private const int NoEntry = 2, NotDirectory = 20, NameTooLong = 36;

    [LibraryImport(LibC, EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statx(int dirFd, string path, int flags, uint mask, [Out] byte[] buffer);

    [LibraryImport(LibC, EntryPoint = "fsync", SetLastError = true)]
    private static partial int FSync(int fd);

    /// <summary>The kind of what <paramref name="path"/> names, following symbolic links.</summary>
    public static FileKind KindOf(string path)
    {
        if (OperatingSystem.IsLinux())
        {
            try
            {
                var buffer = new byte[StatxBytes];
                if (Statx(AtFdCwd, path, 0, StatxType, buffer) != 0)
                {
                    int error = Marshal.GetLastPInvokeError();
                    return error is NoEntry or NotDirectory or NameTooLong ? FileKind.Missing
                        : error == 40 ? FileKind.Other // a loop of links
                        : FileKind.Inaccessible;
                }
                int mode = BitConverter.ToUInt16(buffer, ModeOffset) & TypeMask;
                return mode == TypeRegular ? FileKind.Regular : mode == TypeDirectory ? FileKind.Directory : FileKind.Other;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // A C library without statx: fall through to what .NET can tell.
            }
        }
        if (Directory.Exists(path)) return FileKind.Directory;
        return File.Exists(path) ? FileKind.Regular : FileKind.Missing;
    }

    /// <summary>Why a path of this kind is not read, in a few words for a log line.</summary>
    public static string WhyNotRead(FileKind kind) => kind switch
    {
        FileKind.Directory => "it is a folder, not a file",
        FileKind.Other => "it is not a regular file (a FIFO, device, socket or link loop)",
        FileKind.Inaccessible => "it cannot be reached",
        FileKind.Missing => "there is no such file",
        _ => "",
    };

    /// <summary>Forces the file's bytes to the disk; null when done, else the reason it failed.</summary>
    public static string? Sync(SafeFileHandle handle)
    {
        ArgumentNullException.ThrowIfNull(handle);
        if (OperatingSystem.IsLinux())
        {
            bool added = false;
            try
            {
                handle.DangerousAddRef(ref added);
                if (FSync((int)handle.DangerousGetHandle()) == 0) return null;
                int error = Marshal.GetLastPInvokeError();
                return $"fsync failed: {Marshal.GetPInvokeErrorMessage(error)} (errno {error})";
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // Fall through to the runtime's own flush.
            }
            finally
            {
                if (added) handle.DangerousRelease();
            }
        }
        try
        {
            RandomAccess.FlushToDisk(handle);
            return null;
        }
        catch (IOException e)
        {
            return "flush to disk failed: " + e.Message;
        }
    }
}
