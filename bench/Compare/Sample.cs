namespace Compare;

/// <summary>One run of a command: wall-clock seconds, and CPU seconds (user and system) of the process and its children.</summary>
internal readonly record struct Sample(double WallSeconds, double CpuSeconds);
