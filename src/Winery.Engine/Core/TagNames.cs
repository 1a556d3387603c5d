using System.Collections.Concurrent;

namespace Winery.Engine.Core;

/// <summary>
/// The tags that objects have been given, by number, for the whole process: an object keeps the
/// number of its tag (nearly always 0, "Untagged"), not a reference to the string. Numbers are
/// handed out once and never change, so any runtime on any thread reads them without a lock.
/// </summary>
internal static class TagNames
{
    public const string Untagged = "Untagged";

    private static readonly object Gate = new();
    private static readonly ConcurrentDictionary<string, int> Numbers = new(StringComparer.Ordinal) { [Untagged] = 0 };
    private static string[] names = { Untagged };
    private static int count = 1;

    public static string Name(int number) => Volatile.Read(ref names)[number];

    public static int Number(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        // Every object of a loaded scene sets its tag: a known one is found without the lock.
        if (Numbers.TryGetValue(name, out int known)) return known;
        lock (Gate)
        {
            if (Numbers.TryGetValue(name, out known)) return known;
            var current = names;
            if (count == current.Length)
            {
                // A larger copy is published whole, so that a reader never sees a half-filled array.
                var grown = new string[current.Length * 2];
                current.CopyTo(grown, 0);
                grown[count] = name;
                Volatile.Write(ref names, grown);
            }
            else
            {
                current[count] = name;
            }
            // Published last: whoever finds the number finds its name in place.
            Numbers[name] = count;
            return count++;
        }
    }
}
