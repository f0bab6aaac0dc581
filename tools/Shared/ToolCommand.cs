using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Tools;

/// <summary>
/// Runs a tool's command line the same way in every tool: --help lists every option; a bad argument
/// prints one line and exits with <see cref="BadArgument"/>, and so does an unknown option, even where
/// a positional argument would take it; a failure at run time prints one line and
/// exits with <see cref="Failed"/>; never a stack trace. Ctrl+C and SIGTERM cancel the token that an
/// asynchronous action receives, so servers stop and release their ports.
/// </summary>
internal static class ToolCommand
{
    public const int Failed = 1;

    public const int BadArgument = 2;

    public static async Task<int> RunAsync(RootCommand command, string[] args)
    {
        var parsed = command.Parse(args);
        if (UnknownOption(parsed) is { } unknown)
        {
            Console.Error.WriteLine($"error: unknown option '{unknown}' (see --help)");
            return BadArgument;
        }
        if (parsed.Errors.Count > 0 && parsed.Action is not HelpAction)
        {
            Console.Error.WriteLine($"error: {OneLine(parsed.Errors[0].Message)} (see --help)");
            return BadArgument;
        }
        // Asynchronous actions (the servers, the demo) stop in order on a signal; the others end at once as usual.
        using var stop = new CancellationTokenSource();
        using var interrupt = StopOn(PosixSignal.SIGINT, parsed, stop);
        using var terminate = StopOn(PosixSignal.SIGTERM, parsed, stop);
        try
        {
            var settings = new InvocationConfiguration { EnableDefaultExceptionHandler = false, ProcessTerminationTimeout = null };
            return await parsed.InvokeAsync(settings, stop.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (stop.IsCancellationRequested)
        {
            return 0;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Console.Error.WriteLine($"error: {OneLine(Innermost(e).Message)}");
            return Failed;
        }
    }

    /// <summary>The first word that looks like an option (a dash and more, not a number) and is none: unmatched, or taken by a positional argument; "--" ends the options.</summary>
    private static string? UnknownOption(ParseResult parsed)
    {
        var positional = new HashSet<Token>(ReferenceEqualityComparer.Instance);
        for (SymbolResult? result = parsed.CommandResult; result is not null; result = result.Parent)
        {
            if (result is not CommandResult command) continue;
            foreach (var argument in command.Children.OfType<ArgumentResult>()) positional.UnionWith(argument.Tokens);
        }
        var unmatched = parsed.UnmatchedTokens.ToHashSet(StringComparer.Ordinal);
        foreach (var token in parsed.Tokens)
        {
            if (token.Type == TokenType.DoubleDash) return null;
            if (!LooksLikeOption(token.Value)) continue;
            if (positional.Contains(token) || (token.Type == TokenType.Argument && unmatched.Contains(token.Value))) return token.Value;
        }
        return null;
    }

    private static bool LooksLikeOption(string word) =>
        word.Length > 1 && word[0] == '-' && !double.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out _);

    private static PosixSignalRegistration? StopOn(PosixSignal signal, ParseResult parsed, CancellationTokenSource stop) =>
        parsed.Action is AsynchronousCommandLineAction
            ? PosixSignalRegistration.Create(signal, context =>
            {
                context.Cancel = true;
                stop.Cancel();
            })
            : null;

    /// <summary>An option whose value is a port number, 0 to 65535 (0 lets the system pick a free one).</summary>
    public static Option<int> PortOption(string name, string description, int defaultPort) =>
        new(name) { Description = description, DefaultValueFactory = _ => defaultPort, HelpName = "port", CustomParser = ParsePort };

    /// <summary>An argument whose value is a port number, 0 to 65535 (0 lets the system pick a free one).</summary>
    public static Argument<int> PortArgument(string name, string description) =>
        new(name) { Description = description, CustomParser = ParsePort };

    private static int ParsePort(ArgumentResult result)
    {
        var text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var port) && port <= 65535) return port;
        var name = result.Parent is OptionResult option ? option.Option.Name : result.Argument.Name;
        result.AddError($"{name} must be a port number from 0 to 65535, not \"{text}\".");
        return 0;
    }

    private static Exception Innermost(Exception e) => e switch
    {
        AggregateException { InnerExceptions.Count: 1 } aggregate => Innermost(aggregate.InnerExceptions[0]),
        System.Reflection.TargetInvocationException { InnerException: { } inner } => Innermost(inner),
        _ => e,
    };

    private static string OneLine(string text) => string.Join(' ', text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
}
