using Vantor.DevServer;
using Vantor.DevServer.Game;

// vantor-devserver [--settings FILE] [--game-port N]: runs the development servers on loopback until Ctrl+C.
string? settingsPath = null;
int? gamePort = null;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--settings" when i + 1 < args.Length:
            settingsPath = args[++i];
            break;
        case "--game-port" when i + 1 < args.Length && int.TryParse(args[i + 1], out var port) && port is >= 0 and <= 65535:
            gamePort = port;
            i++;
            break;
        default:
            Console.Error.WriteLine($"Unknown or incomplete option \"{args[i]}\". Usage: vantor-devserver [--settings FILE] [--game-port N]");
            return 2;
    }
}

DevServerSettings settings;
try
{
    settings = DevServerSettings.Load(settingsPath);
}
catch (InvalidDataException e)
{
    Console.Error.WriteLine(e.Message);
    return 1;
}

using var game = GameServer.Start(GameProtocol.From(settings), settings.GameServer.Host, gamePort ?? settings.GameServer.Port, Console.WriteLine);
Console.WriteLine($"game server listening on {game.Host}:{game.Port}");

using var stop = new ManualResetEventSlim();
Console.CancelKeyPress += (_, e) =>
{
    e.Cancel = true;
    stop.Set();
};
stop.Wait();
return 0;
