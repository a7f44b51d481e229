/*
 * Checks where log entries go: to the systemd journal as datagrams when a socket is listening,
 * otherwise to standard error as short lines. Each test points the static JournalSocket path into
 * its own temporary folder, and Dispose puts the former path back.
 */
using System.Net.Sockets;
using System.Text;

namespace Vantor.Tests.platform;

public sealed class AndroidLoggerTests : IDisposable
{
    private readonly TempFolder _folder = new("vantor-journal-");
    private readonly string _original = AndroidLogger.JournalSocket;

    [Fact]
    public void With_a_journal_each_entry_arrives_as_one_tagged_datagram()
    {
        var path = _folder.Combine("socket");
        using var journal = new Socket(AddressFamily.Unix, SocketType.Dgram, ProtocolType.Unspecified);
        journal.Bind(new UnixDomainSocketEndPoint(path));
        AndroidLogger.JournalSocket = path;

        AndroidLogger.LogDebug("Vantor", "hello");
        AndroidLogger.LogError("Vantor", "two\nlines");

        var buffer = new byte[4096];
        int first = journal.Receive(buffer);
        Assert.Equal("PRIORITY=7\nSYSLOG_IDENTIFIER=Vantor\nMESSAGE=hello\n", Encoding.UTF8.GetString(buffer, 0, first));
        int second = journal.Receive(buffer);
        // A value containing a line break can't use the NAME=value form. The name stands alone on
        // its line, followed by the length as 8 little-endian bytes, the data and a line break;
        // "two\nlines" has 3 + 1 + 5 = 9 bytes.
        byte[] expected = [.. "PRIORITY=3\nSYSLOG_IDENTIFIER=Vantor\nMESSAGE\n"u8, 9, 0, 0, 0, 0, 0, 0, 0, .. "two\nlines\n"u8];
        Assert.Equal(expected, buffer[..second]);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_a_listening_journal_entries_go_to_standard_error(bool staleSocketFile)
    {
        var path = _folder.Combine("socket");
        if (staleSocketFile)
        {
            // Disposing a bound Unix socket leaves its file on disk, so the path exists but nobody
            // listens there.
            using var gone = new Socket(AddressFamily.Unix, SocketType.Dgram, ProtocolType.Unspecified);
            gone.Bind(new UnixDomainSocketEndPoint(path));
        }
        AndroidLogger.JournalSocket = path;
        var error = new StringWriter();
        var console = Console.Error;
        Console.SetError(error);
        try
        {
            AndroidLogger.LogDebug("Hall", "ready");
            AndroidLogger.LogError("Hall", "failed");
        }
        finally
        {
            // Console.Error is shared by the whole process, so it is restored before the assertion
            // can fail.
            Console.SetError(console);
        }
        Assert.Equal($"D/Hall: ready{Environment.NewLine}E/Hall: failed{Environment.NewLine}", error.ToString());
    }

    public void Dispose()
    {
        AndroidLogger.JournalSocket = _original;
        _folder.Dispose();
    }
}
