using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Tiptoe.Engine.Storage;

/// <summary>
/// Reads a file of the data folder only when it is a plain file of a bounded size. A player's folder may
/// hold anything under a file's name: a link to an endless device, a named pipe, a folder; reading such a
/// thing whole would run out of memory or wait for ever, so it is refused with a reason instead.
/// </summary>
public static class DataFile
{
    /// <summary>The largest data-folder file read, in bytes (the preferences of a long game are a few kilobytes).</summary>
    public const int MaxBytes = 8 * 1024 * 1024;

    private const int ReadOnly = 0;
    private const int NonBlocking = 0x800;
    private const int CloseOnExec = 0x80000;

    /// <summary>
    /// The bytes of the file at <paramref name="path"/> (followed through links).
    /// </summary>
    /// <exception cref="IOException">It is not a plain file, is larger than <paramref name="maxBytes"/>, or cannot be read; the message says which.</exception>
    /// <exception cref="UnauthorizedAccessException">It may not be read.</exception>
    public static byte[] Read(string path, int maxBytes = MaxBytes)
    {
        using var stream = Open(path);

        // A pipe or a socket cannot seek; a device can, but reads on past any bound, which the read below catches.
        if (!stream.CanSeek)
        {
            throw new IOException($"{path} is not a plain file (a pipe or a device)");
        }

        var buffer = new byte[Math.Min(maxBytes + 1L, Math.Max(4096L, SafeLength(stream) + 1))];
        var total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (buffer.Length > maxBytes)
                {
                    throw new IOException($"{path} is larger than {maxBytes} bytes, or not a plain file");
                }

                Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1L, buffer.Length * 2L));
            }

            var n = stream.Read(buffer, total, buffer.Length - total);
            if (n == 0)
            {
                return buffer.AsSpan(0, total).ToArray();
            }

            total += n;
        }
    }

    /// <summary>The text of <see cref="Read"/> as UTF-8, without a byte-order mark.</summary>
    /// <inheritdoc cref="Read" path="/exception"/>
    public static string ReadText(string path, int maxBytes = MaxBytes)
    {
        var bytes = Read(path, maxBytes);
        var start = bytes.AsSpan().StartsWith("\uFEFF"u8) ? 3 : 0;
        return System.Text.Encoding.UTF8.GetString(bytes, start, bytes.Length - start);
    }

    private static long SafeLength(FileStream stream)
    {
        try
        {
            return stream.Length;
        }
        catch (Exception e) when (e is IOException or NotSupportedException)
        {
            return 0;
        }
    }

    /// <summary>Opens for reading without waiting: a named pipe with no writer would block an ordinary open for ever.</summary>
    private static FileStream Open(string path)
    {
        if (Directory.Exists(path))
        {
            throw new IOException($"{path} is a folder, not a file");
        }

        if (!OperatingSystem.IsLinux())
        {
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        }

        var fd = OpenNative(path, ReadOnly | NonBlocking | CloseOnExec);
        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            if (errno is 13 or 1)
            {
                throw new UnauthorizedAccessException($"{path} may not be read");
            }

            throw new IOException($"{path} cannot be opened (error {errno})");
        }

        return new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.Read, bufferSize: 0);
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int OpenNative([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
}
