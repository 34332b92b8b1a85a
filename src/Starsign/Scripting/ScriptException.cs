namespace Starsign.Scripting;

/// <summary>A malformed input script; the message reads "FILE:LINE: what is wrong".</summary>
public sealed class ScriptException : Exception
{
    public ScriptException(string fileName, int line, string problem)
        : base(line > 0 ? $"{fileName}:{line}: {problem}" : $"{fileName}: {problem}")
    {
        FileName = fileName;
        LineNumber = line;
        Problem = problem;
    }

    public string FileName { get; }

    /// <summary>The line of the fault, from 1; 0 when the file as a whole is at fault.</summary>
    public int LineNumber { get; }

    public string Problem { get; }
}
