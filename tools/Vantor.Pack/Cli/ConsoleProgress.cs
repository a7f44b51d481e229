/*
 * Report either rewrites one bar after a carriage return or, with standard error redirected,
 * prints a line only when the tenth changes, and Finish closes the step for both.
 */
namespace Vantor.Pack.Cli;

/// <summary>A progress bar on standard error: redrawn in place on a terminal, a line per tenth otherwise.</summary>
internal sealed class ConsoleProgress : IPackProgress
{
    private const int Width = 30;

    private readonly TextWriter _out = Console.Error;
    private readonly bool _interactive = !Console.IsErrorRedirected;
    private int _lastTenth = -1;

    public void Report(string step, int done, int total)
    {
        double fraction = total == 0 ? 1 : (double)done / total;
        if (_interactive)
        {
            // The cast rounds down: 1 of 4 gives 7 marks and 23 dots.
            int filled = (int)(fraction * Width);
            _out.Write($"\r  {step,-8} [{new string('#', filled)}{new string('.', Width - filled)}] {done}/{total}");
            return;
        }
        int tenth = (int)(fraction * 10);
        if (tenth == _lastTenth)
            return;
        _lastTenth = tenth;
        _out.WriteLine($"  {step,-8} {fraction * 100,3:F0}% ({done}/{total})");
    }

    public void Finish(string step)
    {
        if (_interactive)
            _out.WriteLine();
        // Lets the next step print its first line even if it starts in the tenth where this one
        // ended.
        _lastTenth = -1;
    }
}
