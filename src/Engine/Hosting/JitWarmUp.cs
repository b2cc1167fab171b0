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
        _thread = new Thread(() => Run(own)) { IsBackground = true, Name = "JIT warm-up", Priority = ThreadPriority.BelowNormal };
        _thread.Start();
    }

    private static Type[] Objects(int n) => Enumerable.Repeat(typeof(object), n).ToArray();

    /// <summary>Prepares every plain method of the assemblies; returns how many.</summary>
    internal static int Run(IEnumerable<Assembly> assemblies)
    {
        var clock = Stopwatch.StartNew();
        int n = 0;
        foreach (var a in assemblies)
        {
            Type[] types;
            try { types = a.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
            foreach (var t in types)
            {
                // A generic type or method is prepared over object: the code every reference-type use shares
                // (GetComponent<T> for each component type, a list of objects...). Value-type uses still compile on first call.
                var typeArgs = t.IsGenericTypeDefinition ? Objects(t.GetGenericArguments().Length) : Type.EmptyTypes;
                const BindingFlags all = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
                MethodBase[] methods;
                try { methods = t.GetMethods(all).Cast<MethodBase>().Concat(t.GetConstructors(all)).ToArray(); }
                catch (Exception) { continue; }
                foreach (var m in methods)
                {
                    if (m.IsAbstract || m.IsConstructor && m.IsStatic) continue;
                    if ((m.Attributes & MethodAttributes.PinvokeImpl) != 0) continue;
                    if ((m.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) continue;
                    var methodArgs = m.IsGenericMethodDefinition ? Objects(m.GetGenericArguments().Length) : Type.EmptyTypes;
                    try
                    {
                        if (typeArgs.Length + methodArgs.Length == 0) RuntimeHelpers.PrepareMethod(m.MethodHandle);
                        else RuntimeHelpers.PrepareMethod(m.MethodHandle, typeArgs.Concat(methodArgs).Select(x => x.TypeHandle).ToArray());
                        n++;
                    }
                    catch (Exception) { /* a method the runtime will not prepare ahead is compiled on first call instead */ }
                }
            }
        }
        Prepared = n;
        Finished = true;
        double ms = clock.Elapsed.TotalMilliseconds;
        MainThread.Post(() => Log.Info($"JIT warm-up: {n} methods prepared in {ms:0} ms"));
        return n;
    }
}
