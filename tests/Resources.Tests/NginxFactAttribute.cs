namespace Resources.Tests;

/// <summary>A test that needs nginx; skipped with the reason where it is not installed.</summary>
public sealed class NginxFactAttribute : FactAttribute
{
    public NginxFactAttribute()
    {
        if (NginxServer.Unavailable is { } reason) Skip = reason;
    }
}
