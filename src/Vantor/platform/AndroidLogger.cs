using System.Buffers.Binary;
using System.Net.Sockets;
using System.Text;

namespace Vantor;

/// <summary>
/// Writes tagged entries straight to the system log: the journal when one runs (its native protocol,
/// the tag as the syslog identifier), else standard error as "D/tag: message" or "E/tag: message".
/// Each call opens and closes its own connection.
/// </summary>
public static class AndroidLogger
{
    private const int DebugPriority = 7;
    private const int ErrorPriority = 3;

    /// <summary>The journal's datagram socket.</summary>
    internal static string JournalSocket { get; set; } = "/run/systemd/journal/socket";

    public static void LogDebug(string tag, string message) => Write(DebugPriority, 'D', tag, message);

    public static void LogError(string tag, string message) => Write(ErrorPriority, 'E', tag, message);

    private static void Write(int priority, char level, string tag, string message)
    {
        if (!TrySendToJournal(priority, tag, message))
            Console.Error.WriteLine($"{level}/{tag}: {message}");
    }

    private static bool TrySendToJournal(int priority, string tag, string message)
    {
        if (!File.Exists(JournalSocket))
            return false;
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Dgram, ProtocolType.Unspecified);
            socket.SendTo(JournalEntry(priority, tag, message), new UnixDomainSocketEndPoint(JournalSocket));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    /// <summary>One entry in the journal's native form; a value with a line break goes as name, newline, 64-bit length, bytes.</summary>
    internal static byte[] JournalEntry(int priority, string tag, string message)
    {
        using var entry = new MemoryStream();
        Field(entry, "PRIORITY", priority.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Field(entry, "SYSLOG_IDENTIFIER", tag);
        Field(entry, "MESSAGE", message);
        return entry.ToArray();
    }

    private static void Field(MemoryStream entry, string name, string value)
    {
        var bytes = Encoding.UTF8.GetBytes(value);
        entry.Write(Encoding.ASCII.GetBytes(name));
        if (Array.IndexOf(bytes, (byte)'\n') < 0)
        {
            entry.WriteByte((byte)'=');
            entry.Write(bytes);
        }
        else
        {
            entry.WriteByte((byte)'\n');
            Span<byte> length = stackalloc byte[8];
            BinaryPrimitives.WriteUInt64LittleEndian(length, (ulong)bytes.Length);
            entry.Write(length);
            entry.Write(bytes);
        }
        entry.WriteByte((byte)'\n');
    }
}
