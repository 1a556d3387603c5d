using System.Buffers;
using System.Globalization;
using System.Text;

namespace Winery.Engine.Data;

internal enum DataKind : byte { Null, True, False, Number, String, Array, Object }

/// <summary>
/// A file's values, in the order they are written, in one array: a list or object is followed by
/// its items (each object member with its key), and knows where the values after it start. A large
/// scene has a hundred thousand values; one object and two lists per value were half a load's garbage.
/// </summary>
/// <remarks>
/// The array is borrowed from a pool: a large scene's is megabytes, and a new one each load made
/// every collection a full one. The planner gives it back once it has read the file's values;
/// nothing of a file may be read after that.
/// </remarks>
internal sealed class DataTree
{
    internal struct Entry
    {
        public DataKind Kind;
        public int Line;
        // A list or object: its item count and the index past its last item. A number: where its
        // text starts in the file and how long it is, parsed only by the field that wants it.
        public int A;
        public int B;
        // The member's key, for an item of an object.
        public string? Key;
        // A string's value.
        public string? Text;
    }

    private Entry[]? entries;

    public DataTree(ReadOnlyMemory<byte> utf8, Entry[] entries, int count)
    {
        Utf8 = utf8;
        this.entries = entries;
        Count = count;
    }

    public static Entry[] Rent(int length) => ArrayPool<Entry>.Shared.Rent(length);

    /// <summary>Gives an array back to the pool, emptied, so that it holds on to no text of the file.</summary>
    public static void Return(Entry[] entries, int used)
    {
        Array.Clear(entries, 0, used);
        ArrayPool<Entry>.Shared.Return(entries);
    }

    public ReadOnlyMemory<byte> Utf8 { get; }

    public Entry[] Entries => entries ?? throw new InvalidOperationException("The file's values were read and given back already.");

    public int Count { get; }

    public DataNode Root => new(this, 0);

    /// <summary>Done with the file: its array goes back to the pool.</summary>
    public void Release()
    {
        if (entries is null) return;
        Return(entries, Count);
        entries = null;
    }
}

