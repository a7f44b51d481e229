using Vantor.WebView;

// vantor-webview --scheme WORD[,WORD...] [--owner-pid PID] [--frame X,Y,W,H]
// Shows one web page in a borderless window embedded in the owner's X window (or, when the owner
// has none, a popup at the frame's screen position); see WebViewProtocol.md.
var options = HelperOptions.Parse(args);
if (options.Error is { } error)
{
    Console.Error.WriteLine("vantor-webview: " + error);
    return 2;
}
return PageWindow.Run(options);
