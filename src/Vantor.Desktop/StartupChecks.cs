using System.Text;
using Vexal;

namespace Vantor.Desktop;

/// <summary>
/// What the app needs before it starts, checked up front so that a problem ends start-up with one line
/// naming the path and what to do (<see cref="StartupException"/>) instead of a crash or a black window.
/// </summary>
internal static class StartupChecks
{
    private const string ProbeName = ".vantor-write-check";

    /// <summary>The data folder, created and written once to prove it can be used.</summary>
    /// <exception cref="StartupException">There is no folder to default to, or it cannot be created or written.</exception>
    public static string DataFolder(EngineOptions options)
    {
        string path;
        try
        {
            path = options.ResolvePersistentDataPath();
        }
        catch (InvalidOperationException e)
        {
            throw new StartupException($"{e.Message} Pass --data-dir DIR (or set ${CommandLine.DataDirVariable}) to name the data folder.");
        }
        try
        {
            Directory.CreateDirectory(path);
            var probe = Path.Combine(path, ProbeName);
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StartupException($"The data folder \"{path}\" cannot be used ({Reason(e)}). Pass --data-dir with a folder you can write.");
        }
    }

    /// <exception cref="StartupException">The log file cannot be created or written.</exception>
    public static void OpenLogFile(string path, long maxBytes)
    {
        try
        {
            Debug.OpenLogFile(path, maxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StartupException($"The log file \"{Path.GetFullPath(path)}\" cannot be written ({Reason(e)}). Give --log-file a path in a folder you can write.");
        }
    }

    /// <summary>The shipped content folder holds a server list the app can use.</summary>
    /// <exception cref="StartupException">The folder or its server list is missing, or the list is unreadable or names no server.</exception>
    public static void ShippedContent(string folder)
    {
        if (!Directory.Exists(folder))
            throw new StartupException($"The content folder \"{folder}\" does not exist. Give --content the folder of the shipped content (the one holding {Vantor.ShippedContent.ServerList}).");
        var list = Path.Combine(folder, Vantor.ShippedContent.ServerList);
        string text;
        try
        {
            text = File.ReadAllText(list, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StartupException($"The server list \"{list}\" cannot be read ({Reason(e)}). Put the list of content servers there: <Config><Url url=\"http://host:port\" /></Config>.");
        }
        if (ServerList.Parse(text).Error is { } error)
            throw new StartupException($"The server list \"{list}\" cannot be used: {error}. Fix it so that it lists the content servers: <Config><Url url=\"http://host:port\" /></Config>.");
    }

    private static string Reason(Exception e) => e is FileNotFoundException or DirectoryNotFoundException ? "it does not exist" : e.Message.TrimEnd('.');
}
