using System.Runtime.InteropServices;
using System.Text;

namespace Wrekko.Engine.Files;

/// <summary>
/// A text file that other running copies may append to at the same time: each line goes out in one write to a file
/// opened for appending, so lines are whole and none is lost whatever runs beside us. Past <see cref="MaxBytes"/>
/// the file is rotated to NAME.1 … NAME.<see cref="Keep"/> (NAME.1 the newest), under a lock that all copies share.
/// </summary>
public sealed class LineLog(string path, long maxBytes, int keep)
{
    public string Path { get; } = path;
    public long MaxBytes { get; } = Math.Max(1, maxBytes);
    public int Keep { get; } = Math.Max(0, keep);

    /// <summary>The name of the <paramref name="n"/>-th older file (1 is the newest).</summary>
    public string OldFile(int n) => $"{Path}.{n}";

    /// <summary>Appends <paramref name="line"/> and a line feed.</summary>
    /// <exception cref="IOException">the file cannot be opened or written</exception>
    public void Append(string line)
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(line) + 1];
        Encoding.UTF8.GetBytes(line, bytes);
        bytes[^1] = (byte)'\n';
        if (Size(Path) + bytes.Length > MaxBytes && Size(Path) > 0) Rotate(bytes.Length);
        LineLogNative.AppendWhole(Path, bytes);
    }

    private static long Size(string path)
    {
        var info = new FileInfo(path);
        return info.Exists ? info.Length : 0;
    }

    private void Rotate(int incoming)
    {
        using var held = LineLogNative.LockExclusive(Path + ".lock");
        // another copy may have rotated while we waited for the lock
        if (Size(Path) + incoming <= MaxBytes || Size(Path) == 0) return;
        if (Keep == 0)
        {
            File.Delete(Path);
            return;
        }
        File.Delete(OldFile(Keep));
        for (int n = Keep - 1; n >= 1; n--)
            if (File.Exists(OldFile(n))) File.Move(OldFile(n), OldFile(n + 1));
        // a copy that opened the file just before this still writes its line whole, into NAME.1
        File.Move(Path, OldFile(1));
    }
}

/// <summary>The system calls behind <see cref="LineLog"/>: .NET's own append mode seeks and writes, which two
/// processes can interleave; the system's O_APPEND places each write at the end atomically.</summary>
internal static class LineLogNative
{
    private const int O_RDONLY = 0x0, O_WRONLY = 0x1, O_RDWR = 0x2, O_CREAT = 0x40, O_APPEND = 0x400, O_CLOEXEC = 0x80000;
    private const int LOCK_EX = 2, LOCK_NB = 4, LOCK_UN = 8, EINTR = 4, EWOULDBLOCK = 11;

#pragma warning disable SYSLIB1054 // plain calls; this project has no unsafe code
    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);
    [DllImport("libc", EntryPoint = "write", SetLastError = true)]
    private static extern nint Write(int fd, byte[] buffer, nint count);
    [DllImport("libc", EntryPoint = "write", SetLastError = true)]
    private static extern nint WriteAt(int fd, ref byte buffer, nint count);
    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int Close(int fd);
    [DllImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static extern int Flock(int fd, int operation);
#pragma warning restore SYSLIB1054

    public static void AppendWhole(string path, byte[] bytes)
    {
        int fd = Open(path, O_WRONLY | O_APPEND | O_CREAT | O_CLOEXEC, 0b110_100_100);
        if (fd < 0) throw Error(path, "open");
        try
        {
            nint done = 0;
            while (done < bytes.Length)
            {
                // one write is one append; only a full disk or a signal leaves a remainder
                nint n = done == 0 ? Write(fd, bytes, bytes.Length) : WriteAt(fd, ref bytes[(int)done], bytes.Length - done);
                if (n < 0)
                {
                    if (Marshal.GetLastPInvokeError() == EINTR) continue;
                    throw Error(path, "write");
                }
                if (n == 0) throw new IOException($"writing '{path}' made no progress");
                done += n;
            }
        }
        finally { Close(fd); }
    }

    public static Held LockExclusive(string lockPath)
    {
        int fd = Open(lockPath, O_RDWR | O_CREAT | O_CLOEXEC, 0b110_100_100);
        if (fd < 0) throw Error(lockPath, "open");
        while (Flock(fd, LOCK_EX) != 0)
        {
            if (Marshal.GetLastPInvokeError() == EINTR) continue;
            var e = Error(lockPath, "lock");
            Close(fd);
            throw e;
        }
        return new Held(fd);
    }

    /// <summary>
    /// The lock on <paramref name="lockPath"/> if it can be had within <paramref name="wait"/>; otherwise (a folder
    /// that takes no file, a holder that never lets go) null, and the caller goes on without it.
    /// </summary>
    public static Held? TryLockExclusive(string lockPath, TimeSpan wait)
    {
        int fd = Open(lockPath, O_RDWR | O_CREAT | O_CLOEXEC, 0b110_100_100);
        if (fd < 0) fd = Open(lockPath, O_RDONLY | O_CLOEXEC, 0);
        if (fd < 0) return null;
        var until = Environment.TickCount64 + (long)wait.TotalMilliseconds;
        while (Flock(fd, LOCK_EX | LOCK_NB) != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if ((errno != EWOULDBLOCK && errno != EINTR) || Environment.TickCount64 > until)
            {
                Close(fd);
                return null;
            }
            Thread.Sleep(10);
        }
        return new Held(fd);
    }

    private static IOException Error(string path, string what)
    {
        int errno = Marshal.GetLastPInvokeError();
        return new IOException($"cannot {what} '{path}': {Marshal.GetPInvokeErrorMessage(errno)}", errno);
    }

    public readonly struct Held(int fd) : IDisposable
    {
        public void Dispose()
        {
            Flock(fd, LOCK_UN);
            Close(fd);
        }
    }
}
