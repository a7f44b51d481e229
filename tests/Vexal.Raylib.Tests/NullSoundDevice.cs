using System.Runtime.InteropServices;

namespace Vexal.Raylib.Tests;

/// <summary>
/// Points the sound library at its "null" device, which takes sound and plays it nowhere, so the
/// device path can run on a machine without a sound card. The setting lives in the process's
/// native environment (read when a device opens) and is removed again on dispose.
/// </summary>
internal sealed partial class NullSoundDevice : IDisposable
{
    private const string Variable = "ALSA_CONFIG_PATH";
    private readonly TempFolder _folder = new("vexal-alsa-");

    public NullSoundDevice()
    {
        var config = _folder.Combine("asound.conf");
        File.WriteAllText(config, "pcm.!default { type null }\n");
        if (SetEnv(Variable, config, 1) != 0)
            throw new InvalidOperationException($"{Variable} could not be set for the null sound device.");
    }

    public void Dispose()
    {
        _ = UnsetEnv(Variable);
        _folder.Dispose();
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    [LibraryImport("libc", EntryPoint = "unsetenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int UnsetEnv(string name);
}
