using System.Buffers;
using System.Text;

namespace Winery.Engine.Platform;

/// <summary>
/// Reads a content or user file whole, refusing what is not a regular file (a device, a FIFO, a
/// folder, found after following links) and what is larger than the caller allows. The size is
/// what the read finds, never a length taken beforehand: a device reports 0 and never ends, and a
/// file may grow between a look and the read.
/// </summary>
/// <remarks>
/// A refusal is a <see cref="FileRefusedException"/> (an <see cref="IOException"/>, so callers
/// that already handle unreadable files handle it too); a missing file is a
/// <see cref="FileNotFoundException"/>. Other failures of the file system come through as the BCL
/// gives them.
/// </remarks>
public static class BoundedFile
{
    /// <summary>What <see cref="FileRefusedException.Problem"/> says of a device, FIFO or folder.</summary>
    public const string NotRegular = "is not a regular file (a device, FIFO or folder)";

    // The first buffer when the file's length is no help; a read then grows it as it needs.
    private const int FirstChunkBytes = 16 * 1024;

    /// <summary>What <see cref="FileRefusedException.Problem"/> says of a file above <paramref name="maxBytes"/>.</summary>
    public static string TooLarge(long maxBytes) => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"is larger than {maxBytes:N0} bytes");

    /// <summary>The bytes of the regular file <paramref name="path"/>, at most <paramref name="maxBytes"/> of them.</summary>
    public static byte[] ReadAllBytes(string path, int maxBytes)
    {
        var buffer = Read(path, maxBytes, rented: false, out int length);
        if (length != buffer.Length) Array.Resize(ref buffer, length);
        return buffer;
    }

    /// <summary>
    /// As <see cref="ReadAllBytes"/>, into an array rented from <see cref="ArrayPool{T}.Shared"/>:
    /// the file is its first <paramref name="length"/> bytes. Give the array back to the pool when
    /// done with it, and read nothing of it after that.
    /// </summary>
    /// <remarks>
    /// A large scene file is megabytes: a new array for each load lands on the large object heap,
    /// and every few loads made a full collection.
    /// </remarks>
    public static byte[] RentAllBytes(string path, int maxBytes, out int length) => Read(path, maxBytes, rented: true, out length);

    private static byte[] Read(string path, int maxBytes, bool rented, out int length)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(maxBytes, Array.MaxLength - 1);
        switch (FileKinds.Of(path))
        {
            case FileKind.Missing:
                throw new FileNotFoundException($"{path} does not exist.", path);
            case FileKind.Other:
                throw new FileRefusedException(path, NotRegular);
        }
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0, FileOptions.SequentialScan);
        // A length over the limit is enough to refuse; one under it only sizes the first buffer,
        // as the file may still grow (or, in /proc, say 0 and hold pages).
        long hint = stream.CanSeek ? stream.Length : 0;
        if (hint > maxBytes) throw new FileRefusedException(path, TooLarge(maxBytes));
        var buffer = New(hint > 0 ? (int)hint : Math.Min(FirstChunkBytes, maxBytes), rented);
        try
        {
            // A rented array may be longer than asked for: the limit still holds.
            int room = Math.Min(buffer.Length, maxBytes);
            int total = 0;
            Span<byte> next = stackalloc byte[1];
            while (true)
            {
                if (total == room)
                {
                    // Full: one byte more tells the end (and a buffer of the right size is kept as it is) from more to come.
                    if (stream.Read(next) == 0) break;
                    if (total == maxBytes) throw new FileRefusedException(path, TooLarge(maxBytes));
                    var grown = New((int)Math.Min(Math.Max((long)room * 2, 1), maxBytes), rented);
                    buffer.AsSpan(0, total).CopyTo(grown);
                    Free(buffer, rented);
                    buffer = grown;
                    room = Math.Min(buffer.Length, maxBytes);
                    buffer[total++] = next[0];
                }
                int read = stream.Read(buffer, total, room - total);
                if (read == 0) break;
                total += read;
            }
            length = total;
            return buffer;
        }
        catch
        {
            Free(buffer, rented);
            throw;
        }
    }

    private static byte[] New(int length, bool rented) => rented ? ArrayPool<byte>.Shared.Rent(length) : new byte[length];

    private static void Free(byte[] buffer, bool rented)
    {
        if (rented) ArrayPool<byte>.Shared.Return(buffer);
    }

    /// <summary>
    /// The text of the regular file <paramref name="path"/> of at most <paramref name="maxBytes"/>
    /// bytes, decoded as <see cref="File.ReadAllText(string)"/> does (UTF-8 unless a byte order mark says otherwise).
    /// </summary>
    public static string ReadAllText(string path, int maxBytes)
    {
        var bytes = ReadAllBytes(path, maxBytes);
        using var reader = new StreamReader(new MemoryStream(bytes, writable: false), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }
}
