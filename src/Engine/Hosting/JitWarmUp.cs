using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Compiles the game's and engine's own methods on a background thread while the first screens show, so the first
/// hole load, the first shot and the first landing do not stop for the JIT (2-3 ms steps in a frame otherwise).
/// Generic code is prepared over object; static constructors are not run by it.
/// </summary>
internal static class JitWarmUp
{
    private static Thread? _thread;

    /// <summary>How many methods the last warm-up prepared, and whether it has finished.</summary>
    internal static int Prepared;
    internal static volatile bool Finished;

    /// <summary>Starts the warm-up over every loaded assembly that ships beside the executable (not the framework's).</summary>
    internal static void Start()
    {
        if (_thread != null) return;
        var dir = Path.GetFullPath(AppContext.BaseDirectory);
        var own = AppDomain.CurrentDomain.GetAssemblies()
            .Where(a => !a.IsDynamic && !string.IsNullOrEmpty(a.Location) && Path.GetFullPath(a.Location).StartsWith(dir, StringComparison.Ordinal))
            .ToList();
        _thread = new Thread(() => { WarmUpSvg(); WarmUpSqlite(); Run(own); }) { IsBackground = true, Name = "JIT warm-up", Priority = ThreadPriority.BelowNormal };
        _thread.Start();
    }

    /// <summary>
    /// Reads and draws a one-square picture with the interface's SVG library, off to the side: the library's reader
    /// and drawing code (about a thousand methods, in assemblies not loaded until the first hole shows its interface)
    /// compile here instead of in that load. Only the library's own objects are made, none of the engine's.
    /// </summary>
    internal static void WarmUpSvg()
    {
        try
        {
            const string art =
                "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"8\" height=\"8\" viewBox=\"0 0 8 8\">" +
                "<defs><linearGradient id=\"g\" x1=\"0\" y1=\"0\" x2=\"0\" y2=\"1\"><stop offset=\"0\" stop-color=\"#fff\"/><stop offset=\"1\" stop-color=\"#888\"/></linearGradient></defs>" +
                "<g transform=\"translate(0.5 0.5) scale(0.9)\" opacity=\"0.9\">" +
                "<rect x=\"1\" y=\"1\" width=\"6\" height=\"6\" rx=\"1\" fill=\"url(#g)\" stroke=\"#000\" stroke-width=\"0.5\"/>" +
                "<path d=\"M1 1 L7 1 Q8 4 4 7 C2 6 1 4 1 1 Z\" style=\"fill:#f80;stroke:#333;stroke-width:0.25;fill-opacity:0.5\"/>" +
                "<polygon points=\"2,2 6,2 4,6\" fill=\"#0a0\"/><polyline points=\"1,7 4,5 7,7\" fill=\"none\" stroke=\"#00f\"/>" +
                "<circle cx=\"4\" cy=\"4\" r=\"1\" fill=\"#fff\"/><ellipse cx=\"4\" cy=\"4\" rx=\"2\" ry=\"1\" fill=\"none\" stroke=\"#fff\"/>" +
                "<line x1=\"0\" y1=\"0\" x2=\"8\" y2=\"8\" stroke=\"#000\" stroke-linecap=\"round\"/></g></svg>";
            using var svg = new Svg.Skia.SKSvg();
            var pic = svg.FromSvg(art);
            if (pic == null) return;
            var r = pic.CullRect;
            int w = Math.Max(1, (int)MathF.Ceiling(r.Width * 2)), h = Math.Max(1, (int)MathF.Ceiling(r.Height * 2));
            using var bmp = new SkiaSharp.SKBitmap(new SkiaSharp.SKImageInfo(w, h, SkiaSharp.SKColorType.Rgba8888, SkiaSharp.SKAlphaType.Unpremul));
            using (var canvas = new SkiaSharp.SKCanvas(bmp))
            {
                canvas.Clear(SkiaSharp.SKColors.Transparent);
                canvas.Scale(2f);
                canvas.Translate(-r.Left, -r.Top);
                canvas.DrawPicture(pic);
            }
            _ = bmp.GetPixelSpan().ToArray();
        }
        catch (Exception) { /* the interface reports its own picture faults when it draws */ }
    }

    /// <summary>
    /// Opens a throw-away database in memory and writes and reads a row: the SQLite library's native part loads and
    /// its managed code (about two hundred methods, first used by the service store during the first hole's load)
    /// compiles here. No file is touched.
    /// </summary>
    internal static void WarmUpSqlite()
    {
        try
        {
            var cs = new Microsoft.Data.Sqlite.SqliteConnectionStringBuilder { DataSource = ":memory:", Mode = Microsoft.Data.Sqlite.SqliteOpenMode.Memory, Pooling = false, DefaultTimeout = 30 }.ToString();
            using var c = new Microsoft.Data.Sqlite.SqliteConnection(cs);
            c.Open();
            using (var cmd = c.CreateCommand())
            {
                cmd.CommandText = "PRAGMA synchronous=NORMAL; CREATE TABLE t (k TEXT PRIMARY KEY, v BLOB, n INTEGER, r REAL); INSERT INTO t VALUES ($k, $v, $n, $r);";
                cmd.Parameters.AddWithValue("$k", "key");
                cmd.Parameters.AddWithValue("$v", new byte[] { 1, 2, 3 });
                cmd.Parameters.AddWithValue("$n", 42L);
                cmd.Parameters.AddWithValue("$r", 0.5);
                cmd.ExecuteNonQuery();
            }
            using var tx = c.BeginTransaction();
            using (var q = c.CreateCommand())
            {
                q.Transaction = tx;
                q.CommandText = "SELECT k, v, n, r FROM t WHERE k = $k";
                q.Parameters.AddWithValue("$k", "key");
                using var rd = q.ExecuteReader();
                while (rd.Read())
                {
                    _ = rd.GetString(0); _ = rd.IsDBNull(1) ? null : (byte[])rd.GetValue(1); _ = rd.GetInt64(2); _ = rd.GetDouble(3);
                    _ = rd.GetInt32(2); _ = rd.GetFieldValue<byte[]>(1); _ = rd.GetOrdinal("k");
                }
                _ = q.ExecuteScalar();
            }
            tx.Commit();
        }
        catch (Exception) { /* the service store reports its own faults when it opens */ }
    }

