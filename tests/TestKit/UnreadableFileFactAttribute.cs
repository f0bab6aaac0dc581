using Xunit;

namespace TestKit;

/// <summary>A test of a file its process cannot open, made so by its Unix file mode: skipped on Windows and for a privileged process (root), which opens every file.</summary>
public sealed class UnreadableFileFactAttribute : FactAttribute
{
    public UnreadableFileFactAttribute()
    {
        if (OperatingSystem.IsWindows()) Skip = "the file is made unreadable by its Unix file mode";
        else if (Environment.IsPrivilegedProcess) Skip = "a privileged process (root) opens every file, so none is unreadable to it";
    }
}
