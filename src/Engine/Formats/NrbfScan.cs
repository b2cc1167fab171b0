/*
 * Walks a serialized stream with an explicit stack, so that an unsound one is turned away before
 * NrbfReader.Decode hands it to the decoder. Check loops over records: each pass finds the next
 * open slot in the object or array on top of the stack, reads what fills it, moves that slot's
 * index on with Advance, and pushes a new frame when the record has slots of its own. SkipTypeInfo
 * and SkipPrimitive step over the parts whose size depends on a type code. All of them share one
 * SpanReader, passed by ref so that its position carries over, whose Failed flag stands for
 * running out of bytes.
 */
namespace Engine;

/// <summary>
/// A structural walk over a binary remoting stream, run before the decoder sees it. The decoder expands runs of
/// nulls as it reads them, so a few bytes claiming millions of nulls would allocate gigabytes; this walk reads
/// every record's lengths against the bytes actually present and caps the nulls a stream may claim, allocating
/// nothing sized from the stream. It checks shape only: what the records mean is the decoder's and caller's job.
/// </summary>
public static class NrbfScan
{
    /// <summary>
    /// One stack frame's description: how many slots an open object or array has and how each is to
    /// be read. A class gives a kind per member, an array one kind for all its elements, so the
    /// unused pair is left null or zero.
    /// </summary>
    private readonly struct Slots(NrbfKind[]? kinds, byte[]? primitives, NrbfKind elementKind, byte elementPrimitive, long count)
    {
        public readonly NrbfKind[]? Kinds = kinds;           // a class's member kinds; null for an array
        public readonly byte[]? Primitives = primitives;
        public readonly NrbfKind ElementKind = elementKind;  // an array's element kind
        public readonly byte ElementPrimitive = elementPrimitive;
        public readonly long Count = count;
    }