    private static Type[] Objects(int n) => Enumerable.Repeat(typeof(object), n).ToArray();

    private static int PrepareAll(Type t, Type[] typeArgs)
    {
        MethodBase[] methods;
        try { methods = t.GetMethods(All).Cast<MethodBase>().Concat(t.GetConstructors(All)).ToArray(); }
        catch (Exception) { return 0; }
        int n = 0;
        foreach (var m in methods)
        {
            if (m.IsAbstract || m.IsConstructor && m.IsStatic) continue;
            if ((m.Attributes & MethodAttributes.PinvokeImpl) != 0) continue;
            if ((m.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) continue;
            var methodArgs = m.IsGenericMethodDefinition ? Objects(m.GetGenericArguments().Length) : Type.EmptyTypes;
            try
            {
                if (typeArgs.Length + methodArgs.Length == 0)
                {
                    RuntimeHelpers.PrepareMethod(m.MethodHandle);
                    if (m.IsVirtual && m is MethodInfo mi) PrepareDispatched(mi);
                }
                else RuntimeHelpers.PrepareMethod(m.MethodHandle, typeArgs.Concat(methodArgs).Select(x => x.TypeHandle).ToArray());
                n++;
            }
            catch (Exception) { /* a method the runtime will not prepare ahead is compiled on first call instead */ }
        }
        return n;
    }

    /// <summary>
    /// A method reached through an interface or a base class (a contact handler, a coroutine's MoveNext) is compiled
    /// again at its first such call even after <see cref="RuntimeHelpers.PrepareMethod(RuntimeMethodHandle)"/>; an
    /// open delegate to it, prepared, leaves the code that call uses in place.
    /// </summary>
    private static void PrepareDispatched(MethodInfo m)
    {
        var owner = m.DeclaringType;
        if (owner == null || owner.IsValueType || owner.ContainsGenericParameters || m.ContainsGenericParameters || m.IsStatic) return;
        var ps = m.GetParameters();
        if (ps.Length > 15 || m.ReturnType.IsByRef || m.ReturnType.IsByRefLike || m.ReturnType.IsPointer) return;
        var types = new Type[ps.Length + 2];
        types[0] = owner;
        for (int i = 0; i < ps.Length; i++)
        {
            var t = ps[i].ParameterType;
            if (t.IsByRef || t.IsByRefLike || t.IsPointer) return;
            types[i + 1] = t;
        }
        types[^1] = m.ReturnType;
        var d = Delegate.CreateDelegate(System.Linq.Expressions.Expression.GetDelegateType(types), null, m, throwOnBindFailure: false);
        if (d != null) RuntimeHelpers.PrepareDelegate(d);
    }

    private const BindingFlags All = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Prepares every method of the assemblies' types, then of the generic types over value types that their fields
    /// hold (a list of contacts, of parser tokens, a dictionary of ints): each of those has code of its own, compiled
    /// on first use otherwise. Returns how many.
    /// </summary>
    internal static int Run(IEnumerable<Assembly> assemblies)
    {
        var clock = Stopwatch.StartNew();
        int n = 0;
        var closed = new HashSet<Type>();
        foreach (var a in assemblies)
        {
            Type[] types;
            try { types = a.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
            foreach (var t in types)
            {
                // A generic type or method is prepared over object: the code every reference-type use shares
                // (GetComponent<T> for each component type, a list of objects...).
                n += PrepareAll(t, t.IsGenericTypeDefinition ? Objects(t.GetGenericArguments().Length) : Type.EmptyTypes);
                try
                {
                    foreach (var f in t.GetFields(All))
                        if (f.FieldType is { IsGenericType: true, ContainsGenericParameters: false } ft && ft.GetGenericArguments().Any(x => x.IsValueType))
                            closed.Add(ft);
                }
                catch (Exception) { /* a field of a type that does not load is skipped */ }
            }
        }
        foreach (var t in closed) n += PrepareAll(t, t.GetGenericArguments());
        Prepared = n;
        Finished = true;
        double ms = clock.Elapsed.TotalMilliseconds;
        MainThread.Post(() => Log.Info($"JIT warm-up: {n} methods prepared in {ms:0} ms"));
        return n;
    }
}
