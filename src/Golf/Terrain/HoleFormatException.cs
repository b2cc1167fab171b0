namespace Golf;

/// <summary>A hole or palette file that cannot be loaded; the message names the file, line and column.</summary>
public sealed class HoleFormatException : Exception
{
    public HoleFormatException(string file, int line, int column, string problem)
        : base($"{file}:{line}:{column}: {problem}")
    {
        File = file;
        Line = line;
        Column = column;
        Problem = problem;
    }

    public string File { get; }
    public int Line { get; }
    public int Column { get; }
    public string Problem { get; }
}
