/*
 * Turns the argument array into an Options record in one pass from left to right. Commands keep
 * the order given, which matters later because Report takes the first as its reference. TryParse
 * stops at the first argument it cannot use and names it in the problem text.
 */
using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace Compare;

/// <summary>The command line: how many rounds, an optional prepare command, and the named commands.</summary>
internal sealed record Options(int Runs, int Warmup, string? Prepare, IReadOnlyList<NamedCommand> Commands)
{
    public static bool TryParse(string[] args, [NotNullWhen(true)] out Options? options, [NotNullWhen(false)] out string? problem)
    {
        int runs = 10, warmup = 1;
        string? prepare = null;
        var commands = new List<NamedCommand>();
        options = null;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // The guard itself consumes the value through ++i. When TryCount refuses it,
                // control reaches the default case with i already on the value, so "--runs 0" is
                // reported as "0".
                case "--runs" when i + 1 < args.Length && TryCount(args[++i], 1, out runs):
                case "--warmup" when i + 1 < args.Length && TryCount(args[++i], 0, out warmup):
                    break;
                case "--prepare" when i + 1 < args.Length:
                    prepare = args[++i];
                    break;
                default:
                    var split = args[i].IndexOf('=', StringComparison.Ordinal);
                    // Only the first '=' splits: "a=x=1" gives the name "a" and the command "x=1".
                    // A missing '=' (-1), an empty name (0) and an empty command are refused.
                    if (split <= 0 || split == args[i].Length - 1)
                    {
                        problem = $"not NAME=COMMAND, or a bad option value: {args[i]}";
                        return false;
                    }

                    commands.Add(new NamedCommand(args[i][..split], args[i][(split + 1)..]));
                    break;
            }
        }

        if (commands.Count == 0)
        {
            problem = "no command given";
            return false;
        }

        problem = null;
        options = new Options(runs, warmup, prepare, commands);
        return true;
    }

    /// <summary>
    /// NumberStyles.None accepts digits only, so a sign or a space fails.
    /// </summary>
    private static bool TryCount(string text, int least, out int count) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out count) && count >= least;
}

/// <summary>A command to time, under the name the report gives it.</summary>
internal sealed record NamedCommand(string Name, string Command);
