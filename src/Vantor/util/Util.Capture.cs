using System.Collections;
using Vexal;

namespace Vantor;

public static partial class Util
{
    /// <summary>
    /// A task that captures the screen at the end of the frame as a JPEG file <paramref name="fileName"/> in the persistent
    /// data folder (replacing one of that name) and passes the JPEG bytes to <paramref name="onComplete"/>. Start it on a component.
    /// </summary>
    /// <exception cref="ArgumentException"><paramref name="fileName"/> would leave the persistent data folder.</exception>
    public static IEnumerator CaptureScreenshot(string fileName, Action<byte[]>? onComplete) =>
        CaptureTask(CapturePath(fileName), (bytes, _) => onComplete?.Invoke(bytes));

    /// <summary>As <see cref="CaptureScreenshot"/>, passing the written file's full path to <paramref name="onComplete"/>.</summary>
    /// <exception cref="ArgumentException"><paramref name="fileName"/> would leave the persistent data folder.</exception>
    public static IEnumerator CaptureScreen(string fileName, Action<string>? onComplete) =>
        CaptureTask(CapturePath(fileName), (_, path) => onComplete?.Invoke(path));

    private static IEnumerator CaptureTask(string path, Action<byte[], string> done)
    {
        int width = Screen.Width, height = Screen.Height;
        var texture = new Texture2D(width, height, TextureFormat.RGB24);
        yield return WaitForEndOfFrame.Instance;
        byte[] jpeg;
        try
        {
            texture.ReadPixels(new Rect(0, 0, width, height), 0, 0);
            texture.Apply();
            jpeg = texture.EncodeToJPG();
        }
        finally
        {
            EngineObject.Destroy(texture);
        }
        if (File.Exists(path))
            File.Delete(path);
        File.WriteAllBytes(path, jpeg);
        Debug.Log($"截屏了一张图片: {path}");
        done(jpeg, path);
    }

    /// <summary>The persistent data folder + "/" + <paramref name="fileName"/>, for a plain file name only.</summary>
    private static string CapturePath(string fileName)
    {
        if (string.IsNullOrEmpty(fileName) || fileName is "." or ".." || fileName.IndexOfAny(['/', '\\', '\0']) >= 0)
        {
            throw new ArgumentException(
                $"A screen capture is written into the persistent data folder under a plain file name such as \"shot.jpg\"; \"{fileName}\" would leave it (no folders, \"..\", absolute paths or NUL).",
                nameof(fileName));
        }
        return Application.PersistentDataPath + "/" + fileName;
    }
}
