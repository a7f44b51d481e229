using Vantor.SoundGen;

if (args.Length != 1 || args[0] is "-h" or "--help")
{
    Console.Error.WriteLine("""
        vantor-soundgen RESOURCES-FOLDER
          Synthesises the app's sounds (lobby music, click, win and lose effects) and writes them as
          WAV files into Sound/ below RESOURCES-FOLDER (the app's packaged resources,
          src/Vantor.Desktop/Resources). The output is the same on every run.
        """);
    return args.Length == 1 ? 0 : 2;
}
try
{
    var written = AppSounds.Write(args[0]);
    Console.WriteLine($"wrote {written.Count} files below {Path.GetFullPath(args[0])}");
    return 0;
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"vantor-soundgen: cannot write below \"{args[0]}\": {e.Message}");
    return 1;
}
