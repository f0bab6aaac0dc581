using System.Diagnostics.CodeAnalysis;

[assembly: SuppressMessage("ApiDesign", "RS0030", Scope = "member", Target = "~M:Engine.Desktop.PreciseSleep.For(System.TimeSpan)", Justification = "The window's pacing: the loop's one sleep, between frames.")]
