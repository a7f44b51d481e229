/*
 * Checks the drawn QR picture in two ways: by decoding its pixels back to the source text, and by
 * measuring where the first dark module begins. The measurement relies on encoding the same text
 * separately to learn the module count.
 */
using Vexal;
using ZXing;
using ZXing.Common;
using ZXing.QrCode;

namespace Vantor.Tests.platform;

public sealed class QRCodeManagerTests : ShellTest
{
    [Theory]
    [InlineData("https://example.test/invite?code=Ab12&from=hall")]
    [InlineData("分享给朋友 — مرحبا 🎲")]
    [InlineData("x")]
    public void The_picture_is_256_square_and_reads_back_as_the_same_text(string text)
    {
        var picture = ZelmorQRCodeManager.Instance!.DrawQRCode(text);

        Assert.Equal((256, 256), (picture.Width, picture.Height));
        var luminance = new RGBLuminanceSource(picture.PixelBytes.ToArray(), 256, 256, RGBLuminanceSource.BitmapFormat.RGBA32);
        // PURE_BARCODE fits a picture holding nothing but an upright code; the UTF-8 hint matters
        // for the Chinese, Arabic and emoji sample.
        var hints = new Dictionary<DecodeHintType, object> { [DecodeHintType.CHARACTER_SET] = "UTF-8", [DecodeHintType.PURE_BARCODE] = true };
        var result = new QRCodeReader().decode(new BinaryBitmap(new HybridBinarizer(luminance)), hints);
        Assert.NotNull(result);
        Assert.Equal(text, result.Text);
    }

    [Fact]
    public void The_quiet_zone_is_one_module_wide()
    {
        var picture = ZelmorQRCodeManager.Instance!.DrawQRCode("margin");
        var pixels = picture.GetPixels32();
        int row = FirstDarkRow(pixels);
        int firstDark = Enumerable.Range(0, 256).First(x => pixels[256 * row + x].R < 128);
        // Size 0 and margin 0 give a matrix with one cell per module, so its width is the module
        // count.
        var matrix = new QRCodeWriter().encode("margin", BarcodeFormat.QR_CODE, 0, 0, new Dictionary<EncodeHintType, object> { [EncodeHintType.MARGIN] = 0 });
        // One quiet module on each side adds 2. For 21 modules: 256 / 23 = 11 pixels per module,
        // offset (256 - 253) / 2 = 1, so the first dark pixel lies at 12.
        int moduleSize = 256 / (matrix.Width + 2);
        int offset = (256 - moduleSize * (matrix.Width + 2)) / 2;
        Assert.Equal(offset + moduleSize, firstDark);
        Assert.Equal(firstDark, row);
        Assert.NotNull(ZelmorQRCodeManager.Instance.barcodeWriter);
    }

    private static int FirstDarkRow(Color32[] pixels) => Enumerable.Range(0, 256).First(y => Enumerable.Range(0, 256).Any(x => pixels[y * 256 + x].R < 128));
}
