namespace Robustness.Tests.Launch;

/// <summary>A test that fills a real, small disk; skipped, with the reason, where no tmpfs can be mounted.</summary>
public sealed class TmpfsFactAttribute : FactAttribute
{
    public TmpfsFactAttribute()
    {
        if (TmpfsMount.WhyNot is { } reason) Skip = reason;
    }
}
