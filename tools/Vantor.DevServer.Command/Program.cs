/*
 * Parses the command line, loads the settings, starts the servers and blocks until Ctrl+C or
 * SIGTERM sets the stop event. The exit code tells the outcomes apart: 2 for bad arguments, 1 for
 * a settings or start-up failure, 0 after help or a normal stop. Leaving the using block disposes
 * the servers.
 */
using System.Net.Sockets;
using System.Runtime.InteropServices;
using Microsoft.Data.Sqlite;
using Vantor.DevServer;
using Vantor.DevServer.Command;

// vantor-devserver: runs the development servers on loopback until Ctrl+C.
CommandLine options;
try
{
    options = CommandLine.Parse(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message + Environment.NewLine + CommandLine.Usage);
    return 2;
}
if (options.Help)
{
    Console.WriteLine(CommandLine.Usage);
    return 0;
}

DevServers servers;
try
{
    var settings = DevServerSettings.Load(options.SettingsPath);
    servers = DevServers.Start(settings, options.Overrides, Console.WriteLine);
}
catch (Exception e) when (e is InvalidDataException or IOException or SocketException or SqliteException or UnauthorizedAccessException)
{
    Console.Error.WriteLine("vantor-devserver: " + e.Message);
    return 1;
}

using (servers)
{
    Console.WriteLine($"game server listening on {servers.Game.Host}:{servers.Game.Port}");
    Console.WriteLine($"http server listening on {servers.Http.BaseUrl}");
    using var stop = new ManualResetEventSlim();
    Console.CancelKeyPress += (_, e) =>
    {
        // Without this the runtime would end the process right after the handler, before the
        // servers are disposed.
        e.Cancel = true;
        stop.Set();
    };
    using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, signal =>
    {
        signal.Cancel = true;
        stop.Set();
    });
    stop.Wait();
}
return 0;
