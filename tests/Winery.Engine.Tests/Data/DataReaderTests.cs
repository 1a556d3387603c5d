/*
 * Holds the fast plain-file reader of scene data to the results of the general reader. One table
 * lists JSON that ReadPlain must take, and its tree is compared with the one from ReadGeneral. The
 * other lists input for which ReadPlain must return null without reporting anything, after which
 * Read has to end as ReadGeneral does. Trees are compared as strings built by Dump, which walks a
 * DataNode recursively, and problems as lists built by Messages. Two further tests cover the byte
 * order mark and the exact bits of parsed numbers.
 */
using System.Text;
using Winery.Engine.Data;

namespace Winery.Engine.Tests.Data;

/// <summary>
/// The fast reader for plain files against the general one: the same values, lines, keys and
/// texts for every file it takes, and no file taken that the general reader would complain of or
/// read otherwise.
/// </summary>
public class DataReaderTests
{
    /// <summary>
    /// Each row is a label and a JSON text. Line breaks in the texts matter, because Dump writes
    /// the line of each node: the row with mixed \r\n and \n checks that both readers count lines
    /// alike.
    /// </summary>
    public static TheoryData<string, string> PlainFiles => new()
    {
        { "a scene", "{ \"objects\": [ { \"id\": \"a\", \"position\": [1, -2.5, 3e2], \"active\": true, \"tag\": null, \"x\": false } ] }" },
        { "lines, tabs and empty containers", "\r\n{\r\n\t\"a\": [\r\n\t\t{},\r\n\t\t[ ]\r\n\t],\r\n\t\"b\": {\n\"c\": [[],\n{}]}\n}\n\n" },
        { "every shape of number", "[0, -0, 10, 0.5, -0.001, 1E5, 1e+5, 2.5e-3, -7E-01, 123456789012345678901234567890]" },
        { "texts of every length and script", "{ \"caf\u00e9\": \"\u2615 \u00fcber\", \"" + new string('k', 70) + "\": \"" + new string('v', 200) + "\", \"\": \"\" }" },
        { "texts the same over and over", "[\"MeshRenderer\", \"MeshRenderer\", {\"type\": \"MeshRenderer\"}, {\"type\": \"MeshRenderer\"}]" },
        { "a list at the top", "[1, \"2\", [3]]" },
        { "escapes", "{ \"text\": \"\\u002B\", \"k\\ney\": \"a\\\"b\\\\c\\/d\\b\\f\\r\\t\\uD83C\\uDF77\", \"end\\\\\": 1 }" },
        { "one value at the top", "  \"alone\"  " },
        { "deeply nested", new string('[', 60) + "1" + new string(']', 60) },
    };

    [Theory]
    [MemberData(nameof(PlainFiles))]
    public void A_plain_file_reads_as_the_general_reader_reads_it(string what, string json)
    {
        // The label only names the case in the test output; the discard marks it as deliberately
        // unused.
        _ = what;
        var bytes = Encoding.UTF8.GetBytes(json);
        var plainProblems = new SceneProblems();
        var generalProblems = new SceneProblems();
        var plain = DataReader.ReadPlain(bytes, "f.json", plainProblems);
        var general = DataReader.ReadGeneral(bytes, "f.json", generalProblems);

        Assert.NotNull(plain);
        Assert.NotNull(general);
        // Both problem lists must be empty, or two readers that failed in the same way could pass
        // as agreeing.
        Assert.Equal(0, plainProblems.Count);
        Assert.Equal(0, generalProblems.Count);
        Assert.Equal(Dump(general.Value), Dump(plain.Value));
    }

    /// <summary>
    /// Rows are bytes and not strings because some hold sequences that encoding a string as UTF-8
    /// can't give, such as a lone 0xE9.
    /// </summary>
    public static TheoryData<string, byte[]> NotPlain => new()
    {
        { "a line comment", Bytes("// made by hand\n{ }") },
        { "a block comment", Bytes("{ /* nothing */ }") },
        { "an unknown escape", Bytes("{ \"a\": \"x\\qy\" }") },
        { "a short \\u escape", Bytes("{ \"a\\u006\": 1 }") },
        { "an escape of half a character", Bytes("{ \"a\": \"\\uD800\" }") },
        { "an escape left open", Bytes("{ \"a\": \"x\\") },
        { "a tab inside a text", Bytes("{ \"a\": \"x\ty\" }") },
        { "a comma before ]", Bytes("[1, 2, ]") },
        { "a comma before }", Bytes("{ \"a\": 1, }") },
        { "a key twice", Bytes("{ \"a\": 1, \"a\": 2 }") },
        { "a key twice, deeper", Bytes("[{ \"b\": [1], \"c\": {}, \"b\": 2 }]") },
        { "a Latin-1 byte", Bytes("{ \"id\": \"caf", 0xE9, "\" }") },
        { "a cut sequence in a key", Bytes("{ \"", 0xE2, 0x82, "\": 1 }") },
        { "a leading zero", Bytes("[01]") },
        { "a point with no digits after", Bytes("[1.]") },
        { "a bare minus", Bytes("[-]") },
        { "a point first", Bytes("[.5]") },
        { "an exponent with no digits", Bytes("[1e]") },
        { "a signed exponent with no digits", Bytes("[1.5e+]") },
        { "a plus sign", Bytes("[+1]") },
        { "hexadecimal", Bytes("[0x10]") },
        { "NaN", Bytes("[NaN]") },
        { "a cut word", Bytes("[tru]") },
        { "a word run on", Bytes("[truex]") },
        { "single quotes", Bytes("{ 'a': 1 }") },
        { "no colon", Bytes("{ \"a\" 1 }") },
        { "no comma", Bytes("[1 2]") },
        { "a list left open", Bytes("[1, 2") },
        { "an object left open", Bytes("{\"a\": 1") },
        { "a text left open", Bytes("{\"a\": \"b") },
        { "more after the end", Bytes("{} x") },
        { "two values", Bytes("{}{}") },
        { "nothing", Bytes("") },
        { "only spaces", Bytes(" \n\t ") },
        { "nested past the general reader's limit", Bytes(new string('[', 300) + new string(']', 300)) },
    };

