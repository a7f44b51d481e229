using System.Text;

namespace Vexal;

/// <summary>
/// An appending UTF-8 log file that never grows past a size: the line that would cross it first moves
/// the file to the same name + ".1" (replacing the older one) and starts an empty one. Not locked; the
/// log hub writes under its own lock.
/// </summary>
internal sealed class RotatingLogFile : IDisposable
{
    private static readonly UTF8Encoding s_utf8 = new(false);

    private readonly string _path;
    private readonly long _maxBytes;
    private StreamWriter? _writer;
    private long _length;

    /// <exception cref="ArgumentOutOfRangeException"><paramref name="maxBytes"/> is not positive.</exception>
    public RotatingLogFile(string path, long maxBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxBytes);
        _path = Path.GetFullPath(path);
        _maxBytes = maxBytes;
        var dir = Path.GetDirectoryName(_path);
        if (!string.IsNullOrEmpty(dir))
            Directory.CreateDirectory(dir);
        Open();
    }

    public string PreviousPath => _path + ".1";

    /// <summary>Writes one line; returns why the file could not start afresh, or null.</summary>
    public string? WriteLine(string line)
    {
        long bytes = s_utf8.GetByteCount(line) + Environment.NewLine.Length;
        string? error = null;
        if (_length > 0 && _length + bytes > _maxBytes)
            error = Rotate();
        _writer?.WriteLine(line);
        _length += bytes;
        return error;
    }

    private string? Rotate()
    {
        _writer?.Dispose();
        _writer = null;
        string? error = null;
        try
        {
            File.Move(_path, PreviousPath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Without the move the file is started afresh in place, so it still stays within its size.
            error = $"The log file {_path} could not be moved to {PreviousPath} ({e.Message}); it starts afresh in place.";
        }
        try
        {
            Open(truncate: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"The log file {_path} could not be started afresh ({e.Message}); the log goes on without its file.";
        }
        return error;
    }

    private void Open(bool truncate = false)
    {
        _writer = new StreamWriter(_path, append: !truncate, s_utf8) { AutoFlush = true };
        _length = _writer.BaseStream.Length;
    }

    public void Dispose()
    {
        _writer?.Dispose();
        _writer = null;
    }
}
