namespace Engine;

public sealed partial class HeadlessHost
{
    /// <summary>The scripted input of this host: tests press and move through it; --input loads a script into it.</summary>
    public ScriptedInputBackend Input { get; private set; } = new();

    partial void BootInput()
    {
        Input = new ScriptedInputBackend();
        if (!string.IsNullOrEmpty(Options.InputScript)) Input.LoadScriptFile(Options.InputScript);
        Engine.Input.UseBackend(Input);
    }
}
