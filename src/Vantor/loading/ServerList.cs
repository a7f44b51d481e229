using System.Xml;

namespace Vantor;

/// <summary>
/// The shipped server list: an XML document whose root's direct children named "Url" give, in their
/// "url" attribute, the base addresses of the content servers in the order they are tried.
/// </summary>
public static class ServerList
{
    public const string NoChildrenError = "url配置解析失败: 未找到Url节点";
    public const string NoAddressError = "url配置解析失败: Url节点为空";

    /// <summary>Largest list read: a list of addresses is a few kilobytes.</summary>
    public const int MaxBytes = 1 << 20;

    /// <summary>Deepest element nesting accepted; the list itself needs two levels.</summary>
    public const int MaxDepth = 32;

    /// <summary>The addresses, trimmed and without trailing "/"; or the error to log and no addresses.</summary>
    public static (List<string> Addresses, string? Error) Parse(string text)
    {
        var addresses = new List<string>();
        bool anyChild = false;
        try
        {
            // DTDs are refused: the list needs none, and entities could expand it or reach outside.
            var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null, MaxCharactersInDocument = MaxBytes };
            using var reader = XmlReader.Create(new StringReader(text), settings);
            // Read as a stream, so that a hostile nesting is refused at the limit instead of being built whole.
            while (reader.Read())
            {
                if (reader.NodeType != XmlNodeType.Element)
                    continue;
                if (reader.Depth >= MaxDepth)
                    throw new XmlException($"The server list nests elements more than {MaxDepth} levels deep.");
                if (reader.Depth != 1)
                    continue;
                anyChild = true;
                if (reader.LocalName == "Url" && reader.NamespaceURI.Length == 0 && Address(reader.GetAttribute("url")) is { } address)
                    addresses.Add(address);
            }
        }
        catch (XmlException e)
        {
            return ([], e.Message);
        }
        if (!anyChild)
            return ([], NoChildrenError);
        return addresses.Count == 0 ? ([], NoAddressError) : (addresses, null);
    }

    private static string? Address(string? value)
    {
        var address = value?.Trim().TrimEnd('/');
        return string.IsNullOrEmpty(address) ? null : address;
    }
}
