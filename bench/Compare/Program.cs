using Compare;

// Compare [--runs N] [--warmup N] [--prepare COMMAND] NAME=COMMAND NAME=COMMAND ...
// Runs the commands in turn (A, B, A, B, ...) through "sh -c", after the prepare command if one is
// given, and prints per command the median wall and CPU time with their spread, and the ratios of
// the medians to the first command's.
if (!Options.TryParse(args, out var options, out var problem))
{
    Console.Error.WriteLine(problem);
    Console.Error.WriteLine("usage: Compare [--runs N] [--warmup N] [--prepare COMMAND] NAME=COMMAND NAME=COMMAND ...");
    return 2;
}

var runner = new CommandRunner(options.Prepare);
for (var round = 0; round < options.Warmup; round++)
{
    foreach (var command in options.Commands) runner.Run(command);
}

var samples = options.Commands.ToDictionary(c => c.Name, _ => new List<Sample>());
for (var round = 0; round < options.Runs; round++)
{
    foreach (var command in options.Commands) samples[command.Name].Add(runner.Run(command));
}

Report.Print(Console.Out, options.Commands, samples);
return 0;
