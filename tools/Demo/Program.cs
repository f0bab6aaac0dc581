// The one-command demo: dotnet run --project tools/Demo [-- [--game PATH/TO/Game.csproj] [--watch] [--clear-cache]]
return await Tools.ToolCommand.RunAsync(Demo.DemoCommand.Create(), args);
