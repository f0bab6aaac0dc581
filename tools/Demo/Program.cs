// The one-command demo: dotnet run --project tools/Demo [-- --help]
return await Tools.ToolCommand.RunAsync(Demo.DemoCommand.Create(), args);
