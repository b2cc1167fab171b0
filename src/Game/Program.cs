using Engine;
using Golf;

// Everything the options name is checked before a window opens, so a typo never starts a game that ignores it.
var options = CommandLine.Prepare(args, GolfGame.RegisterContent, Console.Out, Console.Error, out int exitCode);
if (options == null) return exitCode;
options.WarmUpJit = true;
IHost host = options.Headless ? new HeadlessHost(options) : new WindowHost();
return host.Run(options, GolfGame.Boot);
