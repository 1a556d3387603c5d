/*
 * Writes damaged scene files to a temporary content folder and loads them through the runtime,
 * expecting a SceneLoadException that names file and line and leaves the runtime empty. Its Bytes
 * helper also builds input for DataReaderTests.
 */
using System.Text;
using Winery.Engine.Data;

namespace Winery.Engine.Tests.Data;

/// <summary>Scene files whose bytes are not UTF-8 text: a disk error, a wrong encoding, a binary saved under a .json name.</summary>
public class SceneBytesTests
{
    public static TheoryData<string, byte[]> Broken => new()
    {
        // A Latin-1 'é' in a name, where UTF-8 wants two bytes.
        { "in a text value", Bytes("{ \"objects\": [\n { \"id\": \"caf", 0xE9, "\" } ] }") },
        { "in a key", Bytes("{ \"objects\": [\n { \"i", 0xFF, "d\": \"a\" } ] }") },
        { "a lone surrogate escape", Bytes("{ \"objects\": [\n { \"id\": \"\\ud800\" } ] }") },
        { "a cut sequence", Bytes("{ \"objects\": [\n { \"name\": \"", 0xE2, 0x82, "\" } ] }") },
    };

    /// <summary>
    /// Joins strings, encoded as UTF-8, with single raw bytes given as numbers: "a", 0xE9 gives
    /// 0x61, 0xE9. A number outside 0 to 255 throws an OverflowException.
    /// </summary>
    internal static byte[] Bytes(params object[] parts)
    {
        var bytes = new List<byte>();
        foreach (var part in parts)
        {
            if (part is string s) bytes.AddRange(Encoding.UTF8.GetBytes(s));
            else bytes.Add(Convert.ToByte(part, System.Globalization.CultureInfo.InvariantCulture));
        }
        return bytes.ToArray();
    }

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_scene_file_that_is_not_utf8_text_is_refused_with_its_line_and_nothing_is_created(string what, byte[] bytes)
    {
        _ = what;
        using var fx = new LoaderFixture();
        string file = Path.Combine(fx.ContentRoot, "scenes", "bad.json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, bytes);

        // The scene is named without its extension, while the messages give the path with .json.
        var e = Assert.Throws<SceneLoadException>(() => fx.Runtime.LoadSceneNow("scenes/bad"));

        Assert.StartsWith("scenes/bad.json:2: text that is not valid UTF-8", e.Problems[0], StringComparison.Ordinal);
        Assert.All(e.Problems, p => Assert.StartsWith("scenes/bad.json:2: ", p, StringComparison.Ordinal));
        fx.AssertEmpty();
    }
}