    /// <summary>Null when the stream is well formed within the limits, else why not.</summary>
    public static string? Check(ReadOnlySpan<byte> bytes, long maxNulls)
    {
        var r = new SpanReader(bytes);
        // The header is the zero record type followed by four 32-bit integers, 1 + 16 = 17 bytes;
        // the integers are skipped unchecked.
        if (r.Remaining < 17 || r.Byte() != 0) return "no stream header";
        r.Skip(16);
        // Keyed by the id of the object that first described the class, which is what a later
        // record of type 1 names to reuse that description.
        var classes = new Dictionary<int, (NrbfKind[] kinds, byte[] prims)>();
        // The long is the index of the frame's next unfilled slot. Nesting grows this stack and
        // not the call stack.
        var stack = new Stack<(Slots slots, long next)>();
        long nulls = 0;
        while (true)
        {
            // Most cases below read without checking and rely on this test at the next pass. The
            // loop ends because every pass pops a finished frame, consumes at least a byte, or
            // fails.
            if (r.Failed) return "the stream ends early";
            // The next slot to fill: a class member, an array element, or (empty stack) a record at the top.
            NrbfKind kind = NrbfKind.Object;
            byte prim = 0;
            bool inArray = false;
            if (stack.Count > 0)
            {
                var (slots, next) = stack.Peek();
                // Finished frames are popped here and nowhere else, so a class without members or
                // an empty array is pushed and then dropped on the next pass.
                if (next >= slots.Count) { stack.Pop(); continue; }
                inArray = slots.Kinds == null;
                kind = inArray ? slots.ElementKind : slots.Kinds![next];
                prim = inArray ? slots.ElementPrimitive : slots.Primitives![next];
            }
            // Primitive values stand bare in the stream with no record type byte before them, so
            // they must be handled before that byte is read.
            if (kind == NrbfKind.Primitive)
            {
                if (!SkipPrimitive(ref r, prim)) return "an unknown primitive type";
                Advance(stack, 1);
                continue;
            }
            byte type = r.Byte();
            if (r.Failed) return "the stream ends early";
            switch (type)
            {
                case 11: // end of stream
                    if (stack.Count > 0) return "the stream ends inside an object";
                    return r.Remaining == 0 ? null : "bytes after the end record";
                case 12: // library: precedes the record that fills the slot
                    r.Int32();
                    r.String();
                    // No Advance here: the slot stays open and the next pass reads the record that
                    // fills it.
                    continue;
                case 1:
                {
                    r.Int32();
                    int metadata = r.Int32();
                    if (!classes.TryGetValue(metadata, out var known)) return "a class refers to unknown metadata";
                    // The parent is advanced before the child is pushed, because Advance moves
                    // whichever frame is on top. The same order holds for every record that opens
                    // a frame.
                    Advance(stack, 1);
                    stack.Push((new Slots(known.kinds, known.prims, 0, 0, known.kinds.Length), 0));
                    continue;
                }
                case 4:
                case 5:
                {
                    int id = r.Int32();
                    r.String();
                    int count = r.Int32();
                    // Each name takes at least one byte, so a count above the remaining bytes
                    // cannot be honest. The test comes before the two arrays sized by count are
                    // allocated.
                    if (r.Failed || count < 0 || count > r.Remaining) return "a class claims more members than bytes";
                    for (int i = 0; i < count; i++) r.String();
                    if (r.Failed) return "the stream ends early";
                    var kinds = new NrbfKind[count];
                    var prims = new byte[count];
                    for (int i = 0; i < count; i++) kinds[i] = (NrbfKind)r.Byte();
                    for (int i = 0; i < count; i++)
                        if (!SkipTypeInfo(ref r, kinds[i], out prims[i])) return "an unknown member type";
                    // Only type 5 ends with a library id; type 4 is a class of the core library.
                    if (type == 5) r.Int32();
                    if (r.Failed) return "the stream ends early";
                    if (!classes.TryAdd(id, (kinds, prims))) return "two classes share an id";
                    Advance(stack, 1);
                    stack.Push((new Slots(kinds, prims, 0, 0, count), 0));
                    continue;
                }
                case 6:
                    r.Int32();
                    r.String();
                    Advance(stack, 1);
                    continue;
                case 7:
                {
                    r.Int32();
                    byte arrayType = r.Byte();
                    int rank = r.Int32();
                    if (r.Failed || arrayType > 5 || rank < 1 || rank > 32) return "a bad array shape";
                    long elements = 1;
                    for (int i = 0; i < rank; i++)
                    {
                        int length = r.Int32();
                        if (length < 0) return "a negative array length";
                        // Both factors are at most 2147483647, so the product fits a long before
                        // it is clamped. For example, 65536 by 65536 gives 4294967296, kept as
                        // 2147483647. A zero dimension still makes the total zero.
                        elements = Math.Min(elements * length, int.MaxValue);
                    }
                    // These array types carry one more integer per dimension after the lengths.
                    if (arrayType >= 3) for (int i = 0; i < rank; i++) r.Int32();
                    var elementKind = (NrbfKind)r.Byte();
                    if (!SkipTypeInfo(ref r, elementKind, out byte elementPrim)) return "an unknown element type";
                    Advance(stack, 1);
                    stack.Push((new Slots(null, null, elementKind, elementPrim, elements), 0));
                    continue;
                }
                case 8:
                    if (!SkipPrimitive(ref r, r.Byte())) return "an unknown primitive type";
                    Advance(stack, 1);
                    continue;
                case 9:
                case 10:
                    if (type == 9) r.Int32();
                    Advance(stack, 1);
                    continue;
                case 13:
                case 14:
                {
                    long run = type == 13 ? r.Byte() : r.Int32();
                    if (r.Failed) return "the stream ends early";
                    // A run may fill several slots at once, which only array elements allow; a run
                    // below 1 would leave the index in place or move it back.
                    if (!inArray || run < 1) return "a run of nulls outside an array";
                    var (slots, next) = stack.Peek();
                    if (run > slots.Count - next) return "more nulls than array elements";
                    // The total is kept across the whole stream, so many small runs count like one
                    // large run. Single null records are not counted, since each costs a byte of
                    // its own.
                    nulls += run;
                    if (nulls > maxNulls) return "too many nulls";
                    Advance(stack, run);
                    continue;
                }
                case 15:
                {
                    r.Int32();
                    int length = r.Int32();
                    byte elementPrim = r.Byte();
                    if (r.Failed || length < 0) return "a bad array length";
                    Advance(stack, 1);
                    // The length is not compared with the bytes left: each element consumes at
                    // least one byte, so an inflated length runs into the end of the stream.
                    stack.Push((new Slots(null, null, NrbfKind.Primitive, elementPrim, length), 0));
                    continue;
                }
                case 16:
                case 17:
                {
                    r.Int32();
                    int length = r.Int32();
                    if (r.Failed || length < 0) return "a bad array length";
                    Advance(stack, 1);
                    stack.Push((new Slots(null, null, type == 16 ? NrbfKind.Object : NrbfKind.String, 0, length), 0));
                    continue;
                }
                default:
                    return $"record type {type} is not accepted";
            }
        }
    }

