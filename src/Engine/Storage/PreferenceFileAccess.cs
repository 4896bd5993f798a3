using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace QX.Engine;

/// <summary>
/// Reads a preference file without ever blocking on it: a named pipe, a device or a folder in its place is reported
/// as unreadable instead of hanging the game or being mistaken for an empty file.
/// </summary>
internal static class PreferenceFileAccess
{
    /// <summary>Far beyond any real preference file; a larger one is not ours.</summary>
    public const int MaxBytes = 16 << 20;

    public enum Outcome { Missing, Read, Unreadable }

    /// <summary>Reads the whole file; on <see cref="Outcome.Unreadable"/>, <paramref name="problem"/> says why.</summary>
    public static Outcome TryRead(string path, out byte[] bytes, out string problem)
    {
        bytes = [];
        problem = "";
        if (Directory.Exists(path))
        {
            problem = "it is a folder, not a file";
            return Outcome.Unreadable;
        }
        if (!File.Exists(path)) return Outcome.Missing;
        try
        {
            using var handle = OpenWithoutBlocking(path);
            using var stream = new FileStream(handle, FileAccess.Read, bufferSize: 0);
            if (!stream.CanSeek)
            {
                problem = "it is not a regular file (a pipe or a device)";
                return Outcome.Unreadable;
            }
            using var buffer = new MemoryStream();
            var chunk = new byte[64 * 1024];
            int n;
            while ((n = stream.Read(chunk, 0, chunk.Length)) > 0)
            {
                buffer.Write(chunk, 0, n);
                if (buffer.Length > MaxBytes)
                {
                    problem = $"it is larger than {MaxBytes >> 20} MB";
                    return Outcome.Unreadable;
                }
            }
            bytes = buffer.ToArray();
            return Outcome.Read;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            if (ex is FileNotFoundException or DirectoryNotFoundException) return Outcome.Missing;
            problem = ex.Message;
            return Outcome.Unreadable;
        }
    }

    private static SafeFileHandle OpenWithoutBlocking(string path)
    {
        if (OperatingSystem.IsWindows()) return File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        // O_NONBLOCK: opening a named pipe for reading would otherwise wait for a writer, forever
        int nonBlocking = OperatingSystem.IsLinux() ? 0x800 : 0x4;
        byte[] name = [.. System.Text.Encoding.UTF8.GetBytes(path), 0];
        int fd = Open(name, nonBlocking);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno == 2) throw new FileNotFoundException($"'{path}' does not exist", path);
            throw errno is 1 or 13
                ? new UnauthorizedAccessException($"access to '{path}' is denied")
                : new IOException($"'{path}' cannot be opened (error {errno})", errno);
        }
        return new SafeFileHandle(fd, ownsHandle: true);
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int Open(byte[] path, int flags);
}
