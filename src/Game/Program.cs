using Engine;
using Golf;

var options = HostOptions.Parse(args, out var error);
if (options == null)
{
    Console.Error.WriteLine(error);
    return 1;
}
IHost host = options.Headless ? new HeadlessHost(options) : new WindowHost();
return host.Run(options, GolfGame.Boot);