    /// <summary>
    /// The frame is a value tuple, so it is popped and pushed back with the new index. With an
    /// empty stack the record stood at the top level and there is no slot to count.
    /// </summary>
    private static void Advance(Stack<(Slots slots, long next)> stack, long by)
    {
        if (stack.Count == 0) return;
        var (slots, next) = stack.Pop();
        stack.Push((slots, next + by));
    }

    /// <summary>
    /// Steps over what follows a member's or element's kind, in the layout NrbfWriter.Class writes.
    /// False means an unknown kind, possible because the kind is cast from a raw byte; missing
    /// bytes show up in Failed instead.
    /// </summary>
    private static bool SkipTypeInfo(ref SpanReader r, NrbfKind kind, out byte prim)
    {
        prim = 0;
        switch (kind)
        {
            case NrbfKind.Primitive:
            case NrbfKind.PrimitiveArray:
                prim = r.Byte();
                return true;
            case NrbfKind.SystemClass:
                r.String();
                return true;
            case NrbfKind.Class:
                r.String();
                r.Int32();
                return true;
            case NrbfKind.String:
            case NrbfKind.Object:
            case NrbfKind.ObjectArray:
            case NrbfKind.StringArray:
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// False means only an unknown code; a value cut short still returns true and leaves Failed
    /// set.
    /// </summary>
    private static bool SkipPrimitive(ref SpanReader r, byte prim)
    {
        switch ((NrbfPrimitive)prim)
        {
            case NrbfPrimitive.Boolean: case NrbfPrimitive.Byte: case NrbfPrimitive.SByte: r.Skip(1); return true;
            case NrbfPrimitive.Int16: case NrbfPrimitive.UInt16: r.Skip(2); return true;
            case NrbfPrimitive.Int32: case NrbfPrimitive.UInt32: case NrbfPrimitive.Single: r.Skip(4); return true;
            case NrbfPrimitive.Int64: case NrbfPrimitive.UInt64: case NrbfPrimitive.Double:
            case NrbfPrimitive.TimeSpan: case NrbfPrimitive.DateTime: r.Skip(8); return true;
            case NrbfPrimitive.Decimal: r.String(); return true;
            case NrbfPrimitive.Char:
            {
                byte lead = r.Byte();
                // The lead byte of a UTF-8 character tells how many bytes follow: 0x41 has none,
                // 0xC3 one, 0xE2 two, 0xF0 three.
                r.Skip(lead < 0x80 ? 0 : lead >= 0xF0 ? 3 : lead >= 0xE0 ? 2 : 1);
                return true;
            }
            default:
                return false;
        }
    }

    /// <summary>Reads little-endian values; past the end it sets <see cref="Failed"/> and reads zeros.</summary>
    private ref struct SpanReader(ReadOnlySpan<byte> bytes)
    {
        private readonly ReadOnlySpan<byte> _b = bytes;
        private int _at;
        public bool Failed;

        public readonly int Remaining => _b.Length - _at;

        public void Skip(long n)
        {
            // Compared as a long before the cast, so a huge text length cannot wrap to a small or
            // negative step.
            if (n > Remaining) { Failed = true; _at = _b.Length; return; }
            _at += (int)n;
        }

        public byte Byte()
        {
            if (Remaining < 1) { Failed = true; return 0; }
            return _b[_at++];
        }

        public int Int32()
        {
            if (Remaining < 4) { Failed = true; _at = _b.Length; return 0; }
            int v = System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(_b.Slice(_at, 4));
            _at += 4;
            return v;
        }

        /// <summary>Skips a length-prefixed text (a 7-bit encoded byte count, then the bytes).</summary>
        public void String()
        {
            long length = 0;
            for (int shift = 0; ; shift += 7)
            {
                // Five groups of seven bits are the limit. Bytes 0xAC 0x02 give 44 + (2 << 7) =
                // 300.
                if (shift > 28) { Failed = true; return; }
                byte b = Byte();
                if (Failed) return;
                length |= (long)(b & 0x7F) << shift;
                if ((b & 0x80) == 0) break;
            }
            Skip(length);
        }
    }
}
