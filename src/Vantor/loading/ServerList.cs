using System.Xml;
using System.Xml.Linq;

namespace Vantor;

/// <summary>
/// The shipped server list: an XML document whose root's direct children named "Url" give, in their
/// "url" attribute, the base addresses of the content servers in the order they are tried.
/// </summary>
internal static class ServerList
{
    public const string NoChildrenError = "url配置解析失败: 未找到Url节点";
    public const string NoAddressError = "url配置解析失败: Url节点为空";

    /// <summary>The addresses, trimmed and without trailing "/"; or the error to log and no addresses.</summary>
    public static (List<string> Addresses, string? Error) Parse(string text)
    {
        XElement root;
        try
        {
            // DTDs are refused: the list needs none, and entities could expand it or reach outside.
            using var reader = XmlReader.Create(new StringReader(text), new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null });
            root = XDocument.Load(reader).Root ?? throw new XmlException("The server list has no root element.");
        }
        catch (XmlException e)
        {
            return ([], e.Message);
        }
        if (!root.Elements().Any())
            return ([], NoChildrenError);
        var addresses = new List<string>();
        foreach (var child in root.Elements())
        {
            if (child.Name.LocalName != "Url" || child.Name.Namespace != XNamespace.None)
                continue;
            var value = child.Attribute("url")?.Value;
            if (string.IsNullOrEmpty(value))
                continue;
            var address = value.Trim().TrimEnd('/');
            if (address.Length > 0)
                addresses.Add(address);
        }
        return addresses.Count == 0 ? ([], NoAddressError) : (addresses, null);
    }
}
