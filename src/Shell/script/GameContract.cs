using System.Reflection;
using System.Runtime.Loader;

/// <summary>
/// The host assemblies a game was built against. A game built against a newer version of one than
/// the app runs may call members this version lacks, so it is refused before any of its code runs.
/// </summary>
internal static class GameContract
{
    /// <summary>Fails with <see cref="GameContractException"/> when <paramref name="game"/> references a loaded host assembly in a newer version.</summary>
    public static void Check(Assembly game)
    {
        var loaded = AssemblyLoadContext.Default.Assemblies.Select(assembly => assembly.GetName()).ToList();
        foreach (var wanted in game.GetReferencedAssemblies())
        {
            var running = loaded.Find(name => string.Equals(name.Name, wanted.Name, StringComparison.OrdinalIgnoreCase));
            if (running?.Version is { } have && wanted.Version is { } needed && needed > have)
            {
                throw new GameContractException($"the game was built against {wanted.Name} {needed}, newer than this app's {running.Name} {have}; it runs on an app of that version or later");
            }
        }
    }
}
