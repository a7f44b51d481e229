/*
 * Turns atlas text into named regions that SkeletonJson looks up when it builds attachments. Parse
 * walks the lines once, holding the current page, the open region and that region's properties,
 * and local functions close a region and convert values. The private constructor then indexes the
 * regions by name. Parse gives them no texture; AttachTextures sets it later, page by page.
 */
using System.Globalization;

namespace Vexal.Skeletons;

/// <summary>
/// The text atlas that skeleton editors export beside a skeleton: for each page its image file name
/// and properties, then its regions, each a name followed by indented "key: value" lines ("xy",
/// "size", "orig", "offset", or "bounds" and "offsets"). Rotated regions are not read.
/// </summary>
public sealed class SkeletonAtlas
{
    private readonly Dictionary<string, AtlasRegion> _regions;

    private SkeletonAtlas(List<AtlasRegion> regions, List<string> pages)
    {
        // Names are compared by exact case, and a name used twice, even on two pages, makes
        // ToDictionary throw an ArgumentException.
        _regions = regions.ToDictionary(r => r.Name, StringComparer.Ordinal);
        Pages = pages;
    }

    /// <summary>The page image file names, in order.</summary>
    public IReadOnlyList<string> Pages { get; }

    public IEnumerable<AtlasRegion> Regions => _regions.Values;

    public AtlasRegion? FindRegion(string name) => _regions.GetValueOrDefault(name);

    /// <summary>
    /// Gives the regions their page textures: a texture named as the page file without its
    /// extension, or the only texture given when there is one page.
    /// </summary>
    public void AttachTextures(IReadOnlyList<Texture2D> textures)
    {
        ArgumentNullException.ThrowIfNull(textures);
        foreach (var page in Pages)
        {
            string stem = Path.GetFileNameWithoutExtension(page);
            // Names are tried first; a lone texture under another name is accepted just when there
            // is one page. A failure on a later page leaves the regions of earlier pages already
            // textured.
            var texture = textures.FirstOrDefault(t => t is not null && (t.Name == stem || t.Name == page))
                ?? (Pages.Count == 1 && textures.Count == 1 ? textures[0] : null)
                ?? throw new ArgumentException($"The atlas page \"{page}\" has no texture; give a texture named \"{stem}\".", nameof(textures));
            foreach (var region in _regions.Values.Where(r => r.PageName == page))
                region.Texture = texture;
        }
    }

    public static SkeletonAtlas Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var regions = new List<AtlasRegion>();
        var pages = new List<string>();
        string? page = null;
        int pageW = 0, pageH = 0;
        string? region = null;
        var props = new Dictionary<string, int[]>(StringComparer.Ordinal);
        int lineNo = 0;

        // Builds the open region from the gathered properties and does nothing when none is open,
        // so a blank line, the next region name and the end of the text can each call it.
        void EndRegion()
        {
            if (region is null)
                return;
            if (props.TryGetValue("rotate", out var rot) && rot.Length > 0 && rot[0] != 0)
                throw Error($"region \"{region}\" is rotated in the atlas; export the atlas without rotation");
            // Either form ends as x, y, width, height: "xy: 10, 20" with "size: 30, 40" gives 10,
            // 20, 30, 40. Need runs just when "bounds" is absent.
            int[] bounds = props.GetValueOrDefault("bounds") ?? [.. Need("xy", 2), .. Need("size", 2)];
            int[] orig, offset;
            if (props.TryGetValue("offsets", out var offsets))
            {
                // "offsets: 1, 2, 64, 48" splits into the offset 1, 2 and the original size 64,
                // 48.
                offset = offsets[..2];
                orig = offsets[2..4];
            }
            else
            {
                // Without these keys the region counts as untrimmed: its original size is its
                // packed size and its offset is zero.
                orig = props.GetValueOrDefault("orig") ?? bounds[2..4];
                offset = props.GetValueOrDefault("offset") ?? [0, 0];
            }
            regions.Add(new AtlasRegion(region, page!, pageW, pageH, bounds[0], bounds[1], bounds[2], bounds[3], orig[0], orig[1], offset[0], offset[1]));
            region = null;
            props.Clear();

            int[] Need(string key, int count) =>
                props.TryGetValue(key, out var v) && v.Length >= count ? v : throw Error($"region \"{region}\" has no \"{key}\"");
        }

        foreach (var raw in text.Split('\n'))
        {
            lineNo++;
            string line = raw.TrimEnd('\r');
            if (line.Trim().Length == 0)
            {
                // The region must be closed before the page is forgotten, because EndRegion stores
                // the page name in it.
                EndRegion();
                page = null;
                continue;
            }
            int colon = line.IndexOf(':');
            bool indented = char.IsWhiteSpace(line[0]);
            if (page is null)
            {
                page = line.Trim();
                pages.Add(page);
                pageW = pageH = 0;
                continue;
            }
            // A colon alone doesn't make a property: once a region is open, an unindented line is
            // the next region's name even if it holds a colon.
            if (colon >= 0 && (indented || region is null))
            {
                string key = line[..colon].Trim();
                string value = line[(colon + 1)..].Trim();
                if (region is null)
                {
                    if (key == "size")
                        (pageW, pageH) = Pair(value);
                    continue;
                }
                props[key] = key == "rotate" ? [value is "true" or "90" ? 1 : 0] : Numbers(value);
                continue;
            }
            EndRegion();
            if (pageW <= 0 || pageH <= 0)
                throw Error($"page \"{page}\" has no \"size: width, height\" before its regions");
            region = line.Trim();
        }
        EndRegion();
        return new SkeletonAtlas(regions, pages);

        // An error raised while closing a region carries the number of the line that closed it,
        // not that of the property concerned.
        FormatException Error(string what) => new($"Skeleton atlas, line {lineNo}: {what}.");

        (int, int) Pair(string value)
        {
            var n = Numbers(value);
            return n.Length >= 2 ? (n[0], n[1]) : throw Error($"\"{value}\" is not \"width, height\"");
        }

        int[] Numbers(string value)
        {
            var parts = value.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
            var numbers = new int[parts.Length];
            for (int i = 0; i < parts.Length; i++)
            {
                // Text that isn't a whole number empties the result instead of throwing, so
                // descriptive properties pass; Pair and Need reject the empty array where numbers
                // are required.
                if (!int.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out numbers[i]))
                    return [];
            }
            return numbers;
        }
    }
}
