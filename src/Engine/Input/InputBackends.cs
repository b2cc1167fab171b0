namespace Engine;

/// <summary>Backend choice for the hosts.</summary>
public static class InputBackends
{
    /// <summary>
    /// A window run reads raylib, or only the script when --input is given, so automated window runs repeat exactly.
    /// </summary>
    public static IInputBackend ForWindow(HostOptions options)
    {
        if (string.IsNullOrEmpty(options.InputScript)) return new RaylibInputBackend();
        var script = new ScriptedInputBackend();
        script.LoadScriptFile(options.InputScript);
        return script;
    }
}
