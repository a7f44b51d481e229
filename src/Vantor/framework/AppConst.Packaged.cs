/*
 * Reads the per-build text resources that give the app its project name, operator id, channel id
 * and themes, and replaces missing or unusable values with defaults. The getters obtain their text
 * through LoadText and keep no result, so each call loads, parses and logs again. The two id
 * getters share TryParseDecimal, while GetCurTheme builds on GetConfiguredThemes to check its
 * choice against the list. The name, id and current-theme getters catch a failed load, log it and
 * return a fallback; GetConfiguredThemes lets the exception reach its caller.
 */
using System.Globalization;
using Vexal;

namespace Vantor;

public static partial class AppConst
{
    private const string DefaultProjectName = "DefaultProject";
    private const string DefaultTheme = "ThemeA";
    private const int DefaultOperatorId = 0;
    private const int DefaultChannelId = 100;

    /// <summary>The packaged "ProjectName", trimmed; else the product name.</summary>
    public static string GetProjectName()
    {
        try
        {
            var text = LoadText("ProjectName");
            // A resource that exists but holds only white space counts as missing here.
            if (!string.IsNullOrWhiteSpace(text))
                return text.Trim();
            var fallback = ProductNameFallback();
            Debug.LogWarning("无法读取 ProjectName 配置，使用应用名称: " + fallback);
            return fallback;
        }
        catch (Exception e)
        {
            var fallback = ProductNameFallback();
            Debug.LogError("读取 ProjectName 配置出错: " + e.Message + "，使用应用名称: " + fallback);
            return fallback;
        }
    }

    /// <summary>The packaged "OperatorId" as a decimal integer; else 0.</summary>
    public static int GetOperatorId()
    {
        try
        {
            var text = LoadText("OperatorId");
            // Null means there is no resource; an empty one goes on to the parse, fails there and
            // gets the same default with a different warning.
            if (text is null)
            {
                Debug.LogWarning("无法读取 OperatorId 配置，使用默认值 0");
                return DefaultOperatorId;
            }
            if (TryParseDecimal(text, out int id))
            {
                Debug.Log("OperatorId:" + id);
                return id;
            }
            Debug.LogWarning("OperatorId配置不是合法整数，使用默认值0");
            return DefaultOperatorId;
        }
        catch (Exception e)
        {
            Debug.LogError("读取渠道配置出错: " + e.Message);
            return DefaultOperatorId;
        }
    }

    /// <summary>The packaged "ChannelConfig" (the distribution channel id) as a decimal integer; else 100.</summary>
    public static int GetChannelID()
    {
        try
        {
            var text = LoadText("ChannelConfig");
            if (text is null)
            {
                Debug.LogWarning("无法读取渠道配置，使用默认值 100");
                return DefaultChannelId;
            }
            if (TryParseDecimal(text, out int id))
                return id;
            Debug.LogWarning("ChannelConfig 配置不是合法整数，使用默认值 100");
            return DefaultChannelId;
        }
        catch (Exception e)
        {
            Debug.LogError("读取渠道配置出错: " + e.Message);
            return DefaultChannelId;
        }
    }

    /// <summary>The themes of the packaged "ThemeList", one per line, in file order; blank lines and "#" comments skipped.</summary>
    public static List<string> GetConfiguredThemes()
    {
        var text = LoadText("ThemeList");
        if (text is null)
        {
            Debug.LogWarning("Resources/ThemeList.txt was not found. Falling back to ThemeA.");
            // The list stays empty rather than holding ThemeA; GetCurTheme supplies that name
            // itself when it finds no themes.
            return [];
        }
        var themes = new List<string>();
        // Splitting on both characters handles either line-ending style: "ThemeA\r\n #
        // old\r\nThemeB" yields ThemeA and ThemeB.
        foreach (var piece in text.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries))
        {
            var theme = piece.Trim();
            // The test follows the trim, so an indented "#" also starts a comment, but one after a
            // name stays part of that name.
            if (theme.Length > 0 && !theme.StartsWith('#'))
                themes.Add(theme);
        }
        return themes;
    }

    /// <summary>The packaged "CurTheme" spelled as in the theme list (matched ignoring case); else the first listed theme, else "ThemeA".</summary>
    public static string GetCurTheme()
    {
        try
        {
            // The list is read first because its first entry is the fallback for both a missing
            // and an unlisted CurTheme.
            var themes = GetConfiguredThemes();
            var fallback = themes.Count > 0 ? themes[0] : DefaultTheme;
            var text = LoadText("CurTheme");
            if (text is null)
            {
                Debug.LogWarning("Resources/CurTheme was not found. Falling back to " + fallback + ".");
                return fallback;
            }
            var wanted = text.Trim();
            foreach (var theme in themes)
            {
                // Returns the list's spelling because HallWebUrl uses it as a folder name. With an
                // empty list nothing matches, so ThemeA results whatever CurTheme says.
                if (string.Equals(theme, wanted, StringComparison.OrdinalIgnoreCase))
                    return theme;
            }
            Debug.LogWarning("CurTheme is not present in Resources/ThemeList.txt. Falling back to " + fallback + ".");
            return fallback;
        }
        catch (Exception e)
        {
            Debug.LogError("Failed to read CurTheme: " + e.Message);
            // The fallback computed inside the try is out of scope here, so even a list that was
            // read successfully is ignored.
            return DefaultTheme;
        }
    }

    /// <summary>The packaged text resource <paramref name="name"/>, or null when there is none.</summary>
    private static string? LoadText(string name) => Resources.Load<TextAsset>(name)?.Text;

    /// <summary>
    /// A null, empty or blank product name gives "DefaultProject", so the result is never empty.
    /// </summary>
    private static string ProductNameFallback()
    {
        var product = Application.ProductName?.Trim();
        return string.IsNullOrEmpty(product) ? DefaultProjectName : product;
    }

    /// <summary>
    /// Accepts digits with an optional leading sign, whatever the device's culture: " -7\n" gives
    /// -7, while "1,000", "0x10", "" and 2147483648 (beyond int) return false.
    /// </summary>
    private static bool TryParseDecimal(string text, out int value) =>
        int.TryParse(text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
}
