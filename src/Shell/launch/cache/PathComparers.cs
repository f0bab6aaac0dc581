using System.Text;

namespace Zandrel.Launch.Cache;

/// <summary>
/// How file systems compare names: exactly on Linux, without regard to case on Windows, and without
/// regard to case or Unicode normalisation on macOS. Two names one of them takes as equal are one file there.
/// </summary>
internal static class PathComparers
{
    /// <summary>Names equal only when every character is.</summary>
    public static StringComparer Exact => StringComparer.Ordinal;

    /// <summary>Names equal without regard to case (Windows).</summary>
    public static StringComparer IgnoringCase => StringComparer.OrdinalIgnoreCase;

    /// <summary>Names equal without regard to case or Unicode normalisation (macOS).</summary>
    public static StringComparer IgnoringCaseAndNormalisation { get; } = new NormalisingComparer();

    /// <summary>The comparison of this system's file system.</summary>
    public static StringComparer Platform { get; } =
        OperatingSystem.IsMacOS() ? IgnoringCaseAndNormalisation : OperatingSystem.IsWindows() ? IgnoringCase : Exact;

    private sealed class NormalisingComparer : StringComparer
    {
        public override int Compare(string? x, string? y) => OrdinalIgnoreCase.Compare(Normal(x), Normal(y));

        public override bool Equals(string? x, string? y) => OrdinalIgnoreCase.Equals(Normal(x), Normal(y));

        public override int GetHashCode(string obj) => OrdinalIgnoreCase.GetHashCode(Normal(obj)!);

        private static string? Normal(string? name) => name is null || name.IsNormalized(NormalizationForm.FormC) ? name : name.Normalize(NormalizationForm.FormC);
    }
}
