using System.Diagnostics;
using System.Globalization;

namespace Vantor.TestSupport;

/// <summary>One request as the server logged it.</summary>
public readonly record struct LoggedRequest(string Method, string Uri, int Status, long BodyBytes)
{
    /// <summary>The URI without its query.</summary>
    public string Path => Uri.Split('?')[0];
}

/// <summary>
/// A static content server: the Debian nginx binary serving a folder on 127.0.0.1 and a free port, in the
/// foreground as one process, with its configuration, pid file, logs and temporary folders in a folder of
/// its own. It can be stopped and started again on the same port. Every request is logged as
/// "METHOD URI STATUS BYTES" and can be read back.
/// </summary>
public sealed class NginxServer : IDisposable
{
    public const string Binary = "/usr/sbin/nginx";

    private readonly TempFolder _home = new("vantor-nginx-");
    private readonly string? _limitRate;
    private Process? _process;

    /// <summary>
    /// Writes the configuration and starts serving <paramref name="root"/>; with <paramref name="start"/> false only the
    /// port is chosen. <paramref name="limitRate"/> (nginx's "limit_rate", such as "1m") slows each response down.
    /// </summary>
    public NginxServer(string root, bool start = true, string? limitRate = null)
    {
        Root = Path.GetFullPath(root);
        _limitRate = limitRate;
        Port = LoopbackPorts.Free();
        File.WriteAllText(ConfigPath, Configuration());
        if (start)
            Start();
    }

    public string Root { get; }

    public int Port { get; }

    /// <summary>"http://127.0.0.1:port", without a trailing slash.</summary>
    public string BaseUrl => "http://127.0.0.1:" + Port.ToString(CultureInfo.InvariantCulture);

    public bool IsRunning => _process is { HasExited: false };

    private string ConfigPath => _home.Combine("nginx.conf");

    private string AccessLogPath => _home.Combine("access.log");

    private string ErrorLogPath => _home.Combine("error.log");

    /// <exception cref="InvalidOperationException">nginx is missing, exits, or does not listen within 10 s; the message holds its error log.</exception>
    public void Start()
    {
        if (IsRunning)
            return;
        if (!File.Exists(Binary))
            throw new InvalidOperationException($"{Binary} is missing; install the Debian package \"nginx-light\" (scripts/debian-packages.txt).");
        var start = new ProcessStartInfo(Binary) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var arg in new[] { "-p", _home.Path + "/", "-c", ConfigPath, "-e", ErrorLogPath })
            start.ArgumentList.Add(arg);
        _process = Process.Start(start) ?? throw new InvalidOperationException($"{Binary} could not be started.");
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!LoopbackPorts.Accepts(Port))
        {
            if (_process.HasExited || DateTime.UtcNow > deadline)
            {
                var why = _process.HasExited ? $"exited with {_process.ExitCode}" : "did not listen within 10 s";
                Stop();
                throw new InvalidOperationException($"nginx on port {Port} {why}. Its error log:\n{ReadQuietly(ErrorLogPath)}");
            }
            Thread.Sleep(10);
        }
    }

    public void Stop()
    {
        if (_process is null)
            return;
        if (!_process.HasExited)
        {
            _process.Kill();
            _process.WaitForExit();
        }
        _process.Dispose();
        _process = null;
    }

    /// <summary>The requests logged so far, oldest first.</summary>
    public IReadOnlyList<LoggedRequest> Requests() =>
        ReadQuietly(AccessLogPath).Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(Parse).ToList();

    /// <summary>Forgets the requests logged so far.</summary>
    public void ClearRequests()
    {
        if (File.Exists(AccessLogPath))
            File.WriteAllText(AccessLogPath, "");
    }

    public void Dispose()
    {
        Stop();
        _home.Dispose();
    }

    private static LoggedRequest Parse(string line)
    {
        var fields = line.Split(' ');
        return fields.Length == 4
            ? new LoggedRequest(fields[0], fields[1], int.Parse(fields[2], CultureInfo.InvariantCulture), long.Parse(fields[3], CultureInfo.InvariantCulture))
            : throw new FormatException($"The access log line \"{line}\" is not \"METHOD URI STATUS BYTES\".");
    }

    // One foreground process (no master, so no user switch when started as root: it serves as whoever
    // started it). Everything it writes stays in its own folder.
    private string Configuration() => $$"""
        daemon off;
        master_process off;
        pid {{_home.Path}}/nginx.pid;
        error_log {{ErrorLogPath}} warn;
        events { worker_connections 1024; }
        http {
            log_format requests '$request_method $request_uri $status $body_bytes_sent';
            access_log {{AccessLogPath}} requests;
            client_body_temp_path {{_home.Path}}/client_body;
            proxy_temp_path {{_home.Path}}/proxy;
            fastcgi_temp_path {{_home.Path}}/fastcgi;
            uwsgi_temp_path {{_home.Path}}/uwsgi;
            scgi_temp_path {{_home.Path}}/scgi;
            default_type application/octet-stream;
            sendfile on;
            keepalive_requests 100000;
            server {
                listen 127.0.0.1:{{Port}};
                root {{Root}};
                {{(_limitRate is null ? "" : "limit_rate " + _limitRate + ";")}}
            }
        }
        """;

    private static string ReadQuietly(string path)
    {
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "";
        }
    }
}
