using Vexal;
using ZXing;
using ZXing.QrCode;

namespace Vantor;

/// <summary>Turns a text into a 256 × 256 QR-code picture for the scripts.</summary>
public sealed class ZelmorQRCodeManager : Singleton<ZelmorQRCodeManager>
{
    private const int Size = 256;

    public BarcodeWriter<Color32[]>? barcodeWriter;

    protected override void Awake() => Scenode.KeepAcrossLoads(Scenode);

    /// <exception cref="WriterException">The text does not fit in a QR code.</exception>
    public Texture2D DrawQRCode(string formatStr)
    {
        barcodeWriter = new BarcodeWriter<Color32[]>
        {
            Format = BarcodeFormat.QR_CODE,
            Options = new QrCodeEncodingOptions { CharacterSet = "UTF-8", Width = Size, Height = Size, Margin = 1 },
            Renderer = new Color32Renderer(),
        };
        var pixels = barcodeWriter.Write(formatStr);
        var picture = new Texture2D(Size, Size);
        picture.SetPixels32(pixels);
        picture.Apply();
        return picture;
    }
}
