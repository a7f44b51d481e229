/*
 * Supplies a small tap game as one HTML page, with style and script inline, for trying out the
 * app's web view. Html puts the caller's scheme into a constant template, and the server answers
 * the page's route with the result. In the browser, the script keeps the score and reports to the
 * app by navigating to addresses of that scheme; no request goes back to this server for it.
 */
namespace Vantor.DevServer.Http;

/// <summary>
/// The sample web game at /webgame/: it tells the app it opened ("OpenGame"), reports each tap
/// ("buttonClicked") and leaves with its score ("ExitGame"), as messages of the deployment's scheme.
/// </summary>
internal static class WebGamePage
{
    public const string Route = "/webgame/";

    /// <summary>
    /// Replaces each {SCHEME} mark, the one in the script's comment as well as the one in send().
    /// </summary>
    public static string Html(string scheme) => Template.Replace("{SCHEME}", scheme, StringComparison.Ordinal);

    private const string Template = """
        <!doctype html>
        <html><head><meta charset="utf-8"><title>Lucky Tap</title>
        <style>
        html,body{margin:0;height:100%;font-family:sans-serif;color:#fff;background:radial-gradient(#1f6f4a,#0b3322)}
        main{display:flex;flex-direction:column;align-items:center;justify-content:center;height:100%;gap:1.2em}
        h1{margin:0;font-size:3em;letter-spacing:.05em}
        #score{font-size:2em}
        button{font-size:1.6em;padding:.5em 1.6em;border:0;border-radius:.6em;cursor:pointer}
        #tap{background:#f2c14e;color:#402a00}
        #exit{background:#c0392b;color:#fff;font-size:1.1em}
        </style></head><body><main>
        <h1>Lucky Tap</h1>
        <div id="score">Score: 0</div>
        <button id="tap">Tap!</button>
        <button id="exit">Exit to the hall</button>
        </main>
        <script>
        // Messages to the app: navigations to {SCHEME}://path?key=value, caught by the app's web view.
        function send(path, args) {
          var query = Object.keys(args || {}).map(function (k) { return encodeURIComponent(k) + "=" + encodeURIComponent(args[k]); }).join("&");
          location.href = "{SCHEME}://" + path + (query ? "?" + query : "");
        }
        var score = 0;
        document.getElementById("tap").onclick = function () {
          score += 1 + Math.floor(Math.random() * 3);
          document.getElementById("score").textContent = "Score: " + score;
          send("buttonClicked", { button: "tap", score: score });
        };
        document.getElementById("exit").onclick = function () { send("ExitGame", { score: score }); };
        window.addEventListener("load", function () { send("OpenGame", { game: "lucky-tap" }); });
        </script>
        </body></html>
        """;
}
