/*
 * Hands the arguments, the help text and ContentArt.Write, which makes the pictures, to
 * GeneratorCommand.Run and returns its result.
 */
using Vantor.ArtGen;
using Vantor.Tools;

return GeneratorCommand.Run(args, "vantor-artgen", """
    vantor-artgen CONTENT-FOLDER
      Draws the sample content's pictures (hall background, widgets, game tiles, cards, dice, tables)
      and writes them as PNG and atlas files into the bundle folders below CONTENT-FOLDER
      (the repository's content/). The output is the same on every run.
    """, ContentArt.Write);
