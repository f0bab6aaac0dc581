// Packs a script assembly and resource folders into a download root; see --help.
return await Tools.ToolCommand.RunAsync(Pack.PackCommand.Create(), args);
