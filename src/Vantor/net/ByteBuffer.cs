using System.Globalization;
using System.Reflection;
using System.Text;
using Vexal;

namespace Vantor;

/// <summary>
/// The little-endian byte stream with which scripts build outgoing message bodies and parse incoming
/// ones. A buffer made with no bytes writes; a buffer made over bytes reads. Two counters go with it:
/// the declared length (every write adds what it appends) and the bytes consumed by reads (every read
/// adds its size before reading, so a read that fails at the end still counts).
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "Close releases the streams and is what scripts call; a public Dispose would be callable from them too.")]
public sealed partial class ByteBuffer
{
    private MemoryStream? stream;
    private BinaryWriter? writer;
    private BinaryReader? reader;
    private int m_nLength;
    private int m_nCurReadLength;

    /// <summary>An empty write buffer.</summary>
    public ByteBuffer()
    {
        stream = new MemoryStream();
        writer = new BinaryWriter(stream);
    }

    /// <summary>A read buffer over <paramref name="data"/>; with no array, an empty write buffer.</summary>
    public ByteBuffer(byte[]? data)
    {
        if (data is null)
        {
            stream = new MemoryStream();
            writer = new BinaryWriter(stream);
            return;
        }
        stream = new MemoryStream(data, writable: false);
        reader = new BinaryReader(stream);
        m_nLength = data.Length;
    }

    public int getLength() => m_nLength;

    public int getlen() => m_nLength;

    public void setLength(int n) => m_nLength = n;

    public int getCurReadLength() => m_nCurReadLength;

    public int getcurlen() => m_nCurReadLength;

    /// <summary>Overwrites the read counter; the read position stays where it is.</summary>
    public void setCurReadLength(int n) => m_nCurReadLength = n;

    /// <summary>A copy of the whole content (written so far, or the bytes read over).</summary>
    public byte[] ToBytes()
    {
        var open = Open();
        writer?.Flush();
        return open.ToArray();
    }

    /// <exception cref="InvalidOperationException">A read buffer has no writer to flush.</exception>
    public void Flush()
    {
        Open();
        if (writer is null)
            throw new InvalidOperationException("This ByteBuffer reads received bytes and has no writer to flush.");
        writer.Flush();
    }

    /// <summary>Closes the writer, reader and stream; any later use fails.</summary>
    public void Close()
    {
        writer?.Close();
        reader?.Close();
        stream?.Close();
        writer = null;
        reader = null;
        stream = null;
    }

    /// <summary>Copies public field values of <paramref name="origin"/> into same-named writable properties of <paramref name="target"/>; byte buffers have no public fields, so neither changes.</summary>
    public static void CopyValue(object origin, object target)
    {
        foreach (var field in origin.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            foreach (var property in target.GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance))
            {
                Debug.Log("CopyValue properties name " + property.Name + " fields name " + field.Name);
                if (property.Name == field.Name && property.CanWrite)
                    property.SetValue(target, field.GetValue(origin));
            }
        }
    }

    private MemoryStream Open() =>
        stream ?? throw new ObjectDisposedException(nameof(ByteBuffer), "This ByteBuffer was closed (sending closes it); make a new ByteBuffer.");

    private BinaryWriter Writer()
    {
        Open();
        return writer ?? throw new InvalidOperationException("This ByteBuffer was made over received bytes and only reads; make a new ByteBuffer() to write.");
    }

    private BinaryReader Reader()
    {
        Open();
        return reader ?? throw new InvalidOperationException("This ByteBuffer was made for writing and has nothing to read; make one over the received bytes.");
    }

    private static string Invariant(long value) => value.ToString(CultureInfo.InvariantCulture);

    private static readonly Encoding Utf16 = new UnicodeEncoding(bigEndian: false, byteOrderMark: false);
}
