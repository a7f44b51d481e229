/*
 * Holds the HTML form that GET /push returns, for sending a test message by hand. Its script stops
 * the normal form submit, posts the fields as JSON to the send endpoint and writes the outcome
 * below the form: the device count on success, otherwise the reason from the JSON error.
 */
namespace Vantor.DevServer.Push;

/// <summary>The page at /push: a form that sends a message to a topic.</summary>
internal static class PushPage
{
    /// <summary>
    /// The path and the field names are written out here, so they must change together with
    /// PushEndpoints and its SendRequest. No "data" is sent; the hub then passes on an empty
    /// object.
    /// </summary>
    public const string Html = """
        <!doctype html>
        <html><head><meta charset="utf-8"><title>Send a push message</title>
        <style>body{font-family:sans-serif;max-width:32em;margin:2em auto}label{display:block;margin:.6em 0}input,textarea{width:100%}</style>
        </head><body>
        <h1>Send a push message</h1>
        <form id="send">
          <label>Topic <input name="topic" value="operator_1"></label>
          <label>Title <input name="title" value="Vantor"></label>
          <label>Message <textarea name="body" rows="3">Your table is ready!</textarea></label>
          <button>Send</button>
        </form>
        <p id="result"></p>
        <script>
        document.getElementById("send").addEventListener("submit", async function (e) {
          e.preventDefault();
          const form = new FormData(e.target);
          const answer = await fetch("/push/send", { method: "POST", headers: { "Content-Type": "application/json" },
            body: JSON.stringify({ topic: form.get("topic"), title: form.get("title"), body: form.get("body") }) });
          const json = await answer.json();
          document.getElementById("result").textContent = answer.ok ? "Reached " + json.delivered + " device(s)." : "Refused: " + json.msg;
        });
        </script>
        </body></html>
        """;
}
