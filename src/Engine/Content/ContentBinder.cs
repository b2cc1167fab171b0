/*
 * Turns JSON content into object fields by reflection. Parse or ParseFile yields a document,
 * BindFields walks an object's properties, and BindField finds each member, has ReadValue convert
 * the JSON to the member's type, and stores the result. ReadValue recurses through lists,
 * dictionaries and plain objects, and plain objects come back to BindField for their own fields.
 * Converters signal a mismatch by throwing BindException; BindField catches it and logs through
 * Report, so one bad field does not stop its neighbours. BindContext travels along to carry the
 * error count, the current field path and the id lookup.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Where a value being bound comes from, for error lines, and how local object ids resolve
/// (scene and template files give ids to their nodes and components).
/// </summary>
public sealed class BindContext
{
    /// <summary>
    /// Without resolveId, a "$id" value is an error for the field that holds it.
    /// </summary>
    public BindContext(string file, Func<int, Type, object?>? resolveId = null)
    {
        File = file;
        ResolveId = resolveId;
    }

    /// <summary>The content file, as shown in log lines (relative to the content folder).</summary>
    public string File { get; }

    /// <summary>Looks up `{"$id": n}` for a field of the given type; null when unknown or of another type.</summary>
    public Func<int, Type, object?>? ResolveId { get; }

    /// <summary>Number of errors logged through this context (loaders report a file as damaged with it).</summary>
    public int Errors { get; internal set; }

    // Where binding is now, so errors deep inside nested values name the outer record and the whole field path.
    internal string? Record;
    /// <summary>
    /// Used as a prefix only while Record is set. At the outermost BindField Record is null, and
    /// the path starts afresh with that field's name.
    /// </summary>
    internal string FieldPath = "";
}

/// <summary>A value that could not be bound; caught per field, so the field keeps its default.</summary>
internal sealed class BindException : Exception
{
    /// <summary>
    /// The message becomes the tail of a log line, and Report adds the closing full stop, so
    /// messages are written without one.
    /// </summary>
    public BindException(string message) : base(message) { }
}

/// <summary>
/// Binds JSON values onto objects by reflection: public fields, settable public properties and
/// [Serialize] fields, by name. Every error is one log line naming the file, the record type and the field,
/// and leaves that field as it was.
/// </summary>
public static class ContentBinder
{
    /// <summary>
    /// Bindable members per type, filled on first use by FindMember under a lock on this
    /// dictionary.
    /// </summary>
    private static readonly Dictionary<Type, Dictionary<string, MemberInfo>> _members = new();

    /// <summary>Shared options: comments and trailing commas are allowed in hand-written content.</summary>
    public static readonly JsonDocumentOptions DocumentOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>Parses a content file; null (with one line naming the file, line and position) when it does not parse.</summary>
    public static JsonDocument? ParseFile(string fullPath, string shownName)
    {
        // A failed read is logged and gives null like a failed parse, so callers have one case to
        // handle.
        string text;
        try { text = System.IO.File.ReadAllText(fullPath); }
        catch (Exception e)
        {
            Log.Error($"Content file '{shownName}' could not be read: {e.Message}");
            return null;
        }
        return Parse(text, shownName);
    }

    /// <summary>Parses JSON text; null (with one line naming the file, line and position) when it does not parse.</summary>
    public static JsonDocument? Parse(string text, string shownName)
    {
        // The caller owns the returned document. Its elements cannot be read after it is disposed,
        // so binding has to finish first.
        try { return JsonDocument.Parse(text, DocumentOptions); }
        catch (JsonException e)
        {
            long line = (e.LineNumber ?? 0) + 1, pos = (e.BytePositionInLine ?? 0) + 1;
            Log.Error($"Content file '{shownName}' is not valid JSON at line {line}, position {pos}: {FirstSentence(e.Message)}");
            return null;
        }
    }

    /// <summary>
    /// Cuts the " LineNumber: ..." tail that JsonException adds to its message, since Parse already
    /// reports the place in its own words.
    /// </summary>
    private static string FirstSentence(string m)
    {
        int i = m.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return (i > 0 ? m[..i] : m).Trim();
    }

    /// <summary>
    /// Binds every property of a JSON object onto the target's fields. Keys starting with '$' and the names in
    /// <paramref name="skip"/> are left to the caller. Returns the number of fields that failed.
    /// </summary>
    public static int BindFields(object target, JsonElement fields, BindContext ctx, params string[] skip)
    {
        // Used only for the not-an-object error; BindField works out the record name for the
        // fields itself.
        string record = target.GetType().Name;
        if (fields.ValueKind != JsonValueKind.Object)
        {
            Report(ctx, record, "", $"expected an object of field values but found {Describe(fields)}");
            return 1;
        }
        int failed = 0;
        foreach (var p in fields.EnumerateObject())
        {
            // Skip names are compared exactly, case included, although FindMember later falls back
            // to ignoring case.
            if (p.Name.StartsWith('$') || Array.IndexOf(skip, p.Name) >= 0) continue;
            // Only direct fields count towards the result. When a nested object is built but one
            // of its inner fields fails, the outer field still succeeds; the failure shows in
            // ctx.Errors instead.
            if (!BindField(target, p.Name, p.Value, ctx)) failed++;
        }
        return failed;
    }

    /// <summary>Binds one named field of the target from a JSON value. False (after logging) when it could not.</summary>
    public static bool BindField(object target, string field, JsonElement value, BindContext ctx)
    {
        // Remembers the caller's position, because this method is re-entered for nested objects
        // and has to put it back at the end.
        string? outerRecord = ctx.Record;
        string outerPath = ctx.FieldPath;
        var type = target.GetType();
        string record = outerRecord ?? type.Name;
        // The path grows with nesting while the record stays the outermost type. A bad weight in
        // the second variation of a SoundGroup is reported as record SoundGroup, field
        // 'Variations[1].Weight'.
        string shown = outerRecord == null ? field : outerPath + "." + field;
        var member = FindMember(type, field);
        if (member == null)
        {
            Report(ctx, record, shown, "there is no such field");
            return false;
        }
        ctx.Record = record;
        ctx.FieldPath = shown;
        try
        {
            Type mt = MemberType(member);
            // The present value is handed on so that a struct can keep the fields the JSON does
            // not mention.
            object? existing = GetValue(member, target);
            // Conversion finishes before anything is stored, so a value that fails to convert
            // leaves the member untouched.
            object? v = ReadValue(value, mt, ctx, existing);
            SetValue(member, target, v);
            return true;
        }
        catch (BindException e)
        {
            Report(ctx, record, shown, e.Message);
            return false;
        }
        // InvalidOperationException: a JSON value read as the wrong kind deep inside a nested value.
        catch (Exception e) when (e is ArgumentException or InvalidCastException or TargetInvocationException or FormatException or OverflowException or InvalidOperationException)
        {
            // Reflection wraps what a setter or constructor throws, so the inner exception holds
            // the useful message. Exception types outside the filter go on to the caller.
            Report(ctx, record, shown, (e.InnerException ?? e).Message);
            return false;
        }
        finally
        {
            // Runs on failure too; otherwise the next field would be reported under this one's
            // path.
            ctx.Record = outerRecord;
            ctx.FieldPath = outerPath;
        }
    }

    private static void Report(BindContext ctx, string record, string field, string message)
    {
        // Counting and logging happen together, so the count matches the binding errors written
        // for this context. An empty field name selects the shorter line without a field part.
        ctx.Errors++;
        Log.Error(field.Length > 0
            ? $"Content file '{ctx.File}', record {record}, field '{field}': {message}."
            : $"Content file '{ctx.File}', record {record}: {message}.");
    }

    /// <summary>Reads a JSON value as the given type (throws <see cref="BindException"/> on a mismatch).</summary>
    internal static object? ReadValue(JsonElement el, Type t, BindContext ctx, object? existing = null)
    {
        // For a type such as int?, null is accepted here and the rest of the method works with the
        // underlying int. A plain int rejects null.
        var nullable = Nullable.GetUnderlyingType(t);
        if (el.ValueKind == JsonValueKind.Null)
        {
            if (!t.IsValueType || nullable != null) return null;
            throw new BindException($"null is not a {TypeName(t)}");
        }
        if (nullable != null) t = nullable;

        // References are tested before the type cases, so an object holding "$ref" or "$id" is
        // never read as a plain object or dictionary. When both are present, "$ref" wins.
        if (el.ValueKind == JsonValueKind.Object && el.TryGetProperty("$ref", out var refEl)) return ReadRef(refEl, t);
        if (el.ValueKind == JsonValueKind.Object && el.TryGetProperty("$id", out var idEl)) return ReadLocalId(idEl, t, ctx);

        if (t == typeof(string))
            return el.ValueKind == JsonValueKind.String ? el.GetString() : throw Mismatch(t, el);
        if (t == typeof(bool))
            return el.ValueKind is JsonValueKind.True or JsonValueKind.False ? el.GetBoolean() : throw Mismatch(t, el);
        if (t.IsEnum) return ReadEnum(el, t);
        if (t.IsPrimitive || t == typeof(decimal)) return ReadNumber(el, t);
        if (t == typeof(Vector2)) { var f = Floats(el, 2, 2, t); return new Vector2(f[0], f[1]); }
        if (t == typeof(Vector3)) { var f = Floats(el, 3, 3, t); return new Vector3(f[0], f[1], f[2]); }
        if (t == typeof(Vector4)) { var f = Floats(el, 4, 4, t); return new Vector4(f[0], f[1], f[2], f[3]); }
        // A rotation is written as three Euler angles, not as four quaternion components.
        if (t == typeof(Quaternion)) { var f = Floats(el, 3, 3, t); return Mathx.Euler(f[0], f[1], f[2]); }
        if (t == typeof(Color)) return ReadColor(el);
        if (t == typeof(Color32)) return (Color32)ReadColor(el);
        if (t == typeof(AnimationCurve)) return ReadCurve(el, ctx);
        if (t == typeof(Keyframe)) return ReadKey(el);

        // Arrays and lists are built new and replace the present value; nothing is merged. An item
        // that throws abandons the whole list, and the member keeps its old one.
        if (t.IsArray)
        {
            var et = t.GetElementType()!;
            if (el.ValueKind != JsonValueKind.Array) throw Mismatch(t, el);
            var arr = Array.CreateInstance(et, el.GetArrayLength());
            int i = 0;
            // Arguments are evaluated left to right, so the item is read and stored under the same
            // index before i goes up.
            foreach (var item in el.EnumerateArray()) arr.SetValue(ReadElement(item, et, ctx, i), i++);
            return arr;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var et = t.GetGenericArguments()[0];
            if (el.ValueKind != JsonValueKind.Array) throw Mismatch(t, el);
            var list = (IList)Activator.CreateInstance(t)!;
            int i = 0;
            foreach (var item in el.EnumerateArray()) list.Add(ReadElement(item, et, ctx, i++));
            return list;
        }
        // Only string keys are supported. A key that appears twice in the JSON keeps its last
        // value, because the indexer overwrites.
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Dictionary<,>) && t.GetGenericArguments()[0] == typeof(string))
        {
            var vt = t.GetGenericArguments()[1];
            if (el.ValueKind != JsonValueKind.Object) throw Mismatch(t, el);
            var dict = (IDictionary)Activator.CreateInstance(t)!;
            foreach (var p in el.EnumerateObject()) dict[p.Name] = ReadValue(p.Value, vt, ctx);
            return dict;
        }
        // Reached when the value was neither null nor a reference. Engine objects are never filled
        // in from inline JSON, so the message shows the two accepted forms.
        if (typeof(EngineObject).IsAssignableFrom(t))
            throw new BindException($"a {TypeName(t)} is given as {{\"$ref\": \"path\"}} or {{\"$id\": n}}, not {Describe(el)}");
        // Last resort for classes and structs without a case of their own; it has to stay below
        // the special types, or those would be built field by field.
        if (el.ValueKind == JsonValueKind.Object) return ReadPlainObject(el, t, ctx, existing);
        throw Mismatch(t, el);
    }

    /// <summary>
    /// Adds the index to the field path for errors logged deeper down, and to the message for
    /// errors thrown from here. In a list of lists the prefixes stack up, as in "item 2: item 0:
    /// ...".
    /// </summary>
    private static object? ReadElement(JsonElement item, Type et, BindContext ctx, int index)
    {
        string outer = ctx.FieldPath;
        ctx.FieldPath = $"{outer}[{index}]";
        try { return ReadValue(item, et, ctx); }
        catch (BindException e) { throw new BindException($"item {index}: {e.Message}"); }
        finally { ctx.FieldPath = outer; }
    }

    private static object ReadPlainObject(JsonElement el, Type t, BindContext ctx, object? existing)
    {
        // "$type" lets a field of a base class or interface hold a derived type. The named type
        // must be assignable to the declared one, or the field fails.
        if (el.TryGetProperty("$type", out var typeEl))
        {
            if (typeEl.ValueKind != JsonValueKind.String) throw new BindException($"\"$type\" takes a type name, not {Describe(typeEl)}");
            var named = TypeResolver.FindContentType(typeEl.GetString() ?? "");
            if (named == null || !t.IsAssignableFrom(named))
                throw new BindException($"'{typeEl.GetString()}' is not a known {TypeName(t)} type");
            // Components and assets live in scenes and the resource store; a value never makes one of its own.
            if (typeof(EngineObject).IsAssignableFrom(named))
                throw new BindException($"a {TypeName(named)} is given as {{\"$ref\": \"path\"}} or {{\"$id\": n}}, not made in place");
            // The present value belonged to the declared type, so the newly named type starts from
            // its own defaults.
            t = named;
            existing = null;
        }
        if (t.IsAbstract || t.IsInterface) throw new BindException($"{TypeName(t)} is abstract; name the type with \"$type\"");
        object target;
        // A struct is edited inside its box: the reflection calls in BindField change that same
        // boxed object, and the caller stores it back. With a present value, unmentioned fields
        // survive; without one they start at the type's defaults. A class always gets a fresh
        // instance.
        if (t.IsValueType) target = existing != null && existing.GetType() == t ? existing : Activator.CreateInstance(t)!;
        else
        {
            // Non-public parameterless constructors are accepted as well.
            try { target = Activator.CreateInstance(t, nonPublic: true)!; }
            catch (MissingMethodException) { throw new BindException($"{TypeName(t)} has no parameterless constructor"); }
        }
        // Nested errors are logged by the nested binding itself (naming the nested type), the rest of it still binds.
        foreach (var p in el.EnumerateObject())
        {
            if (p.Name.StartsWith('$')) continue;
            // The result is ignored on purpose of the nested logging: a failed inner field keeps
            // its default, and the object is still returned.
            BindField(target, p.Name, p.Value, ctx);
        }
        return target;
    }

    private static object? ReadRef(JsonElement refEl, Type t)
    {
        if (refEl.ValueKind != JsonValueKind.String) throw new BindException("\"$ref\" takes a content path");
        string path = refEl.GetString() ?? "";
        // The path is resolved first and the type checked afterwards, so a missing object and one
        // of the wrong type give different errors.
        var o = Resources.LoadObject(path);
        if (o == null) throw new BindException($"the reference '{path}' was not found");
        if (t.IsInstanceOfType(o)) return o;
        // A component-typed field may point at a template: the component on the template's root.
        if (o is GameObject go && typeof(Component).IsAssignableFrom(t))
        {
            // The component returned is the one on the loaded template itself, not on a new copy.
            // If the root has none, the type error below is raised.
            var c = go.GetComponent(t);
            if (c != null) return c;
        }
        throw new BindException($"the reference '{path}' is a {TypeName(o.GetType())}, not a {TypeName(t)}");
    }

    private static object? ReadLocalId(JsonElement idEl, Type t, BindContext ctx)
    {
        // A fraction such as 1.5, or a number beyond the int range, is refused here.
        if (idEl.ValueKind != JsonValueKind.Number || !idEl.TryGetInt32(out int id)) throw new BindException("\"$id\" takes a whole number");
        if (ctx.ResolveId == null) throw new BindException("\"$id\" references only work inside scene and template files");
        // The resolver gives null both for an unknown id and for an object of another type, so one
        // message covers the two.
        return ctx.ResolveId(id, t) ?? throw new BindException($"no {TypeName(t)} has id {id} in this file");
    }

    private static object ReadEnum(JsonElement el, Type t)
    {
        if (el.ValueKind == JsonValueKind.String)
        {
            var s = el.GetString() ?? "";
            // Exact spelling is tried first, so names that differ only by case stay distinct.
            // Flags types may combine names, as in "A, B"; other enums must give a defined value.
            // Digit text is refused because Enum.TryParse would accept "3" as a value.
            if (Enum.TryParse(t, s, ignoreCase: false, out var v) && (Enum.IsDefined(t, v!) || t.IsDefined(typeof(FlagsAttribute))) && !IsDigits(s)) return v!;
            // When case is ignored the result must be a defined value, for flags types too.
            if (Enum.TryParse(t, s, ignoreCase: true, out v) && Enum.IsDefined(t, v!) && !IsDigits(s)) return v!;
            throw new BindException($"'{s}' is not a {TypeName(t)} (one of {string.Join(", ", Enum.GetNames(t))})");
        }
        // A JSON number becomes the enum's underlying value directly, without looking for a
        // matching name.
        if (el.ValueKind == JsonValueKind.Number && el.TryGetInt64(out long n)) return Enum.ToObject(t, n);
        throw Mismatch(t, el);
    }

    /// <summary>
    /// True for "3" and "-3", false for "Mode3".
    /// </summary>
    private static bool IsDigits(string s) => s.Length > 0 && s.TrimStart('-').All(char.IsDigit);

    private static object ReadNumber(JsonElement el, Type t)
    {
        if (el.ValueKind != JsonValueKind.Number) throw Mismatch(t, el);
        try
        {
            if (t == typeof(float))
            {
                double d = el.GetDouble();
                float f = (float)d;
                // Narrowing a large double gives infinity instead of an exception: 1e39 fits a
                // double but not a float, so it is caught by this test.
                if (!float.IsFinite(f)) throw new BindException($"{el.GetRawText()} is out of range for a number");
                return f;
            }
            if (t == typeof(double)) return el.GetDouble();
            if (t == typeof(decimal)) return el.GetDecimal();
            // The integer getters throw FormatException for fractions and for values outside their
            // range. The catch below turns 1.5 for an int into "1.5 is not a whole number".
            if (t == typeof(int)) return el.GetInt32();
            if (t == typeof(long)) return el.GetInt64();
            if (t == typeof(short)) return el.GetInt16();
            if (t == typeof(byte)) return el.GetByte();
            if (t == typeof(uint)) return el.GetUInt32();
            if (t == typeof(ulong)) return el.GetUInt64();
            if (t == typeof(ushort)) return el.GetUInt16();
            if (t == typeof(sbyte)) return el.GetSByte();
        }
        catch (FormatException) { throw new BindException($"{el.GetRawText()} is not a {TypeName(t)}"); }
        // Primitive types without a getter above, such as char, end here.
        throw new BindException($"fields of type {TypeName(t)} cannot be bound");
    }

    /// <summary>
    /// The result has as many entries as the JSON list, anywhere from min to max, so callers with
    /// optional numbers must check its length.
    /// </summary>
    private static float[] Floats(JsonElement el, int min, int max, Type t)
    {
        // The pattern shown follows min: 3 gives [x, y, z].
        if (el.ValueKind != JsonValueKind.Array) throw new BindException($"expected a {TypeName(t)} as [{string.Join(", ", "xyzw".Take(min))}] but found {Describe(el)}");
        int n = el.GetArrayLength();
        if (n < min || n > max) throw new BindException($"expected {min} numbers for a {TypeName(t)} but found {n}");
        var r = new float[n];
        int i = 0;
        foreach (var x in el.EnumerateArray()) r[i++] = (float)ReadNumber(x, typeof(float));
        return r;
    }

    private static Color ReadColor(JsonElement el)
    {
        if (el.ValueKind == JsonValueKind.String)
        {
            var s = el.GetString() ?? "";
            return Color.TryParseHex(s, out var c) ? c : throw new BindException($"'{s}' is not a colour (\"#RRGGBB\" or \"#RRGGBBAA\")");
        }
        var f = Floats(el, 3, 4, typeof(Color));
        // List components are passed on unscaled, and a missing fourth one means alpha 1.
        return new Color(f[0], f[1], f[2], f.Length > 3 ? f[3] : 1f);
    }

    private static AnimationCurve ReadCurve(JsonElement el, BindContext ctx)
    {
        var keysEl = el;
        // A bare list skips these lookups and leaves keysEl as the element itself. For an object,
        // the second spelling is tried only when the first is absent.
        if (el.ValueKind == JsonValueKind.Object && !el.TryGetProperty("keys", out keysEl) && !el.TryGetProperty("Keys", out keysEl))
            throw new BindException("a curve is given as [[time, value, inTangent, outTangent], ...] or {\"keys\": [...]}");
        if (keysEl.ValueKind != JsonValueKind.Array) throw Mismatch(typeof(AnimationCurve), keysEl);
        var keys = new List<Keyframe>();
        int i = 0;
        foreach (var k in keysEl.EnumerateArray())
        {
            try { keys.Add(ReadKey(k)); }
            catch (BindException e) { throw new BindException($"key {i}: {e.Message}"); }
            i++;
        }
        // Keys must already be in time order; equal times are allowed. Times 0, 2, 1 fail at j = 2
        // with "key 2 comes before key 1 in time".
        for (int j = 1; j < keys.Count; j++)
            if (keys[j].Time < keys[j - 1].Time) throw new BindException($"key {j} comes before key {j - 1} in time");
        return new AnimationCurve(keys.ToArray());
    }

    private static Keyframe ReadKey(JsonElement k)
    {
        if (k.ValueKind == JsonValueKind.Array)
        {
            var f = Floats(k, 2, 4, typeof(Keyframe));
            // Two numbers give flat tangents. With three, the third serves both sides: [0, 1, 2]
            // has in and out tangent 2.
            return new Keyframe(f[0], f[1], f.Length > 2 ? f[2] : 0f, f.Length > 3 ? f[3] : (f.Length > 2 ? f[2] : 0f));
        }
        if (k.ValueKind == JsonValueKind.Object)
        {
            // Missing names read as 0, and each tangent stands alone: giving only inTangent leaves
            // outTangent at 0, unlike the three-number list form.
            float Get(string a, string b)
            {
                if (k.TryGetProperty(a, out var v) || k.TryGetProperty(b, out v)) return (float)ReadNumber(v, typeof(float));
                return 0f;
            }
            return new Keyframe(Get("time", "Time"), Get("value", "Value"), Get("inTangent", "InTangent"), Get("outTangent", "OutTangent"));
        }
        throw Mismatch(typeof(Keyframe), k);
    }

    private static BindException Mismatch(Type t, JsonElement el) => new($"expected {Article(TypeName(t))} but found {Describe(el)}");

    /// <summary>
    /// Goes by the first letter only: "an AnimationCurve", "a list".
    /// </summary>
    private static string Article(string n) => ("aeiouAEIOU".Contains(n[0]) ? "an " : "a ") + n;

    private static string Describe(JsonElement el)
    {
        string raw = el.GetRawText();
        // Keeps log lines short: 37 characters plus three dots make 40 at most.
        if (raw.Length > 40) raw = raw[..37] + "...";
        return el.ValueKind switch
        {
            JsonValueKind.String => $"the text {raw}",
            JsonValueKind.Number => $"the number {raw}",
            JsonValueKind.Array => $"a list {raw}",
            JsonValueKind.Object => $"an object {raw}",
            _ => raw,
        };
    }

    /// <summary>
    /// Names types in the words a content author would use, for error messages only; several C#
    /// types share one word, so the result cannot identify a type.
    /// </summary>
    internal static string TypeName(Type t)
    {
        if (t == typeof(float) || t == typeof(double) || t == typeof(decimal)) return "number";
        if (t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte) || t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort) || t == typeof(sbyte)) return "whole number";
        if (t == typeof(bool)) return "true/false";
        if (t == typeof(string)) return "text";
        if (t.IsArray || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))) return "list";
        return t.Name;
    }

    // ---- members ----

    /// <summary>The bindable member of a type by name: exact first, then ignoring case.</summary>
    public static MemberInfo? FindMember(Type t, string name)
    {
        Dictionary<string, MemberInfo> map;
        lock (_members)
        {
            if (!_members.TryGetValue(t, out map!))
            {
                map = new Dictionary<string, MemberInfo>(StringComparer.Ordinal);
                // Walks from the derived type towards its bases and stops before the engine's own
                // base classes, so their members cannot be set from content. DeclaredOnly with one
                // pass per level also reaches private [Serialize] fields of base classes. TryAdd
                // keeps the first entry, so a derived member hides a base member of the same name.
                for (var cur = t; cur != null && cur != typeof(object) && cur != typeof(Component) && cur != typeof(EngineObject); cur = cur.BaseType)
                {
                    foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    {
                        // Readonly fields and constants are left out, as is anything marked as
                        // non-serialized.
                        if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NonSerializedFieldAttribute))) continue;
                        if (f.IsPublic || f.IsDefined(typeof(SerializeAttribute))) map.TryAdd(f.Name, f);
                    }
                    foreach (var p in cur.GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    {
                        if (p.GetIndexParameters().Length > 0 || p.IsDefined(typeof(NonSerializedFieldAttribute))) continue;
                        var set = p.GetSetMethod(nonPublic: true);
                        // A getter is required as well as a setter, because BindField reads the
                        // present value before it writes.
                        if (set == null || p.GetGetMethod(nonPublic: true) == null) continue;
                        // A non-public setter counts only when the property is marked [Serialize].
                        if (set.IsPublic || p.IsDefined(typeof(SerializeAttribute))) map.TryAdd(p.Name, p);
                    }
                }
                _members[t] = map;
            }
        }
        // Read outside the lock: a map is complete before it is stored and is not changed
        // afterwards.
        if (map.TryGetValue(name, out var m)) return m;
        // When two members differ only by case, the exact spelling is needed to choose between
        // them reliably.
        foreach (var kv in map)
            if (string.Equals(kv.Key, name, StringComparison.OrdinalIgnoreCase)) return kv.Value;
        return null;
    }

    private static Type MemberType(MemberInfo m) => m is FieldInfo f ? f.FieldType : ((PropertyInfo)m).PropertyType;

    private static object? GetValue(MemberInfo m, object target)
    {
        // A getter that throws counts as having no present value, so the member can still be
        // bound; a struct then starts from its defaults.
        try { return m is FieldInfo f ? f.GetValue(target) : ((PropertyInfo)m).GetValue(target); }
        catch (TargetInvocationException) { return null; }
    }

    private static void SetValue(MemberInfo m, object target, object? v)
    {
        // An exception from a property setter arrives wrapped in TargetInvocationException, which
        // BindField unwraps for its log line.
        if (m is FieldInfo f) f.SetValue(target, v);
        else ((PropertyInfo)m).SetValue(target, v);
    }
}
