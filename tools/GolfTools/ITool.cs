namespace GolfTools;

/// <summary>One command of the authoring tool: `dotnet run --project tools/GolfTools -- NAME args...`.</summary>
public interface ITool
{
    string Name { get; }

    string Help { get; }

    /// <summary>Runs the command; returns the process exit code.</summary>
    int Run(string[] args);
}
