namespace Engine;

/// <summary>
/// A text-to-text dictionary in the shape the runtime's own serialisation gives its generic dictionary: a change
/// counter, the string equality comparer, the bucket count and the entries as an array of key-value pairs (left
/// out, as the runtime leaves it out, when the dictionary never held an entry). Entries keep their order.
/// </summary>
public static class NrbfStringDictionary
{
    private static readonly string StringArg = $"[{NrbfClass.Qualified("System.String", null)}]";
    public static readonly string DictionaryType = $"System.Collections.Generic.Dictionary`2[{StringArg},{StringArg}]";
    public static readonly string ComparerType = $"System.Collections.Generic.GenericEqualityComparer`1[{StringArg}]";
    public static readonly string PairType = $"System.Collections.Generic.KeyValuePair`2[{StringArg},{StringArg}]";

    private static readonly NrbfClass Comparer = new(ComparerType, null);
    private static readonly NrbfClass Pair = new(PairType, null, NrbfMember.String("key"), NrbfMember.String("value"));
    private static readonly NrbfClass Empty = new(DictionaryType, null,
        NrbfMember.Primitive("Version", NrbfPrimitive.Int32),
        NrbfMember.ClassOf("Comparer", ComparerType, null),
        NrbfMember.Primitive("HashSize", NrbfPrimitive.Int32));
    private static readonly NrbfClass Filled = new(DictionaryType, null, [.. Empty.Members, NrbfMember.ClassOf("KeyValuePairs", PairType + "[]", null)]);

    // The runtime's bucket sizes: it starts at 3 and, when full, grows to the first of these at least twice as large.
    private static readonly int[] Primes = [3, 7, 11, 17, 23, 29, 37, 47, 59, 71, 89, 107, 131, 163, 197, 239, 293, 353, 431, 521, 631, 761, 919,
        1103, 1327, 1597, 1931, 2333, 2801, 3371, 4049, 4861, 5839, 7013, 8419, 10103];

    public static byte[] Write(IReadOnlyCollection<KeyValuePair<string, string>> entries)
    {
        var w = new NrbfWriter();
        w.Class(NrbfWriter.RootId, entries.Count == 0 ? Empty : Filled);
        w.Int32(entries.Count);
        w.Reference((w, id) => w.Class(id, Comparer));
        w.Int32(entries.Count == 0 ? 0 : HashSize(entries.Count));
        if (entries.Count > 0)
        {
            w.Reference((w, id) =>
            {
                w.ClassArray(id, PairType, null, entries.Count);
                foreach (var (key, value) in entries)
                {
                    w.Class(w.NewId(), Pair);
                    w.String(key);
                    w.String(value);
                }
            });
        }
        return w.Finish();
    }

    /// <summary>The entries in stored order; throws <see cref="PayloadFormatException"/> for anything else.</summary>
    public static List<KeyValuePair<string, string>> Read(byte[] bytes)
    {
        var r = NrbfReader.Decode(bytes);
        if (r.Root is not System.Formats.Nrbf.ClassRecord root || !IsTextPair(root, "System.Collections.Generic.Dictionary`2"))
            throw new PayloadFormatException("the payload is not a text-to-text dictionary");
        r.Int32(root, "Version");
        int hashSize = r.Int32(root, "HashSize");
        var entries = new List<KeyValuePair<string, string>>();
        if (!root.HasMember("KeyValuePairs"))
        {
            if (hashSize != 0) throw new PayloadFormatException("the dictionary has buckets but no entries");
            return entries;
        }
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var pairs = r.Array(r.Record(root, "KeyValuePairs"), -1, "the dictionary's entries");
        for (int i = 0; i < pairs.Length; i++)
        {
            if (pairs[i] is not System.Formats.Nrbf.ClassRecord pair || !IsTextPair(pair, "System.Collections.Generic.KeyValuePair`2"))
                throw new PayloadFormatException($"entry {i} is not a key-value pair");
            string key = r.String(pair, "key") ?? throw new PayloadFormatException($"entry {i} has no key");
            if (!seen.Add(key)) throw new PayloadFormatException($"the key '{key}' is stored twice");
            entries.Add(new(key, r.String(pair, "value") ?? ""));
        }
        return entries;
    }

    private static bool IsTextPair(System.Formats.Nrbf.ClassRecord c, string definition) =>
        NrbfReader.IsGeneric(c, definition) && NrbfReader.GenericArguments(c) is ["System.String", "System.String"];

    private static int HashSize(int count)
    {
        int size = Primes[0];
        while (size < count) size = Primes.FirstOrDefault(p => p >= 2 * size, 2 * size + 1);
        return size;
    }
}
