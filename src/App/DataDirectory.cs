using Engine.App;

namespace ZandrelClient;

/// <summary>
/// The app's data directory (the log, the preferences, the cache, the instance lock): the command
/// line's "--data DIR", else the environment's ZANDREL_DATA_DIR, else the per-user folder named
/// after the application identifier.
/// </summary>
internal static class DataDirectory
{
    public const string Option = "--data";

    public const string Variable = "ZANDREL_DATA_DIR";

    /// <summary>The directory chosen by <paramref name="args"/> or the environment, as a full path; null for the per-user default.</summary>
    /// <exception cref="ArgumentException">"--data" is the last argument, with no directory after it.</exception>
    public static string? Chosen(IReadOnlyList<string> args)
    {
        var at = args.ToList().LastIndexOf(Option);
        if (at >= 0 && at == args.Count - 1) throw new ArgumentException($"{Option} needs a directory: {Option} DIR.");
        if (at >= 0) return Path.GetFullPath(args[at + 1]);
        return Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } variable ? Path.GetFullPath(variable) : null;
    }

    /// <summary>The facts of this app with the chosen data directory, or the default one.</summary>
    public static ApplicationFacts Facts(string? chosen, string identifier, string version) => chosen is null
        ? new ApplicationFacts { Identifier = identifier, Version = version }
        : new ApplicationFacts { Identifier = identifier, Version = version, PersistentDataPath = chosen };
}
