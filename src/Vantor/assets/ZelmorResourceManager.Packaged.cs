using Vexal;

namespace Vantor;

public sealed partial class ZelmorResourceManager
{
    /// <summary>Loads a texture packaged with the app at once and calls <paramref name="onLoadComplete"/> with it (null when missing).</summary>
    public void LoadBuiltinTextureRes(string path, Action<Texture2D?>? onLoadComplete)
    {
        var texture = Resources.Load<Texture2D>(path);
        onLoadComplete?.Invoke(texture);
    }

    /// <summary>
    /// The resource packaged at <paramref name="path"/>, or null. When <paramref name="classname"/> names the
    /// texture, scene-object or audio-clip type, the resource must be of that type.
    /// </summary>
    /// <exception cref="InvalidCastException">The resource is of another type than the one named.</exception>
    public EngineObject? ResourceLoad(string path, string classname)
    {
        var resource = Resources.Load(path);
        var type = CheckedType(classname);
        if (resource is null || type is null || type.IsInstanceOfType(resource))
            return resource;
        throw new InvalidCastException($"The packaged resource \"{path}\" is a {resource.GetType().Name}, not the {type.Name} asked for.");
    }

    /// <summary>
    /// The first of <paramref name="extends"/> for which the path (without a leading "Assets/" and leading
    /// slashes) plus that extension names a file in the app's data folder; "" with an error line when none does.
    /// </summary>
    public string CheckExtendExists(string path, string[] extends)
    {
        var trimmed = (path.StartsWith("Assets/", StringComparison.Ordinal) ? path[7..] : path).TrimStart('/', '\\');
        var joined = Path.Combine(Application.DataPath, trimmed);
        foreach (var extension in extends)
        {
            if (File.Exists(joined + extension))
                return extension;
        }
        Debug.LogError("无目标文件，或文件后缀不在配置中 resPath " + trimmed);
        return "";
    }

    private static Type? CheckedType(string classname) =>
        new[] { typeof(Texture2D), typeof(Scenode), typeof(AudioClip) }
            .FirstOrDefault(t => classname == t.Name || classname == t.FullName);
}