    [Theory]
    [MemberData(nameof(NotPlain))]
    public void A_file_that_is_not_plain_is_left_to_the_general_reader_which_says_the_same_as_before(string what, byte[] bytes)
    {
        _ = what;
        var plainProblems = new SceneProblems();
        // Null hands the file on to the general reader. The problem list must stay empty too, or a
        // message from the fast attempt would stand beside those of the general reader.
        Assert.Null(DataReader.ReadPlain(bytes, "f.json", plainProblems));
        Assert.Equal(0, plainProblems.Count);

        var viaRead = new SceneProblems();
        var general = new SceneProblems();
        // Read is the entry point that picks a reader, so its outcome is set against ReadGeneral
        // on the same bytes, each with a problem list of its own.
        var read = DataReader.Read(bytes, "f.json", viaRead);
        var expected = DataReader.ReadGeneral(bytes, "f.json", general);
        Assert.Equal(expected is null, read is null);
        Assert.Equal(Messages(general), Messages(viaRead));
        // A row may still be readable by the general reader, and then the trees must match as
        // well. The check on null above has already made sure that either both results exist or
        // neither does.
        if (read is DataNode r && expected is DataNode e) Assert.Equal(Dump(e), Dump(r));
    }

    [Fact]
    public void A_byte_order_mark_is_not_part_of_the_data()
    {
        // 0xEF, 0xBB, 0xBF is the UTF-8 byte order mark; the object after it must read as if the
        // mark were absent.
        var bytes = Bytes(0xEF, 0xBB, 0xBF, "{ \"n\": 12.5 }");
        var root = DataReader.Read(bytes, "f.json", new SceneProblems());
        Assert.NotNull(root);
        Assert.Equal("12.5", root.Value.Get("n")!.Value.Text);
    }

    [Fact]
    public void Numbers_read_as_the_runtime_parses_them_to_the_last_bit()
    {
        // The fixed seed makes the same numbers on each run, so a failure can be repeated.
        var random = new Random(7);
        // Chosen edge cases: 9007199254740993 is 2^53 + 1, which no double can hold and which must
        // round to the neighbour the runtime picks, and 4.9e-324 is the smallest positive double.
        var texts = new List<string> { "0", "-0", "-0.0", "0.1", "0.3", "1.5", "-2.675", "123456789012345", "1234567890123456", "0.000000000000001",
            "9007199254740993", "1e5", "2.5E-3", "179769313486231570000000000000000000", "4.9e-324", "0.1000000000000000055511151231257827" };
        for (int i = 0; i < 2000; i++)
        {
            // The upper bound of Next is exclusive, so this gives 0 to 8 decimals, and the scale
            // below runs from 10^0 to 10^7, which keeps values within five million of zero. With 3
            // decimals the format is "F3", giving texts such as -12.340.
            int decimals = random.Next(0, 9);
            double v = Math.Round((random.NextDouble() - 0.5) * Math.Pow(10, random.Next(0, 8)), decimals);
            texts.Add(v.ToString("F" + decimals, System.Globalization.CultureInfo.InvariantCulture));
        }
        var root = DataReader.Read(Encoding.UTF8.GetBytes("[" + string.Join(",", texts) + "]"), "f.json", new SceneProblems())!.Value;
        int k = 0;
        foreach (var item in root.Items)
        {
            Assert.True(item.TryParse(out double parsed));
            double expected = double.Parse(texts[k], System.Globalization.CultureInfo.InvariantCulture);
            // Comparing bits is stricter than ==, which takes 0.0 and -0.0 as equal and would hide
            // a lost sign on "-0".
            Assert.True(BitConverter.DoubleToInt64Bits(expected) == BitConverter.DoubleToInt64Bits(parsed), $"{texts[k]}: {parsed:R}, not {expected:R}");
            k++;
        }
        // The loop checks only the items it is given, so a list cut short would pass without this
        // count.
        Assert.Equal(texts.Count, k);
    }

    /// <summary>
    /// An exception is built only when there are problems to put in it; an empty list stands for
    /// none.
    /// </summary>
    private static IReadOnlyList<string> Messages(SceneProblems problems) =>
        problems.Count == 0 ? Array.Empty<string>() : problems.ToException().Problems;

    private static string Dump(DataNode node)
    {
        var sb = new StringBuilder();
        Dump(node, sb);
        return sb.ToString();
    }

    private static void Dump(DataNode node, StringBuilder sb)
    {
        sb.Append(node.Kind).Append('@').Append(node.Line);
        switch (node.Kind)
        {
            case DataKind.String or DataKind.Number:
                sb.Append(" <").Append(node.Text).Append('>');
                break;
            case DataKind.Array:
                sb.Append(" [").Append(node.Count).Append(':');
                foreach (var item in node.Items)
                {
                    Dump(item, sb);
                    sb.Append(',');
                }
                sb.Append(']');
                break;
            case DataKind.Object:
                sb.Append(" {").Append(node.Count).Append(':');
                foreach (var (key, value) in node.Properties)
                {
                    sb.Append('"').Append(key).Append("\"=");
                    Dump(value, sb);
                    sb.Append(',');
                }
                sb.Append('}');
                break;
        }
    }

    private static byte[] Bytes(params object[] parts) => SceneBytesTests.Bytes(parts);
}
