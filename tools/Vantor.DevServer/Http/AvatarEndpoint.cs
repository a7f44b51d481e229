/*
 * Draws a PNG badge for a name and serves a fixed rank list that links to such pictures. Picture
 * checks the file name against a pattern and passes the name to Draw, which hashes it, takes two
 * colours from the hash through FromHue and tests sample points against ellipses with Inside.
 * Nothing is stored: each request draws the picture anew, and equal names give equal pixels.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using StbImageWriteSharp;

namespace Vantor.DevServer.Http;

/// <summary>
/// Player avatars: GET /avatars/{name}.png draws a head picture whose colours follow from the name, so
/// the same name always gets the same picture; GET /avatars/rank is a sample rank list naming the
/// players' head pictures by absolute URL.
/// </summary>
internal static partial class AvatarEndpoint
{
    public const string Route = "/avatars";
    public const int Size = 96;

    /// <summary>
    /// Keep this in descending order of coins: Rank numbers the players by position and does not
    /// sort. Names also have to fit the PictureName pattern, or their links answer 404.
    /// </summary>
    private static readonly (string Name, long Coins)[] RankedPlayers =
        [("Orsolya", 98_500), ("Tamsin", 74_200), ("Bartok", 51_900), ("Ilvane", 33_400), ("Quenby", 12_750)];

    public static void Map(IEndpointRouteBuilder routes, HttpErrors errors)
    {
        routes.MapGet(Route + "/rank", (Func<HttpContext, IResult>)Rank);
        // This pattern also fits "/avatars/rank", but routing prefers the literal segment, so the
        // list stays reachable.
        routes.MapGet(Route + "/{file}", (HttpContext context, string file) => Picture(context, file, errors));
    }

    private static IResult Rank(HttpContext context)
    {
        // Built from the scheme and host of the request, so the links use the address by which the
        // client reached the server.
        var root = $"{context.Request.Scheme}://{context.Request.Host}{Route}/";
        return Results.Json(new
        {
            players = RankedPlayers.Select((p, i) => new { rank = i + 1, name = p.Name, coins = p.Coins, head = root + p.Name + ".png" }),
        });
    }

    private static IResult Picture(HttpContext context, string file, HttpErrors errors)
    {
        var match = PictureName().Match(file);
        if (!match.Success)
            return errors.Refuse(context, StatusCodes.Status404NotFound, "ask for /avatars/NAME.png with a name of 1 to 32 letters, digits, '_' or '-'");
        return Results.Bytes(Draw(match.Groups["name"].Value), "image/png");
    }

    /// <summary>A round badge in the name's colour with a light head and shoulders, edges smoothed.</summary>
    public static byte[] Draw(string name)
    {
        // Byte 0 sets the hue of the background and byte 1 that of the figure; saturation and
        // lightness are fixed, so the figure stays the lighter of the two. Letter case changes the
        // hash and so the colours.
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(name));
        var background = FromHue(hash[0] / 255f * 360f, 0.55f, 0.55f);
        var figure = FromHue(hash[1] / 255f * 360f, 0.25f, 0.92f);
        var pixels = new byte[Size * Size * 4];
        const int samples = 4;
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                // Counts how many of the pixel's 4 x 4 sample points lie in the disc, and how many
                // of those lie in the figure.
                float disc = 0, body = 0;
                for (int sy = 0; sy < samples; sy++)
                {
                    for (int sx = 0; sx < samples; sx++)
                    {
                        float px = x + (sx + 0.5f) / samples, py = y + (sy + 0.5f) / samples;
                        // Skipping points outside the disc keeps body at or below disc and cuts
                        // the shoulders off at the rim; their ellipse reaches y = 105.6, below the
                        // 96-pixel picture. The radius of 47 leaves a one-pixel margin.
                        if (!Inside(px, py, Size / 2f, Size / 2f, Size / 2f - 1, Size / 2f - 1))
                            continue;
                        disc++;
                        if (Inside(px, py, Size * 0.5f, Size * 0.39f, Size * 0.17f, Size * 0.17f) || Inside(px, py, Size * 0.5f, Size * 0.86f, Size * 0.3f, Size * 0.24f))
                            body++;
                    }
                }
                int i = (y * Size + x) * 4;
                for (int c = 0; c < 3; c++)
                    pixels[i + c] = (byte)(disc == 0 ? 0 : (background[c] * (disc - body) + figure[c] * body) / disc);
                pixels[i + 3] = (byte)(255 * disc / (samples * samples));
            }
        }
        using var png = new MemoryStream();
        new ImageWriter().WritePng(pixels, Size, Size, ColorComponents.RedGreenBlueAlpha, png);
        return png.ToArray();
    }

    /// <summary>
    /// Scaling each distance by its radius reduces the ellipse to a unit circle. Points on the edge
    /// count as inside, and both radii have to be non-zero.
    /// </summary>
    private static bool Inside(float x, float y, float cx, float cy, float rx, float ry)
    {
        float dx = (x - cx) / rx, dy = (y - cy) / ry;
        return dx * dx + dy * dy <= 1;
    }

    /// <summary>
    /// Converts HSL to RGB bytes: hue in degrees from 0 to 360, the others from 0 to 1. Hue 0 with
    /// 0.55 and 0.55 has chroma 0.495 and m 0.3025, giving 203, 77, 77.
    /// </summary>
    private static byte[] FromHue(float hue, float saturation, float lightness)
    {
        float chroma = (1 - Math.Abs(2 * lightness - 1)) * saturation;
        float h = hue / 60f, second = chroma * (1 - Math.Abs(h % 2 - 1)), m = lightness - chroma / 2;
        // Each 60-degree sector has its own strongest and middle channel. A hash byte of 255 gives
        // hue 360, so h is 6 and lands in the last arm; second is 0 there, which yields the same
        // red as hue 0.
        var (r, g, b) = (int)h switch
        {
            0 => (chroma, second, 0f),
            1 => (second, chroma, 0f),
            2 => (0f, chroma, second),
            3 => (0f, second, chroma),
            4 => (second, 0f, chroma),
            _ => (chroma, 0f, second),
        };
        return [(byte)((r + m) * 255), (byte)((g + m) * 255), (byte)((b + m) * 255)];
    }

    [GeneratedRegex(@"^(?<name>[A-Za-z0-9_-]{1,32})\.png$")]
    private static partial Regex PictureName();
}
