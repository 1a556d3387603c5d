/*
 * Tests a dictionary that keeps its entries in a serializable list and finds keys through an index
 * of list positions. Loaded imitates the scene loader: it fills the list by reflection and then
 * calls OnAfterDeserialize, after which keyed reads must match the new list. The other tests
 * change the table through its dictionary interface and check that list order and index stay in
 * step. Failure types and messages are checked as well, so changing them breaks these tests.
 */
using System.Collections;
using System.Numerics;
using Utils.Collections;
using Winery.Engine.Core;
using Winery.Engine.Data;

namespace Winery.Game.Tests.Utils;

public class SerializableDictionaryTests
{
    private sealed class Table : SerializableDictionary<string, int>
    {
    }

    private sealed class Holder : Component
    {
        [SceneField] public Table table = new();
    }

    /// <summary>Fills the stored list the way the scene loader does, by the stored names, then notifies.</summary>
    private static Table Loaded(params (string Key, int Value)[] entries)
    {
        var table = new Table();
        // The field is looked up by its stored name, so renaming it makes Single throw here.
        var listField = SceneFields.Of(typeof(Table)).Single(f => f.Name == "list");
        var list = (IList)listField.GetValue(table)!;
        var recordType = listField.FieldType.GetGenericArguments()[0];
        // The record's stored names and their order are part of the data format; loading by name
        // depends on them.
        Assert.Equal(new[] { "Key", "Value" }, SceneFields.Of(recordType).Select(f => f.Name));
        foreach (var (key, value) in entries)
        {
            // The record is held as an object so that both SetValue calls change the same
            // instance, even if the record type is a value type.
            object record = Activator.CreateInstance(recordType)!;
            recordType.GetField("Key")!.SetValue(record, key);
            recordType.GetField("Value")!.SetValue(record, value);
            list.Add(record);
        }
        ((ISceneDataCallbacks)table).OnAfterDeserialize();
        return table;
    }

    [Fact]
    public void A_loaded_list_answers_keyed_reads_at_once()
    {
        var table = Loaded(("A", 1), ("B", 2));
        Assert.True(table.ContainsKey("A"));
        Assert.Equal(2, table["B"]);
    }

    [Fact]
    public void Loading_after_use_rebuilds_the_index_from_the_new_list()
    {
        var table = Loaded(("A", 1));
        // This read makes sure the index is in use before the list is swapped, with A at position
        // 0.
        Assert.Equal(1, table["A"]);
        var listField = SceneFields.Of(typeof(Table)).Single(f => f.Name == "list");
        var reloaded = Loaded(("B", 5), ("A", 9));
        listField.SetValue(table, listField.GetValue(reloaded));
        ((ISceneDataCallbacks)table).OnAfterDeserialize();

        // A has moved to position 1. An index left over from the old list would point at position
        // 0 and return B's value 5.
        Assert.Equal(9, table["A"]);
        Assert.Equal(5, table["B"]);
    }

    [Fact]
    public void Adding_a_present_key_fails_with_the_fixed_message_and_changes_nothing()
    {
        var table = Loaded(("A", 1));
        var e = Assert.Throws<ArgumentException>(() => table.Add("A", 3));
        Assert.Equal("An element with the same key already exists in the dictionary.", e.Message);
        // The pair overload follows the same rule as Add with a key and value, and neither
        // overwrites the stored 1.
        Assert.Throws<ArgumentException>(() => table.Add(new KeyValuePair<string, int>("A", 4)));
        Assert.Equal(1, table["A"]);
        Assert.Single(table);
    }

    [Fact]
    public void Reading_a_missing_key_fails_and_try_get_value_reports_it()
    {
        var table = Loaded(("A", 1));
        Assert.Throws<KeyNotFoundException>(() => table["Z"]);
        Assert.False(table.TryGetValue("Z", out int value));
        // On a miss the out value is the type's default: 0 for an int, null for a Transform.
        Assert.Equal(0, value);
        Assert.False(new SerializableDictionary<string, Transform>().TryGetValue("Z", out var t));
        Assert.Null(t);
    }

    [Fact]
    public void Writing_the_indexer_replaces_in_place_or_appends()
    {
        var table = Loaded(("A", 1), ("B", 2));
        // Writing a present key replaces the value at its list position, so the key order stays A,
        // B; a new key goes to the end.
        table["A"] = 10;
        Assert.Equal(new[] { "A", "B" }, table.Keys);
        Assert.Equal(new[] { 10, 2 }, table.Values);

        table["C"] = 3;
        Assert.Equal(new[] { "A", "B", "C" }, table.Keys);
        Assert.Equal(3, table["C"]);
    }

