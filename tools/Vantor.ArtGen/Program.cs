using Vantor.ArtGen;

if (args.Length != 1 || args[0] is "-h" or "--help")
{
    Console.Error.WriteLine("""
        vantor-artgen CONTENT-FOLDER
          Draws the sample content's pictures (hall background, widgets, game tiles, cards, dice, tables)
          and writes them as PNG and atlas files into the bundle folders below CONTENT-FOLDER
          (the repository's content/). The output is the same on every run.
        """);
    return args.Length == 1 ? 0 : 2;
}
try
{
    var written = ContentArt.Write(args[0]);
    Console.WriteLine($"wrote {written.Count} files below {Path.GetFullPath(args[0])}");
    return 0;
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"vantor-artgen: cannot write below \"{args[0]}\": {e.Message}");
    return 1;
}
