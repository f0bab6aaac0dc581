// The one-command demo: dotnet run --project tools/Demo [-- [--game PATH/TO/Game.csproj] [--watch] [--clear-cache] [--resource-port N] [--game-port N] [--data DIR]]
return await Tools.ToolCommand.RunAsync(Demo.DemoCommand.Create(), args);