    /// <summary>
    /// Removing B moves C from position 2 to 1, so positions behind the removed entry must be
    /// lowered, or C would be read from the wrong place.
    /// </summary>
    [Theory]
    [InlineData("A", new[] { "B", "C" })]
    [InlineData("B", new[] { "A", "C" })]
    [InlineData("C", new[] { "A", "B" })]
    public void Removing_renumbers_the_later_entries(string removed, string[] left)
    {
        var table = Loaded(("A", 1), ("B", 2), ("C", 3));
        Assert.True(table.Remove(removed));
        Assert.Equal(left, table.Keys);
        // The expected value comes from the letter: C gives 'C' - 'A' + 1 = 3, the value it was
        // loaded with.
        foreach (var key in left) Assert.Equal(key[0] - 'A' + 1, table[key]);
        Assert.False(table.ContainsKey(removed));

        // Removing an absent key returns false and leaves the entries alone.
        Assert.False(table.Remove("Z"));
        Assert.False(table.Remove(new KeyValuePair<string, int>(removed, 99)));
        Assert.Equal(left, table.Keys);
    }

    [Fact]
    public void Pairs_are_matched_by_key_only()
    {
        var table = Loaded(("A", 1));
        // The stored value is 1, not 42, so a match shows that the pair's value is not compared;
        // the removal below works the same way.
        bool contains = table.Contains(new KeyValuePair<string, int>("A", 42));
        Assert.True(contains);
        Assert.True(table.Remove(new KeyValuePair<string, int>("A", 42)));
        Assert.Empty(table);
    }

    [Fact]
    public void Clear_forgets_every_key()
    {
        var table = Loaded(("A", 1), ("B", 2));
        table.Clear();
        Assert.False(table.ContainsKey("A"));
        // Had Clear emptied only the list, the index would still know A and this Add would throw.
        table.Add("A", 5);
        Assert.Equal(5, table["A"]);
        Assert.Single(table);
    }

    [Fact]
    public void A_key_stored_twice_reads_as_the_later_entry_and_both_stay()
    {
        // Loading does not reject duplicates. The index keeps the last position for A, while Count
        // and Keys report the list with both entries.
        var table = Loaded(("A", 1), ("A", 2));
        Assert.Equal(2, table["A"]);
        Assert.Equal(2, table.Count);
        Assert.Equal(new[] { "A", "A" }, table.Keys);
    }

    /// <summary>
    /// Three entries need length - index of at least 3: 4 - 1 fits exactly, 4 - 2 is one short.
    /// </summary>
    [Theory]
    [InlineData(4, 1, true)]
    [InlineData(4, 2, false)]
    [InlineData(3, 0, true)]
    [InlineData(2, 0, false)]
    public void Copy_to_writes_in_order_or_fails_with_the_fixed_message(int length, int index, bool fits)
    {
        var table = Loaded(("A", 1), ("B", 2), ("C", 3));
        var array = new KeyValuePair<string, int>[length];
        if (!fits)
        {
            var e = Assert.Throws<ArgumentException>(() => table.CopyTo(array, index));
            Assert.Equal("arrayIndex", e.Message);
            // A default pair has a null key, so this shows that the space check comes before the
            // first write.
            Assert.All(array, p => Assert.Null(p.Key));
            return;
        }
        table.CopyTo(array, index);
        Assert.Equal(new[] { "A", "B", "C" }, array.Skip(index).Select(p => p.Key));
        Assert.Equal(new[] { 1, 2, 3 }, array.Skip(index).Select(p => p.Value));
    }

    [Fact]
    public void Copy_to_a_negative_index_or_no_array_fails_before_writing()
    {
        var table = Loaded(("A", 1));
        // The array has ample room, so the negative index alone causes the failure.
        Assert.Throws<ArgumentOutOfRangeException>(() => table.CopyTo(new KeyValuePair<string, int>[5], -1));
        Assert.Throws<NullReferenceException>(() => table.CopyTo(null!, 0));
    }

    [Fact]
    public void Enumeration_follows_the_list_and_fails_after_a_change()
    {
        var table = Loaded(("B", 2), ("A", 1));
        Assert.Equal(new[] { ("B", 2), ("A", 1) }, table.Select(p => (p.Key, p.Value)));

        // Writing the new key C appends to the list during the loop, so the enumerator throws when
        // it moves on.
        Assert.Throws<InvalidOperationException>(() =>
        {
            foreach (var pair in table) table["C"] = 3;
        });
    }

    [Fact]
    public void A_cloned_component_gets_its_own_table_with_a_fresh_index()
    {
        var rt = Fixture.NewRuntime();
        var holder = rt.CreateObject("h").AddComponent<Holder>();
        holder.table.Add("A", 1);
        // Reading first puts the original's index in use before cloning, so a copy that shared it
        // would show up below.
        Assert.Equal(1, holder.table["A"]);

        var copy = rt.Clone(holder, Vector3.Zero, Quaternion.Identity);
        // The original changes after cloning; the copy must still find A and must not see B, which
        // fails if the list or index is shared.
        holder.table.Remove("A");
        holder.table.Add("B", 2);

        Assert.NotSame(holder.table, copy.table);
        Assert.Equal(1, copy.table["A"]);
        Assert.False(copy.table.ContainsKey("B"));
    }
}
