/*
 * Lets a child process crash and checks from outside that it ends with a non-zero exit code and
 * leaves the exception in its log file.
 */
namespace Robustness.Tests.Faults;

public sealed class UnhandledExceptionTests : IDisposable
{
    private readonly string data = Directory.CreateTempSubdirectory("zandrel-crash-").FullName;

    public void Dispose() => Directory.Delete(data, recursive: true);

    [Fact]
    public void AnExceptionNoOneCatches_IsInTheLogBeforeTheProcessEnds()
    {
        using var child = new ChildProcess("crash", data);

        // The log is read only after the exit, when the child can add nothing more.
        Assert.NotEqual(0, child.WaitForExit());

        var log = File.ReadAllText(Path.Combine(data, "player.log"));
        Assert.Contains("[info] about to fail", log, StringComparison.Ordinal);
        Assert.Contains("[error] Unhandled exception; the app ends: System.InvalidOperationException: a planted failure", log, StringComparison.Ordinal);
    }
}
