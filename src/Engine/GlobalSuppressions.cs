using System.Diagnostics.CodeAnalysis;

[assembly: SuppressMessage("ApiDesign", "RS0030", Scope = "member", Target = "~M:Engine.App.Log.Write(Engine.App.LogLevel,System.String)", Justification = "A log line's date and time, not a duration.")]
[assembly: SuppressMessage("ApiDesign", "RS0030", Scope = "member", Target = "~M:Engine.Loop.MainThreadContext.Send(System.Threading.SendOrPostCallback,System.Object)", Justification = "Only a thread other than the main one waits here, for the main thread's frame.")]
[assembly: SuppressMessage("ApiDesign", "RS0030", Scope = "member", Target = "~M:Engine.Loop.HeadlessBackend.Sleep(System.TimeSpan)", Justification = "Headless pacing: the loop's one sleep, between frames.")]
[assembly: SuppressMessage("ApiDesign", "RS0030", Scope = "member", Target = "~M:Engine.App.Log.AppendToFile(System.String)", Justification = "The cap line's date and time, not a duration.")]
[assembly: SuppressMessage("ApiDesign", "RS0030", Scope = "member", Target = "~M:Engine.Storage.DamagedStore.MoveAside(System.String)~System.String", Justification = "The moved file's name carries the local date and time; nothing is timed.")]