/// <summary>One value of a scene file with the line it starts on; numbers keep their text so each field parses them its own way.</summary>
internal readonly struct DataNode
{
    private readonly DataTree tree;
    private readonly int index;

    public DataNode(DataTree tree, int index)
    {
        this.tree = tree;
        this.index = index;
    }

    private ref DataTree.Entry Entry => ref tree.Entries[index];

    /// <summary>The file this value belongs to.</summary>
    public DataTree Tree => tree;

    public DataKind Kind => Entry.Kind;

    public int Line => Entry.Line;

    /// <summary>The string's value, or a number's text as written.</summary>
    public string? Text => Kind switch
    {
        DataKind.String => Entry.Text,
        DataKind.Number => Encoding.UTF8.GetString(NumberUtf8),
        _ => null,
    };

    /// <summary>A number's text as written, for parsing without a string.</summary>
    public ReadOnlySpan<byte> NumberUtf8 => Kind == DataKind.Number ? tree.Utf8.Span.Slice(Entry.A, Entry.B) : default;

    public bool TryParse(out double value) =>
        TryParseShort(NumberUtf8, out value) || double.TryParse(NumberUtf8, NumberStyles.Float, CultureInfo.InvariantCulture, out value);

    private static readonly double[] PowersOfTen = { 1, 1e1, 1e2, 1e3, 1e4, 1e5, 1e6, 1e7, 1e8, 1e9, 1e10, 1e11, 1e12, 1e13, 1e14, 1e15 };

    /// <summary>
    /// Most numbers of a scene are short decimals (-12.375), and the general parse was a good part
    /// of planning. With at most 15 digits and no exponent, the digits make an exact whole number
    /// and the point an exact power of ten, so one division gives the correctly rounded value,
    /// which is what the general parse gives too.
    /// </summary>
    private static bool TryParseShort(ReadOnlySpan<byte> text, out double value)
    {
        value = 0;
        int i = 0;
        bool negative = text.Length > 0 && text[0] == '-';
        if (negative) i = 1;
        long whole = 0;
        int digits = 0, decimals = 0;
        bool point = false;
        for (; i < text.Length; i++)
        {
            int digit = text[i] - '0';
            if ((uint)digit > 9)
            {
                if (text[i] != '.' || point) return false;
                point = true;
                continue;
            }
            if (++digits > 15) return false;
            whole = whole * 10 + digit;
            if (point) decimals++;
        }
        if (digits == 0) return false;
        value = whole / PowersOfTen[decimals];
        if (negative) value = -value;
        return true;
    }

    public bool TryParse(out long value) =>
        long.TryParse(NumberUtf8, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    public bool TryParse(out ulong value) =>
        ulong.TryParse(NumberUtf8, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    /// <summary>How many items a list has, or members an object.</summary>
    public int Count => Kind is DataKind.Array or DataKind.Object ? Entry.A : 0;

    /// <summary>A list's items; nothing for any other value.</summary>
    public Children<AsItem, DataNode> Items => new(tree, index);

    /// <summary>An object's members with their keys; nothing for any other value.</summary>
    public Children<AsMember, KeyValuePair<string, DataNode>> Properties => new(tree, index);

    private int End => Kind is DataKind.Array or DataKind.Object ? Entry.B : index + 1;

    public DataNode? Get(string key)
    {
        if (Kind != DataKind.Object) return null;
        foreach (var (k, value) in Properties)
            if (k == key) return value;
        return null;
    }

    public string Describe() => Kind switch
    {
        DataKind.Null => "null",
        DataKind.True or DataKind.False => "a true/false value",
        DataKind.Number => $"the number {Text}",
        DataKind.String => $"the text \"{Text}\"",
        DataKind.Array => "a list",
        _ => "an object",
    };

    /// <summary>Walks the values directly inside a list or object, in file order.</summary>
    private struct Cursor
    {
        private readonly DataTree tree;
        private readonly int end;
        private int next;

        public Cursor(DataTree tree, int parent)
        {
            this.tree = tree;
            var node = new DataNode(tree, parent);
            bool container = node.Kind is DataKind.Array or DataKind.Object;
            end = container ? node.End : parent;
            next = parent + 1;
            Current = -1;
        }

        public int Current { get; private set; }

        public bool MoveNext()
        {
            if (next >= end) return false;
            Current = next;
            next = new DataNode(tree, next).End;
            return true;
        }
    }

    /// <summary>What a walk over a list or object yields for the value at an index.</summary>
    public interface IView<out T>
    {
        static abstract T Of(DataTree tree, int index);
    }

    public readonly struct AsItem : IView<DataNode>
    {
        public static DataNode Of(DataTree tree, int index) => new(tree, index);
    }

    public readonly struct AsMember : IView<KeyValuePair<string, DataNode>>
    {
        public static KeyValuePair<string, DataNode> Of(DataTree tree, int index) => new(tree.Entries[index].Key!, new DataNode(tree, index));
    }

    /// <summary>The values directly inside a list or object, each as <typeparamref name="TView"/> shows it; nothing for any other value.</summary>
    public readonly struct Children<TView, T>
        where TView : IView<T>
    {
        private readonly DataTree tree;
        private readonly int parent;

        public Children(DataTree tree, int parent)
        {
            this.tree = tree;
            this.parent = parent;
        }

        public Enumerator GetEnumerator() => new(tree, parent);

        public struct Enumerator
        {
            private readonly DataTree tree;
            private Cursor cursor;

            public Enumerator(DataTree tree, int parent)
            {
                this.tree = tree;
                cursor = new Cursor(tree, parent);
            }

            public readonly T Current => TView.Of(tree, cursor.Current);

            public bool MoveNext() => cursor.MoveNext();
        }
    }
}
