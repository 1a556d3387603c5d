using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Winery.Engine.Core;
using Winery.Engine.Data;

namespace Utils.Collections;

/// <summary>
/// A key-to-value map whose stored form is the designers' ordered list of (Key, Value) records.
/// The hash index from key to list position is derived from the list on first keyed use and is
/// never stored; loading or cloning the list throws the old index away.
/// </summary>
public class SerializableDictionary<TKey, TValue> : SerializableDictionary, IDictionary<TKey, TValue>, ISceneDataCallbacks
    where TKey : notnull
{
    private const string DuplicateKeyMessage = "An element with the same key already exists in the dictionary.";

    /// <summary>One stored record.</summary>
    public struct SerializableKeyValuePair
    {
        [SceneField] public TKey Key;
        [SceneField] public TValue Value;

        public SerializableKeyValuePair(TKey key, TValue value)
        {
            Key = key;
            Value = value;
        }

        public void SetValue(TValue value) => Value = value;
    }

    [SceneField] private List<SerializableKeyValuePair> list = new();

    // Null until first keyed use after construction or load.
    private Dictionary<TKey, uint>? _keyPositions;

    private Dictionary<TKey, uint> KeyPositions => _keyPositions ??= MakeKeyPositions();

    private Dictionary<TKey, uint> MakeKeyPositions()
    {
        var positions = new Dictionary<TKey, uint>(list.Count);
        // A key stored twice keeps its later position; both records stay in the list.
        for (int i = 0; i < list.Count; i++) positions[list[i].Key] = (uint)i;
        return positions;
    }

    public void OnBeforeSerialize()
    {
        // The list already is the stored form.
    }

    public void OnAfterDeserialize()
    {
        // Data without the field leaves the table empty rather than broken.
        list ??= new();
        _keyPositions = null;
    }

    public TValue this[TKey key]
    {
        get => list[(int)KeyPositions[key]].Value;
        set
        {
            if (KeyPositions.TryGetValue(key, out uint position))
            {
                var entry = list[(int)position];
                entry.SetValue(value);
                list[(int)position] = entry;
                return;
            }
            KeyPositions[key] = (uint)list.Count;
            list.Add(new SerializableKeyValuePair(key, value));
        }
    }

    /// <summary>A snapshot of the keys in list order.</summary>
    public TKey[] Keys
    {
        get
        {
            var keys = new TKey[list.Count];
            for (int i = 0; i < keys.Length; i++) keys[i] = list[i].Key;
            return keys;
        }
    }

    /// <summary>A snapshot of the values in list order.</summary>
    public TValue[] Values
    {
        get
        {
            var values = new TValue[list.Count];
            for (int i = 0; i < values.Length; i++) values[i] = list[i].Value;
            return values;
        }
    }

    ICollection<TKey> IDictionary<TKey, TValue>.Keys => Keys;

    ICollection<TValue> IDictionary<TKey, TValue>.Values => Values;

    public int Count => list.Count;

    public bool IsReadOnly => false;

    public void Add(TKey key, TValue value)
    {
        if (KeyPositions.ContainsKey(key)) throw new ArgumentException(DuplicateKeyMessage);
        KeyPositions[key] = (uint)list.Count;
        list.Add(new SerializableKeyValuePair(key, value));
    }

    public void Add(KeyValuePair<TKey, TValue> kvp) => Add(kvp.Key, kvp.Value);

    public bool ContainsKey(TKey key) => KeyPositions.ContainsKey(key);

    /// <summary>Whether the pair's key is present; the value is not compared.</summary>
    public bool Contains(KeyValuePair<TKey, TValue> kvp) => ContainsKey(kvp.Key);

    public bool Remove(TKey key)
    {
        var positions = KeyPositions;
        if (!positions.Remove(key, out uint removed)) return false;
        int p = (int)removed;
        list.RemoveAt(p);
        for (int i = p; i < list.Count; i++) positions[list[i].Key] = (uint)i;
        return true;
    }

    /// <summary>Removes the pair's key; the value is not compared.</summary>
    public bool Remove(KeyValuePair<TKey, TValue> kvp) => Remove(kvp.Key);

    public bool TryGetValue(TKey key, [MaybeNullWhen(false)] out TValue value)
    {
        if (KeyPositions.TryGetValue(key, out uint position))
        {
            value = list[(int)position].Value;
            return true;
        }
        value = default;
        return false;
    }

    public void Clear()
    {
        list.Clear();
        KeyPositions.Clear();
    }

    public void CopyTo(KeyValuePair<TKey, TValue>[] array, int arrayIndex)
    {
        int length = array.Length;
        ArgumentOutOfRangeException.ThrowIfNegative(arrayIndex);
        if (length - arrayIndex < list.Count) throw new ArgumentException(nameof(arrayIndex));
        for (int i = 0; i < list.Count; i++) array[arrayIndex + i] = new KeyValuePair<TKey, TValue>(list[i].Key, list[i].Value);
    }

    /// <summary>The pairs in list order; changing the dictionary meanwhile makes the next step fail.</summary>
    public Enumerator GetEnumerator() => new(list);

    IEnumerator<KeyValuePair<TKey, TValue>> IEnumerable<KeyValuePair<TKey, TValue>>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Walks the list without allocating.</summary>
    public struct Enumerator : IEnumerator<KeyValuePair<TKey, TValue>>
    {
        private List<SerializableKeyValuePair>.Enumerator inner;

        internal Enumerator(List<SerializableKeyValuePair> list)
        {
            inner = list.GetEnumerator();
        }

        public readonly KeyValuePair<TKey, TValue> Current => new(inner.Current.Key, inner.Current.Value);

        readonly object IEnumerator.Current => Current;

        public bool MoveNext() => inner.MoveNext();

        void IEnumerator.Reset() => ((IEnumerator)inner).Reset();

        public void Dispose() => inner.Dispose();
    }
}
