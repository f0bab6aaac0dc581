using System.Diagnostics.CodeAnalysis;

[assembly: SuppressMessage("ApiDesign", "RS0030", Scope = "member", Target = "~M:Engine.App.Log.Stamped(Engine.App.LogLevel,System.String)~System.String", Justification = "A log line's date and time, not a duration.")]
[assembly: SuppressMessage("ApiDesign", "RS0030", Scope = "member", Target = "~M:Engine.Loop.MainThreadContext.Send(System.Threading.SendOrPostCallback,System.Object)", Justification = "Only a thread other than the main one waits here, for the main thread's frame.")]
[assembly: SuppressMessage("ApiDesign", "RS0030", Scope = "member", Target = "~M:Engine.App.Log.OpenFallback(System.String,System.String,System.String,System.Collections.Generic.List{System.String})~System.IO.StreamWriter", Justification = "The fallback file's name carries the local date and time; nothing is timed.")]
[assembly: SuppressMessage("ApiDesign", "RS0030", Scope = "member", Target = "~M:Engine.Storage.OwnedFile.LocalStamp~System.String", Justification = "The moved file's name carries the local date and time; nothing is timed.")]
