/*
 * Checks how BoundedFile reads a file under a byte limit: which files it refuses, which it reports
 * as missing and how it decodes text. The tests build files, links and odd kinds of file in a
 * TempFolder of their own, except for one that reads a file the kernel makes up. Refusals are
 * checked through FileRefusedException, whose Problem holds the reason alone.
 */
using System.Text;
using Winery.Engine.Platform;
using Winery.Engine.Tests.Settings;

namespace Winery.Engine.Tests.Platform;

public class BoundedFileTests
{
    /// <summary>
    /// Opening a FIFO for reading can block until a writer comes, so the read runs under this
    /// limit; a reader that waits then fails the test instead of hanging the run.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    public static TheoryData<OddFile> OddKinds() => new(OddFiles.All);

    [Theory]
    [MemberData(nameof(OddKinds))]
    public void What_is_not_a_regular_file_is_refused_without_waiting_or_reading_forever(OddFile kind)
    {
        using var folder = new TempFolder();
        string path = folder["odd.json"];
        string? fifo = OddFiles.Make(path, kind);

        var e = OddFiles.Within(Patience, fifo, () => Assert.Throws<FileRefusedException>(() => BoundedFile.ReadAllBytes(path, 1024)));

        Assert.Equal(BoundedFile.NotRegular, e.Problem);
        // Message puts the path before the reason, while Problem above carries the reason without
        // it.
        Assert.Equal($"{path} is not a regular file (a device, FIFO or folder).", e.Message);
    }

    [Theory]
    [InlineData(0, 100)]
    [InlineData(99, 100)]
    [InlineData(100, 100)]
    [InlineData(101, 100)]
    [InlineData(5000, 100)]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    // More than the first buffer when the length is no help, so the read has to grow it.
    [InlineData(40_000, 50_000)]
    [InlineData(50_001, 50_000)]
    public void A_regular_file_is_read_whole_up_to_the_limit_and_refused_beyond(int size, int limit)
    {
        using var folder = new TempFolder();
        string path = folder["data.bin"];
        var bytes = new byte[size];
        // Seeding with the size gives the same bytes on each run, and varied bytes make a shifted
        // or badly joined buffer fail the comparison.
        new Random(size).NextBytes(bytes);
        File.WriteAllBytes(path, bytes);

        if (size <= limit)
        {
            Assert.Equal(bytes, BoundedFile.ReadAllBytes(path, limit));
        }
        else
        {
            var e = Assert.Throws<FileRefusedException>(() => BoundedFile.ReadAllBytes(path, limit));
            // The reason is built from the limit and not from the size found, so 101 and 5000
            // bytes against a limit of 100 give the same text.
            Assert.Equal(BoundedFile.TooLarge(limit), e.Problem);
        }
    }

    [Fact]
    public void A_regular_file_whose_length_says_0_is_still_read_to_its_end_and_bounded()
    {
        // The kernel's own files report no size, as devices do; only the read tells how long they are.
        const string path = "/proc/self/maps";
        // Proves the premise first: if the reported length were not 0, the reads below would not
        // show that the limit holds without it.
        Assert.Equal(0, new FileInfo(path).Length);

        Assert.Contains("[stack]", Encoding.ASCII.GetString(BoundedFile.ReadAllBytes(path, 16 * 1024 * 1024)), StringComparison.Ordinal);
        var e = Assert.Throws<FileRefusedException>(() => BoundedFile.ReadAllBytes(path, 64));
        Assert.Equal("is larger than 64 bytes", e.Problem);
    }

    [Fact]
    public void Links_are_followed_and_a_link_that_leads_nowhere_is_a_missing_file()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder["real.json"], "{}");
        File.CreateSymbolicLink(folder["link.json"], folder["real.json"]);
        File.CreateSymbolicLink(folder["dangling.json"], folder["gone.json"]);

        Assert.Equal("{}"u8.ToArray(), BoundedFile.ReadAllBytes(folder["link.json"], 10));
        // Assert.Throws wants the exact type, so a dangling link, a missing file and a missing
        // folder must each give FileNotFoundException; a DirectoryNotFoundException for the last
        // would fail.
        Assert.Throws<FileNotFoundException>(() => BoundedFile.ReadAllBytes(folder["dangling.json"], 10));
        Assert.Throws<FileNotFoundException>(() => BoundedFile.ReadAllBytes(folder["none.json"], 10));
        Assert.Throws<FileNotFoundException>(() => BoundedFile.ReadAllBytes(folder["no-folder/x.json"], 10));
    }

    /// <summary>
    /// A UTF-8 or UTF-16 byte order mark picks the encoding and is left out of the text. Without a
    /// mark the bytes are read as UTF-8, where a lone 0xFF is invalid and becomes U+FFFD.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0xEF, 0xBB, 0xBF, (byte)'h', (byte)'i' }, "hi")]
    [InlineData(new byte[] { 0xFF, 0xFE, (byte)'h', 0, (byte)'i', 0 }, "hi")]
    [InlineData(new byte[] { (byte)'h', 0xFF, (byte)'i' }, "h\uFFFDi")]
    public void Text_is_decoded_as_the_framework_reads_files(byte[] bytes, string text)
    {
        using var folder = new TempFolder();
        File.WriteAllBytes(folder["t.txt"], bytes);

        Assert.Equal(File.ReadAllText(folder["t.txt"]), BoundedFile.ReadAllText(folder["t.txt"], 100));
        Assert.Equal(text, BoundedFile.ReadAllText(folder["t.txt"], 100));
    }
}
