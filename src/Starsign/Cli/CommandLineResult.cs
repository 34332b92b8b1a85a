namespace Starsign.Cli;

public enum CommandLineOutcome
{
    /// <summary>Start the game with <see cref="CommandLineResult.Options"/>.</summary>
    Run,
    /// <summary>Help or version asked for: print <see cref="CommandLineResult.Text"/> to standard output, exit 0.</summary>
    Exit,
    /// <summary>Bad input: print <see cref="CommandLineResult.Text"/> to standard error, exit 2, run nothing.</summary>
    Error,
}

/// <summary>What the command line asks for: options to run with, text to print, or what is wrong with it.</summary>
public sealed record CommandLineResult(CommandLineOutcome Outcome, LaunchOptions? Options, string Text)
{
    public const int BadInputExitCode = 2;

    public int ExitCode => Outcome == CommandLineOutcome.Error ? BadInputExitCode : 0;

    internal static CommandLineResult Run(LaunchOptions options) => new(CommandLineOutcome.Run, options, "");
    internal static CommandLineResult Exit(string text) => new(CommandLineOutcome.Exit, null, text);
    internal static CommandLineResult Fail(string text) => new(CommandLineOutcome.Error, null, text);
}
