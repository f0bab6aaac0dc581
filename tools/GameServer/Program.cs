// The development game server on 127.0.0.1 until Ctrl+C or SIGTERM; see --help.
return await Tools.ToolCommand.RunAsync(GameServer.GameServerCommand.Create(), args);
