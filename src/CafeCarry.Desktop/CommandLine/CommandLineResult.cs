namespace CafeCarry.Desktop.CommandLine;

/// <summary>
/// What the command line asks for: options to run with, or a message and an exit code to stop with
/// (the help text with 0; an error with <see cref="GameCommandLine.UsageErrorExitCode"/>).
/// </summary>
public sealed record CommandLineResult(GameOptions? Options, int ExitCode, string? Message)
{
    public bool ShouldRun => Options != null;

    /// <summary>Writes the message, if any: help to <paramref name="output"/>, errors to <paramref name="error"/>.</summary>
    public void WriteMessage(TextWriter output, TextWriter error)
    {
        if (Message == null) return;
        (ExitCode == 0 ? output : error).WriteLine(Message);
    }
}
