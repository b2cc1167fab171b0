/*
 * Finds the concrete IBenchmark classes of this assembly by reflection, creates each through its
 * parameterless constructor and runs them one by one in name order, so a new benchmark needs no
 * registration here.
 */
using System.Diagnostics;
using System.Reflection;
using Bench;

// Runs every benchmark (or those whose name contains an argument) and prints its figures.
var filters = args;
var benches = Assembly.GetExecutingAssembly().GetTypes()
    .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
    .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
    .Where(b => filters.Length == 0 || filters.Any(f => b.Name.Contains(f, StringComparison.OrdinalIgnoreCase)))
    .OrderBy(b => b.Name)
    .ToList();
foreach (var b in benches)
{
    Console.WriteLine($"== {b.Name}");
    var sw = Stopwatch.StartNew();
    // An exception ends only its own benchmark; the loop goes on to the next.
    try { b.Run(Console.Out); }
    catch (Exception e) { Console.WriteLine($"   FAILED: {e.Message}"); }
    Console.WriteLine($"   ({sw.Elapsed.TotalSeconds:0.0} s)");
}
