/*
 * Finds the concrete ITool types in this assembly by reflection and runs the one named by the
 * first argument, so a new command needs only a class with a public parameterless constructor.
 */
using System.Reflection;
using GolfTools;

var tools = Assembly.GetExecutingAssembly().GetTypes()
    .Where(t => typeof(ITool).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
    .Select(t => (ITool)Activator.CreateInstance(t)!)
    .OrderBy(t => t.Name)
    .ToList();
if (args.Length == 0 || args[0] is "-h" or "--help")
{
    Console.WriteLine("GolfTools COMMAND [args]. Commands:");
    foreach (var t in tools) Console.WriteLine($"  {t.Name,-16} {t.Help}");
    // Asking for help succeeds; giving no command doesn't.
    return args.Length == 0 ? 1 : 0;
}
var tool = tools.FirstOrDefault(t => t.Name == args[0]);
if (tool == null)
{
    Console.Error.WriteLine($"Unknown command '{args[0]}'. Run with --help for the list.");
    return 1;
}
return tool.Run(args[1..]);
