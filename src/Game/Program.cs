using Engine;
using Golf;

var options = HostOptions.Parse(args, out var error);
if (options == null)
{
    Console.Error.WriteLine(error);
    return HostOptions.UsageExitCode;
}
if (options.Help)
{
    Console.Out.WriteLine(HostOptions.Usage);
    return 0;
}
// Everything the options name is checked before a window opens, so a typo never starts a game that ignores it.
error = options.Check(GolfGame.RegisterContent);
if (error != null)
{
    Console.Error.WriteLine(error);
    return HostOptions.UsageExitCode;
}
IHost host = options.Headless ? new HeadlessHost(options) : new WindowHost();
return host.Run(options, GolfGame.Boot);
