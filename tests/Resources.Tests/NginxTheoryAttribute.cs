namespace Resources.Tests;

/// <summary>A table of tests that need nginx; skipped with the reason where it is not installed.</summary>
public sealed class NginxTheoryAttribute : TheoryAttribute
{
    public NginxTheoryAttribute()
    {
        if (NginxServer.Unavailable is { } reason) Skip = reason;
    }
}
