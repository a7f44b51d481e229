/*
 * Chooses the unzip or the sync benchmark from the arguments and returns its result as the exit
 * code. Bad arguments surface as an ArgumentException, printed with the usage text for exit code
 * 2.
 */
using Vantor.Update.Bench;

const string Usage = """
    Vantor.Update.Bench [unzip] [ROUNDS]      ZipUtil.UnzipFile against unzip -q (default 5 rounds)
    Vantor.Update.Bench sync [ROUNDS] [--fps N]
                                              the manifest sync of 2,000 files from nginx against
                                              curl --parallel --parallel-max 5 (default 5 rounds; frames
                                              unpaced unless --fps paces them as the app does)
    """;

try
{
    // The lone-argument pattern stands after the named ones, so "sync" reaches its own arm while
    // "7" means seven unzip rounds.
    return args switch
    {
        [] => UnzipBenchmark.Run(5),
        ["unzip"] => UnzipBenchmark.Run(5),
        ["unzip", var rounds] => UnzipBenchmark.Run(Rounds(rounds)),
        ["sync", .. var rest] => SyncBenchmark.Run(SyncBenchmark.Options.Parse(rest)),
        [var rounds] => UnzipBenchmark.Run(Rounds(rounds)),
        _ => throw new ArgumentException($"unknown arguments \"{string.Join(" ", args)}\""),
    };
}
catch (ArgumentException e)
{
    Console.Error.WriteLine($"{e.Message}\n{Usage}");
    return 2;
}

static int Rounds(string text) =>
    int.TryParse(text, out int rounds) && rounds > 0 ? rounds : throw new ArgumentException($"the number of rounds must be a whole number above zero, not \"{text}\"");
