/*
 * Hands the arguments, tool name, usage text and AppSounds.Write callback to GeneratorCommand.Run,
 * whose result becomes the process exit code.
 */
using Vantor.SoundGen;
using Vantor.Tools;

return GeneratorCommand.Run(args, "vantor-soundgen", """
    vantor-soundgen RESOURCES-FOLDER
      Synthesises the app's sounds (lobby music, click, win and lose effects) and writes them as
      WAV files into Sound/ below RESOURCES-FOLDER (the app's packaged resources,
      src/Vantor.Desktop/Resources). The output is the same on every run.
    """, AppSounds.Write);
