namespace Vexal;

/// <summary>Reads facts about the host from the system's text files; absent or unreadable files give null.</summary>
internal static class HostFacts
{
    public static string? ReadFirstLine(string path)
    {
        try
        {
            using var reader = new StreamReader(path);
            return reader.ReadLine()?.Trim();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>The value of the first "name: value" (or "name=value") line whose name is <paramref name="name"/>.</summary>
    public static string? ReadField(string path, string name, char separator)
    {
        try
        {
            foreach (var line in File.ReadLines(path))
            {
                int at = line.IndexOf(separator);
                if (at > 0 && line[..at].Trim() == name)
                    return line[(at + 1)..].Trim().Trim('"');
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return null;
    }
}
