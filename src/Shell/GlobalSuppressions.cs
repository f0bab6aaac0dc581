using System.Diagnostics.CodeAnalysis;

[assembly: SuppressMessage("ApiDesign", "RS0030", Scope = "member", Target = "~M:AssemlbyInclude.Init", Justification = "Keeps the date and time members script code uses; nothing is timed.")]
[assembly: SuppressMessage("ApiDesign", "RS0030", Scope = "member", Target = "~M:Preload.RequestManifest(System.String,Zandrel.Launch.Release.UpdateKeys)~System.Collections.IEnumerator", Justification = "The manifest address carries the local date and time; nothing is timed.")]
[assembly: SuppressMessage("ApiDesign", "RS0030", Scope = "member", Target = "~M:Preload.PlanCache(Preload.UpdateRun)~System.Collections.IEnumerator", Justification = "Reads the results of tasks only after the routine waited for their end (WaitForTask); nothing blocks.")]
[assembly: SuppressMessage("ApiDesign", "RS0030", Scope = "member", Target = "~M:Preload.Commit(Preload.UpdateRun)~System.Collections.IEnumerator", Justification = "Reads the results of tasks only after the routine waited for their end (WaitForTask); nothing blocks.")]
