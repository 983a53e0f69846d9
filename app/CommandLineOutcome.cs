namespace Relay.App;

/// <summary>What the command line decided: run with <see cref="Options"/>, or stop with an exit code (and a line saying why).</summary>
internal sealed class CommandLineOutcome
{
    private CommandLineOutcome(AppOptions? options, int exitCode, string? message)
    {
        Options = options;
        ExitCode = exitCode;
        Message = message;
    }

    /// <summary>The options to run with; null when the start-up ends here.</summary>
    public AppOptions? Options { get; }

    public int ExitCode { get; }

    /// <summary>The one line for standard error, when the command line was refused.</summary>
    public string? Message { get; }

    public static CommandLineOutcome Run(AppOptions options) => new(options, 0, null);

    public static CommandLineOutcome Done(int exitCode, string? message = null) => new(null, exitCode, message);
}
