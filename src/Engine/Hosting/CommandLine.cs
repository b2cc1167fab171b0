namespace Engine;

/// <summary>The executable's command line, settled before any window opens: help, bad options and missing files.</summary>
public static class CommandLine
{
    /// <summary>
    /// The options to run with, or null with the exit code to leave with: 0 after --help (the options printed),
    /// <see cref="HostOptions.UsageExitCode"/> after a bad option or a file, folder or scene that is not there.
    /// </summary>
    public static HostOptions? Prepare(string[] args, Action? registerContent, TextWriter output, TextWriter errors, out int exitCode)
    {
        exitCode = HostOptions.UsageExitCode;
        var options = HostOptions.Parse(args, out var error);
        if (options == null)
        {
            errors.WriteLine(error);
            return null;
        }
        if (options.Help)
        {
            output.WriteLine(HostOptions.Usage);
            exitCode = 0;
            return null;
        }
        error = options.Check(registerContent);
        if (error != null)
        {
            errors.WriteLine(error);
            return null;
        }
        exitCode = 0;
        return options;
    }
}
