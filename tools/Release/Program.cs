// Publishes the app for every shipped system and archives each into artifacts/release/; see --help.
return await Tools.ToolCommand.RunAsync(Release.ReleaseCommand.Create(), args);
