/*
 * Starts the built app as a child process with some native libraries hidden and checks how it
 * gives up. Each case lists the expected message first, then the library files to hide. The app
 * has to end by itself within a minute, with code 1, a single error that names the cause and the
 * headless setting, and no line saying it started.
 */
namespace EndToEnd.Tests;

/// <summary>The app on a machine without a library the window needs: it says which and what to install, and exits with 1.</summary>
[Collection(ProcessWide.Name)]
public sealed class MissingLibraryTests(VirtualScreenFixture display) : IClassFixture<VirtualScreenFixture>, IDisposable
{
    private readonly string dataHome = Directory.CreateTempSubdirectory("zandrel-libs-").FullName;

    public void Dispose() => Directory.Delete(dataHome, recursive: true);

    [HiddenLibraryTheory]
    [InlineData("the OpenGL library (libGL.so.1) is not installed; on Debian and Ubuntu: apt-get install libgl1", "libGL.so.1", "libGLX.so.0")]
    [InlineData("OpenGL does not work on the X display", "libGLX_mesa.so.0", "libEGL_mesa.so.0")]
    [InlineData("the X11 extension library (libXext.so.6) is not installed; on Debian and Ubuntu: apt-get install libxext6", "libXext.so.6")]
    [InlineData("the X11 client library (libX11.so.6) is not installed; on Debian and Ubuntu: apt-get install libx11-6", "libX11.so.6")]
    public void Names_the_package_and_exits_with_1(string message, params string[] missing)
    {
        display.EnsureOpen();
        var start = new System.Diagnostics.ProcessStartInfo(ChildProcess.DotNetHost) { WorkingDirectory = dataHome };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "ZandrelClient.dll"));
        start.Environment["XDG_DATA_HOME"] = dataHome;
        // A child inherits the test process's environment. With this variable left in, the app
        // could run without a window and never need the hidden library.
        start.Environment.Remove("ZANDREL_HEADLESS");
        using var app = ChildProcess.Start(HiddenLibraries.Hiding(start, missing));

        Assert.True(app.WaitForExit(TimeSpan.FromSeconds(60)), string.Join('\n', app.Output));
        Assert.Equal(1, app.ExitCode);
        // Fails on no error as well as on several, and returns the only one for the checks below.
        var error = Assert.Single(app.Errors);
        Assert.Contains("The window cannot be opened: " + message, error, StringComparison.Ordinal);
        Assert.Contains("ZANDREL_HEADLESS=1", error, StringComparison.Ordinal);
        Assert.DoesNotContain(app.Output, line => line.Contains("started", StringComparison.Ordinal));
    }
}
